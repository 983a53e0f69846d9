using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>
/// Small pictures made of widget shapes (circles, rectangles and radial slices), since the screens have no
/// sprite art: coins, stars, hearts, balloons and the video badge of rewarded buttons. None takes the pointer.
/// Positions and sizes are canvas units in the parent's rectangle, relative to its centre.
/// </summary>
public static class Glyphs
{
    public static readonly Color CoinRim = Color.FromHex("#E8961C");
    public static readonly Color CoinFace = Color.FromHex("#FFD23F");

    private const float StarInner = 0.382f;
    private const float StarSpikeBase = 0.28f;
    private static readonly float SpikeSlope = MathF.Tan(18f * Rotations.Deg2Rad);

    public static Image Circle(Transform parent, string name, Vector2 center, float diameter, Color color) =>
        Ui.Panel(parent, name, Ui.Center, center, new Vector2(diameter, diameter), color, ImageShape.Circle);

    /// <summary>
    /// An isosceles triangle: a rectangle centred on the apex and turned so its top edge is the base, shown by
    /// two mirrored radial slices that reach exactly its top corners.
    /// </summary>
    public static RectBox Triangle(Transform parent, string name, Vector2 apex, Vector2 baseCenter, float halfBase, Color color)
    {
        var axis = baseCenter - apex;
        var length = MathF.Max(axis.Length(), 0.001f);
        var box = Ui.Box(parent, name, Ui.Center, apex, new Vector2(2f * halfBase, 2f * length));
        box.LocalRotationZ = (MathF.Atan2(axis.Y, axis.X) * Rotations.Rad2Deg) - 90f;
        var amount = MathF.Atan2(halfBase, length) / (2f * MathF.PI);
        Half(box.Transform, name + " Right", amount, clockwise: true, color);
        Half(box.Transform, name + " Left", amount, clockwise: false, color);
        return box;
    }

    /// <summary>A five-pointed star: the inner pentagon (as its circumscribed circle) and five spikes.</summary>
    public static RectBox Star(Transform parent, string name, Vector2 center, float radius, Color color)
    {
        var box = Ui.Box(parent, name, Ui.Center, center, new Vector2(2f * radius, 2f * radius));
        Circle(box.Transform, "Core", Vector2.Zero, 2f * StarInner * radius, color);
        for (var k = 0; k < 5; k++)
        {
            var a = (90f + (72f * k)) * Rotations.Deg2Rad;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Triangle(box.Transform, "Spike", dir * radius, dir * (StarSpikeBase * radius), (1f - StarSpikeBase) * radius * SpikeSlope, color);
        }

        return box;
    }

    /// <summary>A heart <paramref name="width"/> wide: a square on its corner with two circles on its upper sides.</summary>
    public static RectBox Heart(Transform parent, string name, Vector2 center, float width, Color color)
    {
        var side = width / 1.7071f;
        var box = Ui.Box(parent, name, Ui.Center, center, new Vector2(width, width));
        var squareCenter = new Vector2(0f, -0.0732f * side);
        var square = Ui.Panel(box.Transform, "Point", Ui.Center, squareCenter, new Vector2(side, side), color, ImageShape.Rectangle);
        square.Rect.LocalRotationZ = 45f;
        var offset = side / (2f * MathF.Sqrt(2f));
        Circle(box.Transform, "Left Lobe", squareCenter + new Vector2(-offset, offset), side, color);
        Circle(box.Transform, "Right Lobe", squareCenter + new Vector2(offset, offset), side, color);
        return box;
    }

    /// <summary>A gold coin with a rim and a shine.</summary>
    public static RectBox Coin(Transform parent, string name, Vector2 center, float diameter)
    {
        var rim = Circle(parent, name, center, diameter, CoinRim);
        FillCoin(rim.Transform, diameter);
        return rim.Rect;
    }

    /// <summary>The face and shine of a coin on a rim image of <paramref name="diameter"/>.</summary>
    public static void FillCoin(Transform rim, float diameter)
    {
        Circle(rim, "Face", Vector2.Zero, diameter * 0.78f, CoinFace);
        Circle(rim, "Inner Rim", Vector2.Zero, diameter * 0.5f, CoinRim.WithAlpha(0.35f));
        Circle(rim, "Shine", new Vector2(-0.17f, 0.17f) * diameter, diameter * 0.2f, new Color(1f, 1f, 1f, 0.6f));
    }

    /// <summary>The "watch a video" badge of rewarded buttons: a disc with a play triangle.</summary>
    public static RectBox VideoBadge(Transform parent, string name, Vector2 center, float diameter, Color disc, Color play)
    {
        var badge = Circle(parent, name, center, diameter, disc);
        var r = diameter * 0.26f;
        var shift = new Vector2(diameter * 0.04f, 0f);
        Triangle(badge.Transform, "Play", new Vector2(r, 0f) + shift, new Vector2(-0.5f * r, 0f) + shift, 0.866f * r, play);
        return badge.Rect;
    }

    /// <summary>A party balloon with its knot and string.</summary>
    public static RectBox Balloon(Transform parent, string name, Vector2 center, float diameter, Color color)
    {
        var box = Ui.Box(parent, name, Ui.Center, center, new Vector2(diameter, diameter * 2f));
        Ui.Panel(box.Transform, "String", Ui.Center, new Vector2(0f, -diameter * 0.95f), new Vector2(diameter * 0.035f, diameter * 0.9f),
            new Color(1f, 1f, 1f, 0.85f), ImageShape.Rectangle);
        Triangle(box.Transform, "Knot", new Vector2(0f, -diameter * 0.42f), new Vector2(0f, -diameter * 0.58f), diameter * 0.09f, color);
        var body = Ui.Panel(box.Transform, "Body", Ui.Center, Vector2.Zero, new Vector2(diameter * 0.9f, diameter), color, ImageShape.Circle);
        Circle(body.Transform, "Shine", new Vector2(-0.2f, 0.22f) * diameter, diameter * 0.18f, new Color(1f, 1f, 1f, 0.55f));
        return box;
    }

    private static void Half(Transform box, string name, float amount, bool clockwise, Color color)
    {
        var half = Ui.Group(box, name);
        var image = half.Object.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        image.FillMethod = ImageFill.Radial;
        image.FillOrigin = FillOrigin.Top;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
    }
}
