using Relay.Platform.Audio;

namespace QuorvelGames;

/// <summary>
/// A buffer notes are written into. A looping buffer wraps every note's tail around to its start, so the
/// loop's end flows into its beginning with no gap and no click.
/// </summary>
public sealed class SynthBuffer
{
    private uint _noise;

    public SynthBuffer(float seconds, bool loops = false, uint seed = 0x9E3779B9u)
    {
        Data = new float[Math.Max(1, (int)MathF.Round(seconds * Sound.SampleRate))];
        Loops = loops;
        _noise = seed == 0 ? 1u : seed;
    }

    public float[] Data { get; }

    public bool Loops { get; }

    /// <summary>Writes one note starting at <paramref name="start"/> seconds.</summary>
    public void Add(double start, in ToneRecipe tone)
    {
        var rate = (float)Sound.SampleRate;
        var count = (int)(tone.Seconds * rate);
        var first = (int)Math.Round(start * rate);
        var phase = 0.0;
        var lowState = 0f;
        var k = tone.LowPass > 0f ? 1f - MathF.Exp(-2f * MathF.PI * tone.LowPass / rate) : 1f;
        var highState = 0f;
        var kh = tone.HighPass > 0f ? 1f - MathF.Exp(-2f * MathF.PI * tone.HighPass / rate) : 0f;
        var fadeOut = Math.Min(count, (int)(0.006f * rate));

        // Glide and decay advance by a constant factor a sample, which costs a multiply instead of a power.
        var glide = count > 0 ? Math.Pow(tone.To / tone.From, 1.0 / count) : 1.0;
        var decay = Math.Exp(-1.0 / (tone.Decay * rate));
        var attackSamples = Math.Max(1, (int)(tone.Attack * rate));
        var freq = (double)tone.From;
        var level = 1.0;

        // The vibrato's sine turns as a rotating pair, two multiplies a sample instead of a sine.
        var turn = 2.0 * Math.PI * tone.VibratoHz / rate;
        var (turnSin, turnCos) = Math.SinCos(turn);
        var lfoSin = 0.0;
        var lfoCos = 1.0;
        for (var n = 0; n < count; n++)
        {
            var f = freq;
            if (tone.VibratoDepth > 0f)
            {
                f *= 1.0 + (tone.VibratoDepth * lfoSin);
                (lfoSin, lfoCos) = ((lfoSin * turnCos) + (lfoCos * turnSin), (lfoCos * turnCos) - (lfoSin * turnSin));
            }

            freq *= glide;
            phase += f / rate;
            if (phase >= 1.0)
            {
                phase -= Math.Floor(phase);
            }

            var p = (float)phase;
            var s = tone.Wave switch
            {
                Wave.Sine => MathF.Sin(2f * MathF.PI * p),
                Wave.Triangle => 1f - (4f * MathF.Abs(p - 0.5f)),
                Wave.Square => p < 0.5f ? 0.7f : -0.7f,
                Wave.Saw => (2f * p) - 1f,
                _ => NextNoise(),
            };

            float env;
            if (n < attackSamples)
            {
                env = (float)n / attackSamples;
            }
            else
            {
                env = (float)level;
                level *= decay;
            }

            if (n >= count - fadeOut)
            {
                env *= (float)(count - n) / fadeOut;
            }

            highState += kh * (s - highState);
            s -= highState;
            lowState += k * (s - lowState);
            Put(first + n, lowState * env * tone.Amplitude);
        }
    }

    /// <summary>Scales the buffer so that its loudest sample is <paramref name="peak"/>.</summary>
    public SynthBuffer Normalise(float peak)
    {
        var max = 0f;
        foreach (var s in Data)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max > 0f)
        {
            var g = peak / max;
            for (var i = 0; i < Data.Length; i++)
            {
                Data[i] *= g;
            }
        }

        return this;
    }

    public Sound ToSound(string name) => new(name, Data);

    private void Put(int index, float value)
    {
        if (Loops)
        {
            index %= Data.Length;
        }
        else if (index >= Data.Length)
        {
            return;
        }

        Data[index] += value;
    }

    private float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise / (float)uint.MaxValue * 2f) - 1f;
    }
}
