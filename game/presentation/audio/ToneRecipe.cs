namespace QuorvelGames;

/// <summary>
/// One synthesised note: a pitch that glides from <see cref="From"/> to <see cref="To"/> hertz, a quick
/// linear attack, then an exponential decay with the <see cref="Decay"/> time constant, optionally through
/// a low-pass filter and with vibrato.
/// </summary>
public record struct ToneRecipe(Wave Wave, float From, float To, float Seconds, float Amplitude, float Attack = 0.004f, float Decay = 1e9f)
{
    public float LowPass;
    public float HighPass;
    public float VibratoHz;
    public float VibratoDepth;
}
