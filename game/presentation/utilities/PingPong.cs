using Relay.Platform.Core;

/// <summary>
/// Makes a decoration swing: one local coordinate follows a triangle wave over one unit, up in one
/// second and back in the next. With <see cref="isUpdown"/> the object moves sideways (local x),
/// otherwise its local y follows the same values, which start at its local x.
/// </summary>
public sealed class PingPong : Component
{
    public float min = 1f;
    public float max = 1f;
    public bool isUpdown;

    protected override void OnStart()
    {
        min = Transform.LocalPosition.X;
        max = min + 1f;
    }

    protected override void OnFrame()
    {
        var p = min + Wave(Time.Time, max - min);
        var local = Transform.LocalPosition;
        Transform.LocalPosition = isUpdown ? local with { X = p } : local with { Y = p };
    }

    /// <summary>Rises from 0 to <paramref name="length"/> and falls back, at one unit per second.</summary>
    public static float Wave(float t, float length)
    {
        if (!(length > 0f))
        {
            return 0f;
        }

        var period = length * 2f;
        var r = t - (MathF.Floor(t / period) * period);
        return length - MathF.Abs(r - length);
    }
}
