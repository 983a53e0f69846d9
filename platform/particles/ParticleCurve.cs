namespace Relay.Platform.Particles;

/// <summary>
/// A value over a particle's life (0 at birth, 1 at death), linear between keys; constant 1 without keys,
/// the first or last key's value outside them.
/// </summary>
[Serializable]
public sealed class ParticleCurve
{
    public float[] Times = Array.Empty<float>();
    public float[] Values = Array.Empty<float>();

    public ParticleCurve()
    {
    }

    /// <summary>Keys as (time, value) pairs, times rising.</summary>
    public ParticleCurve(params (float Time, float Value)[] keys)
    {
        Times = new float[keys.Length];
        Values = new float[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            Times[i] = keys[i].Time;
            Values[i] = keys[i].Value;
        }
    }

    public static ParticleCurve Linear(float start, float end) => new((0f, start), (1f, end));

    public float Evaluate(float t)
    {
        var n = Math.Min(Times.Length, Values.Length);
        if (n == 0)
        {
            return 1f;
        }

        if (t <= Times[0])
        {
            return Values[0];
        }

        for (var i = 1; i < n; i++)
        {
            if (t <= Times[i])
            {
                var span = Times[i] - Times[i - 1];
                var k = span > 0f ? (t - Times[i - 1]) / span : 1f;
                return Values[i - 1] + ((Values[i] - Values[i - 1]) * k);
            }
        }

        return Values[n - 1];
    }
}
