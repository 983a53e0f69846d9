namespace QuorvelGames;

/// <summary>
/// Where a rival's side arrow sits and how it leans: it climbs 40 canvas units and turns 5 degrees
/// towards upright for each unit the rival is ahead of the player, inside a margin at the top and bottom.
/// </summary>
public static class IndicatorMath
{
    public const float UnitsPerMetre = 40f;
    public const float DegreesPerMetre = 5f;

    /// <summary>Arrow height for a gap <paramref name="d"/> = player z − rival z (negative: rival ahead).</summary>
    public static float Height(float d, float startPosition, float margin, int screenHeight)
    {
        var y = startPosition - (UnitsPerMetre * d);
        var half = screenHeight / 2;
        if (y > half - margin)
        {
            y = half - margin;
        }
        else if (y < margin - half)
        {
            y = margin - half;
        }

        return y;
    }

    /// <summary>Tilt of the arrow of rival slot 0 (the left one): 90 when level, towards 15 ahead, 165 behind.</summary>
    public static float Tilt0(float d) => Math.Clamp(90f + (DegreesPerMetre * d), 15f, 165f);

    /// <summary>Tilt of the arrow of rival slot 1 (the right one), the mirror of slot 0.</summary>
    public static float Tilt1(float d) => Math.Clamp(-90f - (DegreesPerMetre * d), -165f, -15f);
}
