/*
 * Takes a snapshot of a render world's fog and ambient values with Of and writes it back with
 * ApplyTo, so Of must run before those values change.
 */
using Relay.Platform.MathX;
using Relay.Platform.Rendering;

namespace LevelEditor;

/// <summary>The scene-wide fog and ambient light, kept so a play test's palette does not stay on the editor.</summary>
internal readonly record struct RenderSettings(
    bool FogEnabled, Color FogColor, FogMode FogMode, float FogStart, float FogEnd, float FogDensity,
    Color AmbientSky, Color AmbientEquator, Color AmbientGround)
{
    /// <summary>
    /// Arguments are matched by position: swapping two of the same type, such as FogStart and
    /// FogEnd, would still compile.
    /// </summary>
    public static RenderSettings Of(RenderWorld r) => new(
        r.FogEnabled, r.FogColor, r.FogMode, r.FogStart, r.FogEnd, r.FogDensity,
        r.AmbientSkyColor, r.AmbientEquatorColor, r.AmbientGroundColor);

    /// <summary>
    /// Writes the fog values even when FogEnabled is false.
    /// </summary>
    public void ApplyTo(RenderWorld r)
    {
        r.FogEnabled = FogEnabled;
        r.FogColor = FogColor;
        r.FogMode = FogMode;
        r.FogStart = FogStart;
        r.FogEnd = FogEnd;
        r.FogDensity = FogDensity;
        r.AmbientSkyColor = AmbientSky;
        r.AmbientEquatorColor = AmbientEquator;
        r.AmbientGroundColor = AmbientGround;
    }
}
