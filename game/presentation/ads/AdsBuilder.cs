using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Rendering;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>
/// Builds the advertisement manager, the banner placeholder at the bottom and the canvas the house
/// advertisements are drawn on, above every screen. Configures the mediation, its back-up ad units and the
/// attribution tokens from the scene's advertisement settings (content/ads.json unless the host gave some).
/// </summary>
public static class AdsBuilder
{
    /// <summary>Above the screens and the tutorial: an advertisement covers everything.</summary>
    public const int AdsSortOrder = 100;

    public static AdManager Build(Scene scene, GameSceneRefs refs, Transform? parent = null)
    {
        var settings = AdsSettings.ForScene(scene);
        AttributionEvents.Configure(settings.AttributionTokens, scene.Log);
        AdNetwork.Configure(settings);

        var root = scene.Create("Ads", parent);
        var manager = root.Attach(new AdManager(settings));
        var canvas = Ui.ScreenCanvas(scene, "Ads Canvas", AdsSortOrder, root.Transform);

        // The placeholder under the banner: it keeps the game's own widgets from showing through the strip.
        var area = Ui.Box(canvas.Transform, "Banner Area", Ui.Bottom, Vector2.Zero, Vector2.Zero, active: false);
        area.Place(Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, BannerResizer.HeightPixels(ScreenInfo.DefaultDpi)), new Vector2(0.5f, 0f));
        var fill = area.Object.AddComponent<Image>();
        fill.Color = Palette.Ink;
        area.Object.AddComponent<BannerResizer>();
        manager.BannerArea = area.Object;

        refs.AdDisplay = HouseAdDisplayBuilder.Build(canvas, area);
        return manager;
    }
}
