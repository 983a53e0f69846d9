/*
 * Paints a scene's user interface onto the finished picture, one Draw call per pass. Draw hands
 * its text measurer to the scene's UiWorld, collects the widgets into a reused list, then sends
 * images to DrawImage and labels to DrawLabel in list order, so later widgets cover earlier ones.
 * The open drop-down goes last through DrawList. Geometry stays in each widget's local y-up space
 * and reaches picture pixels through its matrix, while text is placed by a transformed point, an
 * angle and a pixel size. Shape points, widget list and UTF-8 buffer are all reused, so drawing is
 * sequential.
 */
using System.Numerics;
using Raylib_cs;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Ui;
using Image = Relay.Platform.Ui.Image;

namespace Relay.Window;

/// <summary>
/// Draws the scene's canvases over the picture in hierarchy order: images (rectangles, rounded rectangles,
/// ellipses, with radial, horizontal and vertical fills), labels with the game's font (outline and shadow),
/// and an open drop-down's list above everything. Colours include the press and disabled tints.
/// </summary>
internal sealed unsafe class UiOverlay : IOverlayDrawer
{
    private static readonly Raylib_cs.Color ListColor = new(255, 255, 255, 250);
    private static readonly Raylib_cs.Color ListChosenColor = new(214, 236, 255, 255);
    private static readonly Raylib_cs.Color ListTextColor = new(50, 54, 80, 255);

    private readonly FontSet _fonts;
    private readonly RaylibTextMeasurer _measurer;
    private readonly ShapeFan _shapes = new();
    /// <summary>
    /// Empty between passes: Draw fills it and clears it at the end, so it keeps no widget alive
    /// after drawing.
    /// </summary>
    private readonly List<Widget> _widgets = new();

    public UiOverlay(FontSet fonts)
    {
        _fonts = fonts;
        _measurer = new RaylibTextMeasurer(fonts);
    }

    public ITextMeasurer Measurer => _measurer;

    public void Draw(Scene scene, int width, int height)
    {
        var world = UiWorld.Of(scene);
        // Done before the early returns, so a scene without canvases still receives the measurer.
        if (!ReferenceEquals(world.TextMeasurer, _measurer))
        {
            world.TextMeasurer = _measurer;
        }

        if (world.CanvasCount == 0)
        {
            return;
        }

        world.CollectDrawList(_widgets);
        // An open drop-down alone is enough to go on, since its list is drawn separately from the
        // collected widgets.
        if (_widgets.Count == 0 && world.OpenDropdown == null)
        {
            return;
        }

        // Widgets are flat: no depth, both windings.
        Rlgl.DrawRenderBatchActive();
        // Raylib batches geometry and applies GPU state when the batch is flushed, so what was
        // queued earlier had to be flushed before these switches.
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < _widgets.Count; i++)
        {
            switch (_widgets[i])
            {
                case Image image:
                    DrawImage(image);
                    break;
                case Label label:
                    DrawLabel(label);
                    break;
            }
        }

        var open = world.OpenDropdown;
        if (open != null && open.IsActiveAndEnabled)
        {
            DrawList(open);
        }

        // Flushes the widgets while culling is still off; enabling it first would drop triangles
        // whose winding faces away.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _widgets.Clear();
    }

    private void DrawImage(Image image)
    {
        var color = image.DrawColor;
        if (color.A <= 0f)
        {
            return;
        }

        var rect = image.Rect;
        var m = rect.GetPictureMatrix();
        var scale = rect.GetPictureScale();
        var c = color.ToRaylib();
        if (image.FillMethod == ImageFill.Radial)
        {
            // A radial fill of 1 or more falls through to the whole-shape code below, which keeps
            // rounded corners; a partial one is cut from the ellipse or the sharp rectangle.
            var amount = image.FillAmount;
            if (amount <= 0f)
            {
                return;
            }

            if (amount < 1f)
            {
                // Degrees run counter-clockwise from +x. Top, clockwise, amount 0.25 gives start
                // 90 and sweep -90, which covers the upper right quarter.
                var start = image.FillOrigin switch
                {
                    FillOrigin.Bottom => -90f,
                    FillOrigin.Right => 0f,
                    FillOrigin.Top => 90f,
                    _ => 180f,
                };

                // Clockwise on screen is clockwise in the widget's y-up space too: decreasing angles.
                var sweep = (image.FillClockwise ? -360f : 360f) * amount;
                _shapes.Slice(m, rect.LocalRect, start, sweep, image.Shape == ImageShape.Circle, scale, c);
                return;
            }
        }

        var r = image.GetFilledLocalRect();
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        switch (image.Shape)
        {
            case ImageShape.Circle:
                _shapes.Ellipse(m, r, scale, c);
                break;
            case ImageShape.RoundedRectangle:
                _shapes.RoundedRect(m, r, image.CornerRadius, scale, c);
                break;
            default:
                // Sprites have no pictures of their own yet: they show as their rectangle in their colour.
                _shapes.RoundedRect(m, r, 0f, scale, c);
                break;
        }
    }

    private void DrawLabel(Label label)
    {
        var color = label.DrawColor;
        var lines = label.LineCount;
        if (color.A <= 0f || lines == 0)
        {
            return;
        }

        var size = label.GetPictureFontSize();
        if (size < 1f)
        {
            return;
        }

        var rect = label.Rect;
        var m = rect.GetPictureMatrix();
        var angle = rect.GetPictureAngle();
        var font = _fonts.For(size);
        var spacing = size * FontSet.Spacing;

        // Glyphs hang from the line's top; centre them in the taller line box.
        var drop = Vector2.TransformNormal(new Vector2(0f, -(label.LineHeight - label.DrawnFontSize) * 0.5f), m);
        // TransformNormal leaves out the translation, so the offset turns and scales with the
        // label but isn't moved by its position.
        var shadow = Vector2.TransformNormal(label.ShadowOffset, m);
        var outline = label.OutlineWidth * rect.GetPictureScale();
        for (var i = 0; i < lines; i++)
        {
            var line = label.GetLineChars(i);
            if (line.IsEmpty)
            {
                continue;
            }

            // The bytes live in a buffer shared per thread and overwritten by the next Get, so
            // every pass over this line must finish before another text is encoded.
            var bytes = Utf8Cache.Get(line);
            var at = label.GetLinePictureTopLeft(i) + drop;
            fixed (byte* p = bytes)
            {
                var text = (sbyte*)p;
                // Shadow, then outline, then face: each pass paints over the one before.
                if (label.Shadow && label.ShadowColor.A > 0f)
                {
                    Raylib.DrawTextPro(font, text, at + shadow, Vector2.Zero, angle, size, spacing, label.ShadowColor.ToRaylib(color.A));
                }

                if (label.Outline && outline > 0.25f && label.OutlineColor.A > 0f)
                {
                    var o = label.OutlineColor.ToRaylib(color.A);
                    // Eight copies, 45 degrees apart on a circle of the outline's width in pixels,
                    // form the border; widths up to 0.25 pixel are skipped.
                    for (var k = 0; k < 8; k++)
                    {
                        var a = k * MathF.PI / 4f;
                        var offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline;
                        Raylib.DrawTextPro(font, text, at + offset, Vector2.Zero, angle, size, spacing, o);
                    }
                }

                Raylib.DrawTextPro(font, text, at, Vector2.Zero, angle, size, spacing, color.ToRaylib());
            }
        }
    }

    private void DrawList(Dropdown dropdown)
    {
        var m = dropdown.GetPictureMatrix();
        // Length of the transformed y unit vector, that is, pixels per local unit of height; the
        // angle below comes from the transformed x axis.
        var scale = new Vector2(m.M21, m.M22).Length();
        var size = dropdown.ItemFontSize * scale;
        var font = _fonts.For(size);
        var angle = MathF.Atan2(m.M12, m.M11) * Rotations.Rad2Deg;
        for (var i = 0; i < dropdown.OptionCount; i++)
        {
            var row = dropdown.GetOptionLocalRect(i);
            _shapes.RoundedRect(m, row, 0f, scale, i == dropdown.Value ? ListChosenColor : ListColor);
            var text = dropdown.GetOption(i);
            // The row's background is already drawn, so an option without text still shows as an
            // empty row.
            if (string.IsNullOrEmpty(text) || size < 1f)
            {
                continue;
            }

            var padding = row.Height * 0.25f;
            // Centres the 1.2-high line box in the row; the next line lowers the glyphs by half
            // the extra 0.2. With row height 40 and font size 20, the box starts 8 below the top
            // and the glyphs 10, leaving 10 beneath them.
            var topLeft = new Vector2(row.X + padding, row.YMax - ((row.Height - (dropdown.ItemFontSize * RaylibTextMeasurer.LineHeightRatio)) * 0.5f));
            var at = Vector2.Transform(topLeft, m) + Vector2.TransformNormal(new Vector2(0f, -dropdown.ItemFontSize * 0.1f), m);
            fixed (byte* p = Utf8Cache.Get(text))
            {
                Raylib.DrawTextPro(font, (sbyte*)p, at, Vector2.Zero, angle, size, size * FontSet.Spacing, ListTextColor);
            }
        }
    }
}
