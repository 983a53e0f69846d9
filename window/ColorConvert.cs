/*
 * Scales each float channel by 255 and packs the results into the window library's colour,
 * optionally fading alpha by a factor.
 */
using Relay.Platform.MathX;

namespace Relay.Window;

/// <summary>Our float colours to the window library's bytes.</summary>
internal static class ColorConvert
{
    public static Raylib_cs.Color ToRaylib(this Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Raylib_cs.Color ToRaylib(this Color c, float alphaFactor) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alphaFactor));

    /// <summary>
    /// Rounds before clamping, so 0.5 gives 128 and an over-bright 1.2 gives 255 instead of
    /// wrapping round.
    /// </summary>
    private static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
