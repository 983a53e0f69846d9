namespace Relay.Platform.Audio;

/// <summary>Mixes into a stereo buffer of fixed size (interleaved left, right): what a test listens to.</summary>
public sealed class BufferOutput : IAudioOutput
{
    private readonly float[] _samples;
    private double _carry;

    public BufferOutput(float seconds) => _samples = new float[2 * (int)MathF.Ceiling(seconds * Sound.SampleRate)];

    public long FramesOut { get; private set; }

    public bool Audible => true;

    /// <summary>The stereo samples mixed so far.</summary>
    public ReadOnlySpan<float> Samples => _samples.AsSpan(0, (int)(2 * FramesOut));

    public void Pump(AudioMixer mixer, float realSeconds)
    {
        if (!(realSeconds > 0f))
        {
            return;
        }

        _carry += realSeconds * Sound.SampleRate;
        var frames = (int)_carry;
        _carry -= frames;
        var room = (_samples.Length / 2) - (int)FramesOut;
        var mixed = Math.Min(frames, room);
        mixer.Render(_samples.AsSpan((int)(2 * FramesOut), 2 * mixed));
        mixer.Skip(frames - mixed);
        FramesOut += mixed;
    }
}
