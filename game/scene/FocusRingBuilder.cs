/*
 * Creates a hidden ring on a canvas of its own at order 1000, above GameScene's own canvases,
 * which stop at 60, and gives it to a FocusNavigator added to the host. The ring is two frames of
 * four bars each, anchored to its edges.
 */
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>The keyboard focus: a thick two-tone frame, readable on light and dark buttons alike.</summary>
public static class FocusRingBuilder
{
    public static FocusNavigator Build(Scene scene, SceneObject host, Transform? root)
    {
        var canvas = Ui.Canvas(scene, "Focus Canvas", 1000, root);
        var ring = Ui.Box(canvas.Transform, "Focus Ring", Ui.Center, Vector2.Zero, new Vector2(100, 100));
        // Both frames follow the same edges, the wider one created first: 22 against 10 leaves 12
        // units of ink beside the yellow.
        Frame(ring.Transform, "Dark", 22f, Palette.Ink);
        Frame(ring.Transform, "Bright", 10f, Palette.Sun);
        var navigator = host.AddComponent<FocusNavigator>();
        navigator.Ring = ring;
        ring.Object.SetActive(false);
        return navigator;
    }

    private static void Frame(Transform ring, string name, float width, Color color)
    {
        // The anchors run from corner to corner of one edge, so a bar stretches with the ring
        // while its thickness stays fixed.
        Bar(ring, name + " Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(width, width), color);
        Bar(ring, name + " Bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(width, width), color);
        Bar(ring, name + " Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(width, width), color);
        Bar(ring, name + " Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(width, width), color);
    }

    private static void Bar(Transform ring, string name, Vector2 min, Vector2 max, Vector2 thickness, Color color)
    {
        var obj = ring.Object.Scene.Create(name, ring);
        var horizontal = min.Y == max.Y;
        var box = obj.AddComponent<RectBox>();
        box.Place(min, max, Vector2.Zero, horizontal ? new Vector2(thickness.X, thickness.Y) : new Vector2(thickness.X, thickness.Y));
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.Shape = ImageShape.Rectangle;
        // The bars lie over the focused button and would otherwise take its clicks.
        image.RaycastTarget = false;
    }
}
