namespace QuorvelGames;

/// <summary>
/// The vertical layout and the balloon station's measures, in lane space (z along the track from the
/// block's origin, y up). Lane y 0 is the top of the ground: the level root stands at the catalogue's
/// platformY (−1), so in the world the runners' soles touch the tiles at y −1. Runners have their origin
/// at their soles; the start podium lifts the start line to world y 0, where the runners are reset.
/// <para>
/// The station is tuned for gravity 9.81. A runner taking the jump at 4 to 9 units per second runs up
/// the slope at 9 and flies over the pad with its soles above <see cref="AreaTop"/>; its fall (no tap)
/// comes down on the back of the pad (red). The waiting runner on the perch is launched with (0, 7, 4.5)
/// to (0, 10, 11) and lands 7.98 to 25.4 units further on: 1.5 to 18.9 units into the next platform,
/// which starts <c>rampLength + space</c> (25) after the station's origin. A rival's hand-over launch
/// (0, 9, 9) driven forward at 4 lands 2 units into it.
/// </para>
/// </summary>
public static class StationLayout
{
    /// <summary>The "Jump" volume spans z 0 to this, across the runway.</summary>
    public const float JumpLength = 1.5f;

    public const float SlopeStart = 1.5f;
    public const float SlopeEnd = 4.5f;
    public const float RampTop = 1.4f;

    /// <summary>The balloon pad: a solid top at <see cref="PadTop"/> from z <see cref="PadStart"/> to <see cref="PadEnd"/>.</summary>
    public const float PadStart = 4.5f;
    public const float PadEnd = 13.5f;
    public const float PadTop = 1f;

    /// <summary>The green and red volumes enclose the pad's top between these heights.</summary>
    public const float AreaBottom = 0.7f;
    public const float AreaTop = 1.3f;

    /// <summary>The green centre of the pad (z range and half width); the rest of the pad is red.</summary>
    public const float GreenStart = 6.5f;
    public const float GreenEnd = 9.5f;
    public const float GreenHalfWidth = 1.1f;

    /// <summary>Where the waiting runners sit: the perch's top, centred at this z.</summary>
    public const float PerchZ = 18.5f;
    public const float PerchTop = 3f;
    public const float PerchHalfDepth = 1f;
    public const float PerchHalfWidth = 1.1f;

    /// <summary>Length of the station floor (the catalogue's rampLength).</summary>
    public const float FloorLength = 20f;

    /// <summary>A launched runner lands within this many units of the next platform's start: no objects there.</summary>
    public const float LandingZone = 20f;

    /// <summary>Height of the start podium's top, where runners stand before the race.</summary>
    public const float StartPodiumTop = 1f;

    public static float GreenCenter => (GreenStart + GreenEnd) * 0.5f;

    public static float PadCenter => (PadStart + PadEnd) * 0.5f;
}
