using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Rendering;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>Sizes the banner placeholder to a banner's height: 54 density-independent pixels, its width kept.</summary>
public sealed class BannerResizer : Component
{
    public const float BannerDp = 54f;

    /// <summary>The banner's height in picture pixels on a screen of <paramref name="dpi"/>, to the nearest pixel.</summary>
    public static int HeightPixels(float dpi) => (int)MathF.Round(dpi / 160f * BannerDp);

    protected override void OnCreate()
    {
        var rect = GetComponent<RectBox>();
        if (rect == null)
        {
            return;
        }

        // The rectangle lives in canvas units; the height is meant in picture pixels.
        var pixels = HeightPixels(Scene.Rendering.Screen.Dpi);
        var scale = rect.Canvas?.ScaleFactor ?? 1f;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, pixels / (scale > 0f ? scale : 1f));
    }
}
