using Relay.Platform.MathX;

namespace Relay.Platform.Particles;

/// <summary>
/// A colour over a particle's life (0 at birth, 1 at death), multiplied with its start colour; linear
/// between keys, white without keys. Fading out is a last key with alpha 0.
/// </summary>
[Serializable]
public sealed class ParticleGradient
{
    public float[] Times = Array.Empty<float>();
    public Color[] Colors = Array.Empty<Color>();

    public ParticleGradient()
    {
    }

    public ParticleGradient(params (float Time, Color Color)[] keys)
    {
        Times = new float[keys.Length];
        Colors = new Color[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            Times[i] = keys[i].Time;
            Colors[i] = keys[i].Color;
        }
    }

    /// <summary>Full colour, then fading to transparent from <paramref name="fadeFrom"/> to the end of life.</summary>
    public static ParticleGradient FadeOut(float fadeFrom = 0.6f) =>
        new((0f, Color.White), (fadeFrom, Color.White), (1f, Color.White.WithAlpha(0f)));

    public Color Evaluate(float t)
    {
        var n = Math.Min(Times.Length, Colors.Length);
        if (n == 0)
        {
            return Color.White;
        }

        if (t <= Times[0])
        {
            return Colors[0];
        }

        for (var i = 1; i < n; i++)
        {
            if (t <= Times[i])
            {
                var span = Times[i] - Times[i - 1];
                return Color.LerpUnclamped(Colors[i - 1], Colors[i], span > 0f ? (t - Times[i - 1]) / span : 1f);
            }
        }

        return Colors[n - 1];
    }
}
