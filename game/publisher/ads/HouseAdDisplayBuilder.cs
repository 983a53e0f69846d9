/*
 * Builds the widget tree for house advertisements in code and hands the parts that change later to
 * a HouseAdDisplay component. Build creates one group under the canvas, adds the component and
 * fills in its creative data, then BuildBanner and BuildFullScreen attach their widgets and store
 * references on it. Both surfaces start inactive, and nothing here switches them on, so that is
 * left to whoever holds the returned display. The class keeps no state between calls: its static
 * arrays are only read, and each call to Build adds another complete tree.
 */
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Tweening;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>Lays out the house advertisements (a full-screen one for the game and a banner strip) on a canvas.</summary>
public static class HouseAdDisplayBuilder
{
    /// <summary>
    /// Sizes the strip and its content box, and also goes to the display as BannerDesignHeight, so
    /// all three change together. The offsets of the banner's contents are fixed numbers chosen for
    /// this height and do not follow it.
    /// </summary>
    private const float BannerHeight = 108f;

    /// <summary>
    /// Holds three entries, as do both tagline arrays, which equals HouseMediation.Creatives.
    /// Change the four together so that creative numbers and artwork stay in step.
    /// </summary>
    private static readonly Color[] Backdrops =
    {
        Palette.Sky,
        Palette.Grape,
        Color.FromHex("#FF7A9C"),
    };

    /// <summary>
    /// Entry 0 is also the text the full-screen tagline is built with, so the array must not be
    /// empty.
    /// </summary>
    private static readonly string[] Taglines =
    {
        "RACE. BOUNCE. WIN!",
        "GROW BIG, JUMP FAR!",
        "BEAT THE RIVALS TO THE FINISH!",
    };

    private static readonly string[] BannerTaglines =
    {
        "Race your friends to the finish!",
        "Bounce on balloons, win coins!",
        "New tracks every week!",
    };

    /// <summary>
    /// Builds the surface on <paramref name="canvas"/>; <paramref name="bannerPlaceholder"/> is the game's banner
    /// area that the strip covers.
    /// </summary>
    public static HouseAdDisplay Build(Canvas canvas, RectBox? bannerPlaceholder)
    {
        var root = Ui.Group(canvas.Transform, "House Ads");
        // The component is attached before any of its fields are set, because both build methods
        // write into it. Code that runs inside AddComponent therefore cannot count on the widgets
        // or arrays being there.
        var display = root.Object.AddComponent<HouseAdDisplay>();
        display.BannerPlaceholder = bannerPlaceholder;
        display.Backdrops = Backdrops;
        display.Taglines = Taglines;
        display.BannerTaglines = BannerTaglines;
        display.BannerDesignHeight = BannerHeight;
        BuildBanner(root.Transform, display);
        BuildFullScreen(root.Transform, display);
        return display;
    }

    private static void BuildFullScreen(Transform root, HouseAdDisplay display)
    {
        var screen = Ui.Group(root, "Full Screen Ad", active: false);
        display.FullScreen = screen.Object;

        // Takes every tap, so nothing under the advertisement can be pressed.
        display.Backdrop = Ui.Fill(screen.Transform, "Backdrop", Palette.Sky, blocksPointer: true);
        // Decoration goes under this group, while the buttons, badge and captions hang directly on
        // the screen, so moving or scaling the art leaves the controls in place.
        var art = Ui.Group(screen.Transform, "Art");
        Glyphs.Circle(art.Transform, "Glow Outer", new Vector2(0f, 260f), 1500f, new Color(1f, 1f, 1f, 0.07f));
        Glyphs.Circle(art.Transform, "Glow Inner", new Vector2(0f, 260f), 980f, new Color(1f, 1f, 1f, 0.09f));
        // The three balloons get different times (1.5, 1.8 and 1.3 seconds), so they drift out of
        // step instead of rising as one block.
        Bob(Glyphs.Balloon(art.Transform, "Balloon Coral", new Vector2(-300f, 400f), 230f, Palette.Coral), 1.5f);
        Bob(Glyphs.Balloon(art.Transform, "Balloon Sun", new Vector2(0f, 560f), 290f, Palette.Sun), 1.8f);
        Bob(Glyphs.Balloon(art.Transform, "Balloon Mint", new Vector2(300f, 380f), 230f, Palette.Mint), 1.3f);

        var title = Ui.Text(art.Transform, "Headline", "BALLOON RELAY", Ui.Center, new Vector2(0f, -60f), new Vector2(1040f, 180f), 112f, Color.White);
        // Swells to 1.04 in 0.9 seconds and back again, without end. It runs on real time, as the
        // mediation's own clock does.
        title.Transform.TweenScale(1.04f, 0.9f).Repeat(-1, LoopMode.PingPong).Ease(Ease.InOutSine).RealTime();
        display.Tagline = Ui.Text(art.Transform, "Tagline", Taglines[0], Ui.Center, new Vector2(0f, -190f), new Vector2(1000f, 100f), 60f, Palette.Sun);
        for (var i = 0; i < 5; i++)
        {
            // Steps of 88 from -176 give x = -176, -88, 0, 88 and 176, which centres the row.
            // Another number of stars needs a new starting offset.
            Glyphs.Star(art.Transform, "Rating Star", new Vector2(-176f + (88f * i), -310f), 38f, Palette.Sun);
        }

        Ui.Text(art.Transform, "Rating", "LOVED BY RACERS", Ui.Center, new Vector2(0f, -390f), new Vector2(800f, 70f), 40f, Color.White);

        display.PlayButton = Ui.Button(screen.Transform, "Play Button", "PLAY FREE", Ui.Bottom, new Vector2(0f, 340f), new Vector2(660f, 190f),
            Palette.Sun, 84f, Palette.Ink);
        display.PlayButton.Transform.TweenScale(1.06f, 0.6f).Repeat(-1, LoopMode.PingPong).Ease(Ease.InOutSine).RealTime();

        var tag = Ui.Panel(screen.Transform, "Ad Tag", Ui.TopLeft, new Vector2(90f, -100f), new Vector2(112f, 66f), new Color(1f, 1f, 1f, 0.85f), cornerRadius: 18f);
        Ui.Text(tag.Transform, "Ad Tag Text", "AD", Ui.Center, Vector2.Zero, new Vector2(112f, 66f), 40f, Palette.Ink, outline: false);

        display.SkipButton = Ui.Button(screen.Transform, "Skip Button", "SKIP", Ui.TopLeft, new Vector2(270f, -100f), new Vector2(190f, 86f), Palette.Shade, 46f);
        display.RewardCaption = Ui.Text(screen.Transform, "Reward Caption", "", Ui.Top, new Vector2(0f, -210f), new Vector2(1000f, 70f), 42f, Color.White);

        var badge = Ui.Box(screen.Transform, "Countdown", Ui.TopRight, new Vector2(-100f, -100f), new Vector2(124f, 124f));
        display.CountdownBadge = badge.Object;
        Glyphs.Circle(badge.Transform, "Track", Vector2.Zero, 124f, Palette.Shade);
        // The ring lies between the track and a smaller hole, so the creation order matters: with
        // sizes 124 and 96, a band 14 wide stays visible. Radial fill from the top lets the band
        // show a fraction.
        display.CountdownRing = Glyphs.Circle(badge.Transform, "Ring", Vector2.Zero, 124f, Palette.Sun);
        display.CountdownRing.FillMethod = ImageFill.Radial;
        display.CountdownRing.FillOrigin = FillOrigin.Top;
        Glyphs.Circle(badge.Transform, "Hole", Vector2.Zero, 96f, Palette.Ink);
        display.CountdownText = Ui.Text(badge.Transform, "Seconds", "", Ui.Center, Vector2.Zero, new Vector2(124f, 124f), 56f, Color.White, outline: false);

        // Shares the top-right spot of the countdown badge, and is switched off below so that the
        // two do not overlap at the start.
        display.CloseButton = Ui.Button(screen.Transform, "Close Button", "X", Ui.TopRight, new Vector2(-100f, -100f), new Vector2(116f, 116f),
            Color.White, 60f, Palette.Ink);
        // Relies on Ui.Button putting the Image on the button's own object; if it sat on a child,
        // this would throw while building.
        display.CloseButton.GetComponent<Image>()!.Shape = ImageShape.Circle;
        display.CloseButton.Object.SetActive(false);

        // Keys and gamepad: Confirm or Back closes the advertisement once it may be closed; skipping takes a deliberate move.
        var scope = screen.Object.AddComponent<FocusScope>();
        scope.Preferred.Add(display.CloseButton);
        // The delegate is bound to this button object, so replacing display.CloseButton later
        // would leave Back pressing the old one.
        scope.OnBack = display.CloseButton.Press;
    }

    private static void BuildBanner(Transform root, HouseAdDisplay display)
    {
        var strip = Ui.Box(root, "Banner", Ui.Bottom, Vector2.Zero, new Vector2(0f, BannerHeight), active: false);
        // Replaces the placement given by Ui.Box: the strip spans its parent from (0, 0) to (1,
        // 0), so the width of 0 means no extra beyond the full width.
        strip.Place(Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, BannerHeight), new Vector2(0.5f, 0f));
        display.Banner = strip.Object;
        // Image and button sit on the strip itself, so taps beside the centred content count too.
        var background = strip.Object.AddComponent<Image>();
        background.Color = Color.White;
        var button = strip.Object.AddComponent<Button>();
        button.TargetGraphic = background;
        display.BannerButton = button;

        // Fixed at 1080 wide and centred, so offsets inside run from -540 to 540. The row is
        // tight: the play panel ends at 380 + 105 = 485, and the ad tag covers 494 to 538.
        var content = Ui.Box(strip.Transform, "Banner Content", Ui.Center, Vector2.Zero, new Vector2(1080f, BannerHeight));
        display.BannerContent = content;
        Glyphs.Balloon(content.Transform, "Banner Balloon", new Vector2(-468f, 10f), 64f, Palette.Coral);
        Ui.Text(content.Transform, "Banner Title", "BALLOON RELAY", Ui.Center, new Vector2(-150f, 20f), new Vector2(540f, 52f), 44f, Palette.Ink,
            TextAlign.MiddleLeft, outline: false);
        display.BannerTagline = Ui.Text(content.Transform, "Banner Tagline", BannerTaglines[0], Ui.Center, new Vector2(-150f, -24f), new Vector2(540f, 40f), 30f,
            Palette.Grape, TextAlign.MiddleLeft, outline: false);
        var play = Ui.Panel(content.Transform, "Banner Play", Ui.Center, new Vector2(380f, 0f), new Vector2(210f, 76f), Palette.Mint, cornerRadius: 38f);
        Ui.Text(play.Transform, "Banner Play Text", "PLAY", Ui.Center, Vector2.Zero, new Vector2(210f, 76f), 40f, Color.White);
        var tag = Ui.Panel(content.Transform, "Banner Ad Tag", Ui.Center, new Vector2(516f, 32f), new Vector2(44f, 28f), Palette.Ink.WithAlpha(0.45f), cornerRadius: 6f);
        Ui.Text(tag.Transform, "Banner Ad Tag Text", "AD", Ui.Center, Vector2.Zero, new Vector2(44f, 28f), 20f, Color.White, outline: false);
    }

    private static void Bob(RectBox balloon, float seconds)
    {
        // The resting height is read once, here, so the balloon must already be in place. A rest
        // of 400 swings between 400 and 434, taking the given seconds each way.
        var y = balloon.Transform.LocalPosition.Y;
        balloon.Transform.TweenLocalPositionAxis(VectorAxis.Y, y + 34f, seconds).Repeat(-1, LoopMode.PingPong).Ease(Ease.InOutSine).RealTime();
    }
}
