using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Rendering;

namespace QuorvelGames;

/// <summary>Colours the sky behind an environment: its own hue drawn towards the palette's fog, so the horizon melts into the haze.</summary>
public sealed class SkyTint : Component
{
    /// <summary>How far the sky leans towards the fog colour.</summary>
    private const float FogShare = 0.45f;

    public Color sky = Color.White;

    protected override void OnEnable() => Apply();

    protected override void OnLateFrame() => Apply();

    private void Apply()
    {
        var camera = Scene.Rendering.MainCamera;
        if (camera == null)
        {
            return;
        }

        var tint = Color.Lerp(sky, Scene.Rendering.FogColor, FogShare).WithAlpha(1f);
        if (camera.BackgroundColor != tint)
        {
            camera.BackgroundColor = tint;
        }
    }
}
