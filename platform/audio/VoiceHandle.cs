namespace Relay.Platform.Audio;

/// <summary>Names one playing voice; stale once the voice has ended or been taken by another sound.</summary>
public readonly record struct VoiceHandle(int Slot, int Generation)
{
    public static readonly VoiceHandle None = new(-1, 0);

    public bool IsNone => Slot < 0;
}
