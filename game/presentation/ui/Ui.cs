using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>
/// Small builders for the game's screens, so every screen is laid out the same way: anchors in 0..1 of
/// the parent, positions and sizes in canvas units (1080 x 1920 reference, y up).
/// </summary>
public static class Ui
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>
    /// The least canvas the game's screens are laid out for: the full reference width and 1600 units of height.
    /// A landscape, square or very wide window shrinks the scale until this much fits, so every widget stays
    /// inside the window; portrait windows of 9:16 or taller keep the reference scale.
    /// </summary>
    public static readonly Vector2 MinimumCanvas = new(1080f, 1600f);

    /// <summary>A full-screen canvas root drawn above lower sort orders.</summary>
    public static Canvas Canvas(Scene scene, string name, int sortOrder, Transform? parent = null)
    {
        var obj = scene.Create(name, parent);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A canvas of the game's screens, which keeps at least <see cref="MinimumCanvas"/> in view.</summary>
    public static Canvas ScreenCanvas(Scene scene, string name, int sortOrder, Transform? parent = null)
    {
        var canvas = Canvas(scene, name, sortOrder, parent);
        canvas.MinimumSize = MinimumCanvas;
        return canvas;
    }

    /// <summary>An empty rectangle that stretches over its parent (a screen or a group).</summary>
    public static RectBox Group(Transform parent, string name, bool active = true)
    {
        var obj = parent.Object.Scene.Create(name, parent, active);
        return obj.AddComponent<RectBox>().Stretch();
    }

    /// <summary>An empty rectangle at an anchor.</summary>
    public static RectBox Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool active = true)
    {
        var obj = parent.Object.Scene.Create(name, parent, active);
        return obj.AddComponent<RectBox>().PlaceAt(anchor, position, size);
    }

    /// <summary>A coloured image (rounded by default) at an anchor.</summary>
    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        ImageShape shape = ImageShape.RoundedRectangle, float cornerRadius = 36f, bool blocksPointer = false)
    {
        var box = Box(parent, name, anchor, position, size);
        var image = box.Object.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = blocksPointer;
        return image;
    }

    /// <summary>A full-screen image over its parent.</summary>
    public static Image Fill(Transform parent, string name, Color color, bool blocksPointer = false)
    {
        var box = Group(parent, name);
        var image = box.Object.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = blocksPointer;
        return image;
    }

    /// <summary>A text label at an anchor.</summary>
    public static Label Text(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, Color color, TextAlign align = TextAlign.MiddleCenter, bool outline = true)
    {
        var box = Box(parent, name, anchor, position, size);
        var label = box.Object.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = align;
        label.Outline = outline;
        label.OutlineColor = new Color(0.1f, 0.12f, 0.25f, 0.85f);
        label.Shadow = outline;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A rounded button with a caption; the caption does not take the pointer.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, float fontSize = 72f, Color? textColor = null)
    {
        var image = Panel(parent, name, anchor, position, size, color, blocksPointer: true);
        image.CornerRadius = MathF.Min(size.Y * 0.5f, 64f);
        var button = image.Object.AddComponent<Button>();
        button.TargetGraphic = image;
        if (caption.Length > 0)
        {
            var text = Text(image.Transform, name + " Caption", caption, Center, Vector2.Zero, size, fontSize, textColor ?? Color.White);
            text.Rect.Stretch();
        }

        return button;
    }
}
