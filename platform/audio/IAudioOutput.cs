namespace Relay.Platform.Audio;

/// <summary>Where the mix goes once a frame: a device, a test buffer, or nowhere.</summary>
public interface IAudioOutput
{
    /// <summary>Takes what the mixer has for <paramref name="realSeconds"/> of real time (a device takes what it has room for).</summary>
    void Pump(AudioMixer mixer, float realSeconds);

    /// <summary>Frames handed on so far: the stream time of the next voice started.</summary>
    long FramesOut { get; }

    /// <summary>False for an output that only advances the mix (nothing is heard).</summary>
    bool Audible { get; }
}
