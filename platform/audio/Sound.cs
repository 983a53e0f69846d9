namespace Relay.Platform.Audio;

/// <summary>A mono sound: float samples at <see cref="Sound.SampleRate"/>, made once and shared by every voice that plays it.</summary>
public sealed class Sound
{
    /// <summary>The one rate every sound and the mix run at.</summary>
    public const int SampleRate = 44100;

    public Sound(string name, float[] samples)
    {
        Name = name;
        Samples = samples;
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        Peak = peak;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int Length => Samples.Length;

    public float Peak { get; }

    public float Seconds => (float)Samples.Length / SampleRate;
}
