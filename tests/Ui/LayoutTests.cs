/*
 * Checks how canvas scale, anchors, pivot, size and parent transforms combine into a rectangle on
 * the picture. Canvas units are centred with y upwards, while picture pixels start at the top left
 * with y downwards, so expected values flip y and multiply by the canvas scale. The reference size
 * is 1080 x 1920, where the scale is 1 and units equal pixels. Results are read directly after
 * each change, with no frame in between.
 */
using System.Numerics;
using Relay.Platform.Ui;

namespace Relay.Tests.Ui;

public class LayoutTests
{
    /// <summary>
    /// The scale is the geometric mean of width / 1080 and height / 1920. A square 1080 gives the
    /// root of 1 x 0.5625, which is 0.75; landscape gives 1.7778 x 0.5625 = 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 0.5f)]
    [InlineData(2160, 3840, 2f)]
    [InlineData(1080, 1080, 0.75f)] // square window: halfway (in log space) between 1 and 0.5625
    [InlineData(1920, 1080, 1f)] // landscape: the two ratios cancel out
    public void Canvas_scales_the_reference_resolution_to_the_picture(float width, float height, float scale)
    {
        var ui = new UiScene(width, height);

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(width / scale, ui.Canvas.Size.X, 2);
        Assert.Equal(height / scale, ui.Canvas.Size.Y, 2);
        // The picture's origin is its top-left corner, which on the canvas is half a width left of
        // the centre and half a height above it.
        var corner = ui.Canvas.PictureToCanvas(new Vector2(0, 0));
        Assert.Equal(new Vector2(-ui.Canvas.Size.X / 2, ui.Canvas.Size.Y / 2), corner);
    }

    /// <summary>
    /// Size delta is added to the span between the anchors: a full stretch with -20 gives 1080 - 20
    /// = 1060. With equal anchors the span is zero and the delta is the size itself. For the top
    /// right corner, the pivot lands at (1080 - 20, 30), so the left edge is 1060 - 200 = 860.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Placements => new()
    {
        // name, anchor min, anchor max, pivot, anchored position, size delta, bounds on the 1080 x 1920 picture
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new UiRect(440, 910, 200, 100) },
        { "top right corner", Vector2.One, Vector2.One, Vector2.One, new(-20, -30), new(200, 100), new UiRect(860, 30, 200, 100) },
        { "bottom left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(50, 60), new(100, 100), new UiRect(50, 1760, 100, 100) },
        { "stretched inset", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -40), new UiRect(10, 20, 1060, 1880) },
        { "top strip", new(0, 1), Vector2.One, new(0.5f, 1), Vector2.Zero, new(0, 150), new UiRect(0, 0, 1080, 150) },
        { "pivot off centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 1), new(100, 0), new(200, 100), new UiRect(640, 960, 200, 100) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_size_place_the_rectangle_on_both_pictures(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, UiRect expected)
    {
        // Both pictures have the reference shape, so the canvas stays 1080 x 1920 units and the
        // bounds simply shrink by half.
        foreach (var scale in new[] { 1f, 0.5f })
        {
            var ui = new UiScene(1080 * scale, 1920 * scale);
            var rect = ui.Scene.Create(name, ui.Canvas.Transform).AddComponent<RectBox>();
            // Place takes the pivot last, whereas the table lists it third; both are vectors, so a
            // mix-up would still compile.
            rect.Place(anchorMin, anchorMax, position, sizeDelta, pivot);

            var bounds = rect.GetPictureBounds();
            Assert.Equal(expected.X * scale, bounds.X, 2);
            Assert.Equal(expected.Y * scale, bounds.Y, 2);
            Assert.Equal(expected.Width * scale, bounds.Width, 2);
            Assert.Equal(expected.Height * scale, bounds.Height, 2);
        }
    }

    [Fact]
    public void Children_lay_out_in_the_parent_rectangle_and_follow_its_scale_and_turn()
    {
        var ui = new UiScene();
        var panel = ui.Rect("panel", new Vector2(0, 0), new Vector2(400, 200));
        var badge = ui.Rect("badge", new Vector2(-10, -10), new Vector2(50, 50), panel.Transform);
        // Replaces the placement given at creation, so that the badge hangs by its own top-right
        // corner from the panel's.
        badge.Place(Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(50, 50), Vector2.One);

        // Panel spans x 340..740, y 860..1060; the badge hugs its top-right corner 10 units in.
        Assert.Equal(new UiRect(680, 870, 50, 50), badge.GetPictureBounds());

        // The panel grows about its centre to x 140..940, y 760..1160. Offset and size double too,
        // so the badge's left edge is 940 - 20 - 100 = 820.
        panel.LocalScale = new Vector2(2, 2);
        Assert.Equal(new UiRect(820, 780, 100, 100), badge.GetPictureBounds());

        panel.LocalScale = Vector2.One;
        panel.LocalRotationZ = 90; // counter-clockwise: the top-right corner swings to the top left
        var b = badge.GetPictureBounds();
        // Rounds because the turn goes through trigonometric functions and leaves tiny errors that
        // an exact comparison would reject.
        Assert.Equal(new UiRect(450, 770, 50, 50), new UiRect(MathF.Round(b.X), MathF.Round(b.Y), MathF.Round(b.Width), MathF.Round(b.Height)));
        // Picture y points down, so a counter-clockwise turn of 90 reads as -90 there.
        Assert.Equal(-90f, badge.GetPictureAngle(), 3);
        Assert.Equal(90f, panel.LocalRotationZ, 3);
    }

    [Fact]
    public void Hit_test_follows_the_turned_shape_not_its_bounds()
    {
        var ui = new UiScene();
        var bar = ui.Rect("bar", Vector2.Zero, new Vector2(400, 40));
        bar.LocalRotationZ = 45;

        // This point lies about 141 units along the bar, inside its half length of 200. The next
        // one lies equally far across it, well past the half height of 20.
        Assert.True(bar.ContainsPicturePoint(ui.Px(100, 100)));
        Assert.False(bar.ContainsPicturePoint(ui.Px(100, -100))); // inside the bounding box, off the bar
        // Would be inside the bar if it were not turned.
        Assert.False(bar.ContainsPicturePoint(ui.Px(180, 0)));
    }

    [Fact]
    public void Anchored_position_stays_when_the_picture_or_the_anchors_change()
    {
        var ui = new UiScene(1080, 1920);
        var corner = ui.Scene.Create("coin counter", ui.Canvas.Transform).AddComponent<RectBox>();
        corner.Place(Vector2.One, Vector2.One, new Vector2(-40, -40), new Vector2(200, 80), Vector2.One);
        Assert.Equal(new UiRect(840, 40, 200, 80), corner.GetPictureBounds());

        // A wider window: the widget keeps hugging the top-right corner.
        ui.World.PictureSize = new Vector2(1440, 1920);
        // The ratios are now 1.3333 and 1, so the scale is about 1.155 and the 40-unit margin
        // becomes about 46 pixels.
        var s = ui.Canvas.ScaleFactor;
        var bounds = corner.GetPictureBounds();
        Assert.Equal(1440 - (40 * s), bounds.XMax, 2);
        Assert.Equal(40 * s, bounds.Y, 2);
        Assert.Equal(new Vector2(-40, -40), corner.AnchoredPosition);

        corner.AnchorMin = new Vector2(0, 1);
        corner.AnchorMax = new Vector2(0, 1);
        Assert.Equal(new Vector2(-40, -40), corner.AnchoredPosition);
        // The kept offset now counts from the left edge, and the pivot is still the right side, so
        // the widget ends up outside the picture.
        Assert.Equal(-40 * s, corner.GetPictureBounds().XMax, 2);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_with_it()
    {
        var ui = new UiScene();
        var coin = ui.Rect("coin", new Vector2(100, 50), new Vector2(60, 60));
        var icon = ui.Rect("icon", new Vector2(-300, 800), new Vector2(60, 60));

        // A tween flying the coin onto the icon works on world positions.
        coin.Transform.Position = icon.Transform.Position;

        // Both rectangles share a parent and the same kind of placement, so equal world positions
        // must give equal anchored positions.
        Assert.Equal(new Vector2(-300, 800), coin.AnchoredPosition);
        Assert.Equal(icon.GetPictureBounds(), coin.GetPictureBounds());
    }

    [Fact]
    public void A_copy_of_a_template_lays_out_in_its_new_parent()
    {
        var ui = new UiScene(540, 960);
        // The template is laid out without a canvas parent, so its picture position can be settled
        // only once the copy has one.
        var template = ui.Scene.CreateTemplate("arrow");
        template.AddComponent<RectBox>().Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(80, -300), new Vector2(120, 60));
        template.AddComponent<Image>();

        var copy = ui.Scene.Instantiate(template, ui.Canvas.Transform);
        var rect = copy.GetComponent<RectBox>()!;

        Assert.Equal(new Vector2(80, -300), rect.AnchoredPosition);
        // At scale 0.5 the left-middle anchor is (0, 480). The centre lands at (40, 480 + 150) and
        // the size is 60 x 30, so the corner is (10, 615).
        Assert.Equal(new UiRect(10, 615, 60, 30), rect.GetPictureBounds());
    }
}
