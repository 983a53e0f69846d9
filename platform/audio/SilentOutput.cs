namespace Relay.Platform.Audio;

/// <summary>Mixes into nothing: voices advance with real time and end, but no sample is computed.</summary>
public sealed class SilentOutput : IAudioOutput
{
    private double _carry;

    public long FramesOut { get; private set; }

    public bool Audible => false;

    public void Pump(AudioMixer mixer, float realSeconds)
    {
        if (!(realSeconds > 0f))
        {
            return;
        }

        _carry += realSeconds * Sound.SampleRate;
        var frames = (int)_carry;
        _carry -= frames;
        mixer.Skip(frames);
        FramesOut += frames;
    }
}
