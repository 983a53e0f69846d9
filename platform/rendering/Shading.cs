using System.Numerics;
using Relay.Platform.MathX;

namespace Relay.Platform.Rendering;

/// <summary>
/// The scene's light model, the same in the window's shader and the software renderer: hemispheric
/// ambient (ground, equator, sky by the normal's height), one directional light, a soft rim that gives
/// surfaces a toy-plastic sheen, emission added on top, then fog by distance from the camera.
/// </summary>
public static class Shading
{
    /// <summary>Strength of the rim sheen (times the sky colour).</summary>
    public const float RimStrength = 0.18f;

    /// <summary>Exponent of the rim falloff; higher keeps the sheen at the silhouette.</summary>
    public const float RimPower = 3f;

    /// <summary>The ambient light a surface with unit normal <paramref name="n"/> receives.</summary>
    public static Vector3 Ambient(Vector3 n, Vector3 sky, Vector3 equator, Vector3 ground) =>
        n.Y >= 0f ? Vector3.Lerp(equator, sky, n.Y) : Vector3.Lerp(equator, ground, -n.Y);

    /// <summary>Fraction of the surface colour left after fog at <paramref name="distance"/> (1 = no fog).</summary>
    public static float FogVisibility(FogMode mode, float start, float end, float density, float distance)
    {
        switch (mode)
        {
            case FogMode.Linear:
                var span = end - start;
                return span <= 1e-6f ? (distance < end ? 1f : 0f) : Math.Clamp((end - distance) / span, 0f, 1f);
            case FogMode.Exponential:
                return Math.Clamp(MathF.Exp(-density * distance), 0f, 1f);
            default:
                var d = density * distance;
                return Math.Clamp(MathF.Exp(-d * d), 0f, 1f);
        }
    }

    /// <summary>Integer code of a fog mode for the shader (0 none, 1 linear, 2 exponential, 3 squared).</summary>
    public static int FogCode(RenderWorld world) => !world.FogEnabled ? 0 : world.FogMode switch
    {
        FogMode.Linear => 1,
        FogMode.Exponential => 2,
        _ => 3,
    };

    /// <summary>Shades one surface point; colours in 0..1 (emission may push above 1, the picture clamps).</summary>
    public static Vector3 Shade(RenderWorld world, Vector3 normal, Vector3 worldPosition, Vector3 cameraPosition, Vector3 albedo, Vector3 emission, bool unlit)
    {
        Vector3 color;
        if (unlit)
        {
            color = albedo;
        }
        else
        {
            var n = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
            var ambient = Ambient(n, Rgb(world.AmbientSkyColor), Rgb(world.AmbientEquatorColor), Rgb(world.AmbientGroundColor));
            var light = Vector3.Zero;
            var sun = world.Sun;
            if (sun != null)
            {
                var ndl = MathF.Max(Vector3.Dot(n, -sun.Direction), 0f);
                light = Rgb(sun.Color) * (sun.Intensity * ndl);
            }

            var toEye = cameraPosition - worldPosition;
            var view = toEye.LengthSquared() > 1e-12f ? Vector3.Normalize(toEye) : n;
            var rim = MathF.Pow(1f - MathF.Max(Vector3.Dot(n, view), 0f), RimPower) * RimStrength;
            color = (albedo * (ambient + light)) + (Rgb(world.AmbientSkyColor) * rim);
        }

        color += emission;
        var code = FogCode(world);
        if (code != 0)
        {
            var visibility = FogVisibility(world.FogMode, world.FogStart, world.FogEnd, world.FogDensity, Vector3.Distance(worldPosition, cameraPosition));
            color = Vector3.Lerp(Rgb(world.FogColor), color, visibility);
        }

        return color;
    }

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
