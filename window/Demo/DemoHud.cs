/*
 * Builds a fixed sample HUD in one pass, to show rounded, circular, radial, outlined, shadowed and
 * rotated widgets. Build creates the canvas first, because every widget hangs from its transform,
 * and a UiInput beside it. AddImage places a rectangle at one anchor point and adds the picture,
 * while AddLabel leaves its rectangle unplaced, so Build must stretch or place each label
 * afterwards.
 */
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Ui;

namespace Relay.Window.Demo;

/// <summary>A canvas over the demo track: level bar, coin counter, a draining radial timer, a start button and a tilted badge.</summary>
internal static class DemoHud
{
    public static void Build(Scene scene)
    {
        var canvas = scene.Create("Canvas").AddComponent<Canvas>();
        scene.Create("EventSystem").AddComponent<UiInput>();
        var root = canvas.Transform;

        // The anchor is top centre and y points up, so -130 moves the bar down into the window.
        // The last two hex digits are alpha: E6 is 230 of 255, about 0.9.
        var bar = AddImage(scene, root, "LevelBar", new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(560f, 110f), Color.FromHex("#FFFFFFE6"));
        bar.Shape = ImageShape.RoundedRectangle;
        // Half the height of 110, which makes the ends full half-circles. The coin panel and the
        // start button follow the same rule, so a new height needs a new radius.
        bar.CornerRadius = 55f;
        var level = AddLabel(scene, bar.Transform, "LevelText", "LEVEL 12", 58f, Color.FromHex("#5A4C8C"));
        level.Rect.Stretch();

        var coins = AddImage(scene, root, "CoinPanel", new Vector2(1f, 1f), new Vector2(-170f, -290f), new Vector2(260f, 90f), Color.FromHex("#00000040"));
        coins.Shape = ImageShape.RoundedRectangle;
        coins.CornerRadius = 45f;
        var coin = AddImage(scene, coins.Transform, "Coin", new Vector2(0f, 0.5f), new Vector2(45f, 0f), new Vector2(70f, 70f), Color.FromHex("#FFD23F"));
        coin.Shape = ImageShape.Circle;
        var count = AddLabel(scene, coins.Transform, "CoinText", "1 250", 46f, Color.White);
        // The text takes the panel from 35% of its width to the right edge. That is 91 of 260
        // units, just clear of the coin, which ends at 45 + 35 = 80.
        count.Rect.Place(new Vector2(0.35f, 0f), Vector2.One, Vector2.Zero, Vector2.Zero);
        count.Outline = true;
        count.OutlineColor = Color.FromHex("#00000066");

        var ringBack = AddImage(scene, root, "TimerBack", new Vector2(0f, 1f), new Vector2(140f, -290f), new Vector2(120f, 120f), Color.FromHex("#FFFFFF99"));
        ringBack.Shape = ImageShape.Circle;
        // Shares the anchor and position of the disc behind it. Being 104 against 120 wide, it
        // leaves a rim of 8 units; move both together.
        var ring = AddImage(scene, root, "Timer", new Vector2(0f, 1f), new Vector2(140f, -290f), new Vector2(104f, 104f), Color.FromHex("#FF5C8A"));
        ring.Shape = ImageShape.Circle;
        ring.FillMethod = ImageFill.Radial;
        ring.FillOrigin = FillOrigin.Top;
        // Fills 0.68 of the circle, about 245 degrees, starting from the top.
        ring.FillAmount = 0.68f;

        var start = AddImage(scene, root, "TapButton", new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(620f, 150f), Color.FromHex("#FF6FA3"));
        start.Shape = ImageShape.RoundedRectangle;
        start.CornerRadius = 75f;
        start.Object.AddComponent<Button>();
        var tap = AddLabel(scene, start.Transform, "TapText", "TAP TO START", 64f, Color.White);
        tap.Rect.Stretch();
        tap.Shadow = true;
        tap.ShadowColor = Color.FromHex("#B0305F99");

        var badge = AddImage(scene, root, "Badge", new Vector2(0.5f, 0.5f), new Vector2(300f, 380f), new Vector2(220f, 90f), Color.FromHex("#7CF29A"));
        badge.Shape = ImageShape.RoundedRectangle;
        // Less than half the height of 90, so the badge keeps short straight sides, unlike the
        // other panels.
        badge.CornerRadius = 30f;
        badge.Rect.LocalRotationZ = 12f;
        var first = AddLabel(scene, badge.Transform, "Place", "1st", 60f, Color.FromHex("#1F5A34"));
        first.Rect.Stretch();
    }

    private static Image AddImage(Scene scene, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var rect = scene.Create(name, parent).AddComponent<RectBox>();
        rect.PlaceAt(anchor, position, size);
        var image = rect.Object.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// The caller must set the rectangle through the returned label's Rect, as no position or size
    /// is given here.
    /// </summary>
    private static Label AddLabel(Scene scene, Transform parent, string name, string text, float size, Color color)
    {
        var rect = scene.Create(name, parent).AddComponent<RectBox>();
        var label = rect.Object.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }
}
