using System.Numerics;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Ui;

namespace StudioQuorvel;

/// <summary>The star button of the start screen, the review controller and the rating panel it opens.</summary>
public static class RateUsBuilder
{
    public const int StarCount = 5;

    private const float StarSpacing = 160f;

    // Opaque, so the overlapping parts of a star do not show darker.
    private static readonly Color EmptyStar = Color.FromHex("#E3E6EF");

    /// <summary>
    /// Puts the star button on <paramref name="startScreen"/> at <paramref name="buttonPosition"/> (from the top
    /// left corner) and the controller with its panel under <paramref name="overlayParent"/>.
    /// </summary>
    public static InAppReviewController Build(Transform startScreen, Transform overlayParent, string storeLink, Vector2 buttonPosition)
    {
        var review = Ui.Group(overlayParent, "Review");
        var controller = review.Object.AddComponent<InAppReviewController>();
        var panel = BuildPanel(review.Transform, storeLink);
        controller.RateUsPanel = panel.Object;

        var button = Ui.Button(startScreen, "Rate Us Button", "", Ui.TopLeft, buttonPosition, new Vector2(130f, 130f), Palette.Shade);
        Glyphs.Star(button.Transform, "Star", new Vector2(0f, 2f), 48f, Palette.Sun);
        button.OnClick.AddListener(() => controller.ShowRateUs());
        return controller;
    }

    private static RateUsPanel BuildPanel(Transform parent, string storeLink)
    {
        var root = Ui.Group(parent, "Rate Us Panel", active: false);
        var panel = root.Object.AddComponent<RateUsPanel>();
        panel.StoreLink = storeLink;

        // Modal: nothing under the panel takes a tap while it is up.
        Ui.Fill(root.Transform, "Backdrop", Palette.Ink.WithAlpha(0.72f), blocksPointer: true);
        var card = Ui.Panel(root.Transform, "Card", Ui.Center, new Vector2(0f, 40f), new Vector2(920f, 860f), Color.White, cornerRadius: 64f, blocksPointer: true);
        var c = card.Transform;
        Glyphs.Balloon(c, "Balloon Left", new Vector2(-250f, 330f), 120f, Palette.Coral);
        Glyphs.Balloon(c, "Balloon Right", new Vector2(250f, 330f), 120f, Palette.Mint);
        Glyphs.Heart(c, "Heart", new Vector2(0f, 300f), 150f, Palette.Coral);
        Ui.Text(c, "Title", "ENJOYING THE RACE?", Ui.Center, new Vector2(0f, 140f), new Vector2(860f, 100f), 70f, Palette.Ink, outline: false);
        Ui.Text(c, "Subtitle", "Tap a star to rate Balloon Relay", Ui.Center, new Vector2(0f, 50f), new Vector2(860f, 70f), 44f, Palette.Grape, outline: false);

        for (var i = 0; i < StarCount; i++)
        {
            var value = i + 1;
            var at = new Vector2((i - ((StarCount - 1) * 0.5f)) * StarSpacing, -90f);
            var starButton = Ui.Button(c, "Star Button " + value, "", Ui.Center, at, new Vector2(150f, 150f), Color.Clear);
            Glyphs.Star(starButton.Transform, "Empty", Vector2.Zero, 66f, EmptyStar);
            var filled = Glyphs.Star(starButton.Transform, "Filled", Vector2.Zero, 66f, Palette.Sun);
            panel.stars.Add(filled.Object);
            panel.buttons.Add(starButton.Object);
            starButton.OnClick.AddListener(() => panel.FillStar(value));
        }

        panel.button = Ui.Button(c, "Submit Button", "RATE", Ui.Center, new Vector2(0f, -300f), new Vector2(560f, 150f), Palette.Mint, 70f);
        panel.button.OnClick.AddListener(panel.ButtonClick);

        // A way out without rating.
        var close = Ui.Button(c, "Close Button", "X", Ui.Center, new Vector2(380f, 350f), new Vector2(100f, 100f), Palette.Shade, 54f);
        close.GetComponent<Image>()!.Shape = ImageShape.Circle;
        close.OnClick.AddListener(() => root.Object.SetActive(false));

        // Keys and gamepad: Confirm closes unless a star has the focus, Back closes.
        var scope = root.Object.AddComponent<FocusScope>();
        scope.Preferred.Add(close);
        scope.OnBack = () => root.Object.SetActive(false);
        return panel;
    }
}
