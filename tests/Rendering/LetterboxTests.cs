/*
 * Checks how a fixed 540 by 960 picture is fitted into a window of another shape, and how the
 * pointer and the size option follow from it. Letterbox gives the scale and offset and converts
 * points both ways; PointerTracker uses it to turn window positions into picture positions and to
 * decide whether a press counts. The tracker keeps state from one Update to the next, so the order
 * of the calls in its tests matters.
 */
using System.Numerics;
using Relay.Window;

namespace Relay.Tests.Rendering;

public class LetterboxTests
{
    /// <summary>
    /// The scale is the smaller of the two side ratios and the rest is split into two bars. For
    /// 1280 by 960 that is min(2.37, 1) = 1, leaving (1280 - 540) / 2 = 370 on each side. For 1920
    /// by 1080 the picture is 607.5 wide and the bar would be 656.25, but the offset is expected as
    /// the whole number 656.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0f, 1f)]
    [InlineData(1080, 1920, 0f, 0f, 2f)]
    [InlineData(1280, 960, 370f, 0f, 1f)]
    [InlineData(540, 1260, 0f, 150f, 1f)]
    [InlineData(1920, 1080, 656f, 0f, 1.125f)]
    public void The_picture_fits_whole_and_centred(int windowWidth, int windowHeight, float x, float y, float scale)
    {
        var box = new Letterbox(windowWidth, windowHeight, 540, 960);
        Assert.Equal(x, box.X, 3);
        Assert.Equal(y, box.Y, 3);
        Assert.Equal(scale, box.Scale, 4);
        Assert.True(box.Width <= windowWidth + 0.01f && box.Height <= windowHeight + 0.01f);

        // The window's centre is the picture's centre, and corners map to corners.
        var centre = box.ToPicture(new Vector2(box.X + (box.Width / 2f), box.Y + (box.Height / 2f)));
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        var corner = box.ToWindow(new Vector2(540f, 960f));
        Assert.Equal(box.X + box.Width, corner.X, 2);
        Assert.Equal(box.Y + box.Height, corner.Y, 2);
    }

    /// <summary>
    /// In this window the picture covers x from 370 to 910, so the cases sit one pixel to either
    /// side of each edge.
    /// </summary>
    [Theory]
    [InlineData(100f, 500f, false)]
    [InlineData(369f, 500f, false)]
    [InlineData(371f, 500f, true)]
    [InlineData(909f, 959f, true)]
    [InlineData(911f, 500f, false)]
    [InlineData(1200f, 10f, false)]
    public void Points_on_the_bars_are_not_on_the_picture(float x, float y, bool onPicture)
    {
        var box = new Letterbox(1280, 960, 540, 960);
        Assert.Equal(onPicture, box.TryToPicture(new Vector2(x, y), out _));
    }

    [Fact]
    public void A_press_on_a_bar_is_no_press_and_a_drag_onto_a_bar_stays_on_the_edge()
    {
        var box = new Letterbox(1280, 960, 540, 960);
        var pointer = new PointerTracker();

        pointer.Update(box, new Vector2(100f, 400f), down: true, pressedThisFrame: true, releasedThisFrame: false);
        Assert.False(pointer.Held);

        // Still held from the bar, then moved onto the picture: no press either.
        pointer.Update(box, new Vector2(600f, 400f), down: true, pressedThisFrame: false, releasedThisFrame: false);
        Assert.False(pointer.Held);
        // The release ends the ignored press, so that the next one is judged afresh.
        pointer.Update(box, new Vector2(600f, 400f), down: false, pressedThisFrame: false, releasedThisFrame: true);

        pointer.Update(box, new Vector2(640f, 480f), down: true, pressedThisFrame: true, releasedThisFrame: false);
        Assert.True(pointer.Held);
        // The bar is 370 wide and the scale is 1, so window x 640 is picture x 270.
        Assert.Equal(new Vector2(270f, 480f), pointer.Position);

        // Window x 1200 would be picture x 830. A press that began on the picture stays held, and
        // its position is clamped to just inside 540.
        pointer.Update(box, new Vector2(1200f, 480f), down: true, pressedThisFrame: false, releasedThisFrame: false);
        Assert.True(pointer.Held);
        Assert.True(pointer.Position.X is > 539f and < 540f, $"clamped to the right edge, got {pointer.Position.X}");

        pointer.Update(box, new Vector2(1200f, 480f), down: false, pressedThisFrame: false, releasedThisFrame: true);
        Assert.False(pointer.Held);
    }

    [Fact]
    public void A_click_within_one_frame_is_a_tap()
    {
        var box = new Letterbox(540, 960, 540, 960);
        var pointer = new PointerTracker();
        // The button is already up again when the frame is read, so the tap shows only in the
        // return value and the position, not in Held.
        Assert.True(pointer.Update(box, new Vector2(50f, 60f), down: false, pressedThisFrame: true, releasedThisFrame: true));
        Assert.False(pointer.Held);
        Assert.Equal(new Vector2(50f, 60f), pointer.Position);
    }

    /// <summary>
    /// The separator may be x in either case or an asterisk, and spaces around the text are
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("720x1280", 720, 1280)]
    [InlineData("540X960", 540, 960)]
    [InlineData(" 64*64 ", 64, 64)]
    public void Window_sizes_parse(string text, int width, int height)
    {
        Assert.True(WindowOptions.TryParseSize(text, out var w, out var h));
        Assert.Equal((width, height), (w, h));
    }

    /// <summary>
    /// Refused are a missing separator, a missing or negative number, and sizes out of range. With
    /// 64 accepted above and 10 refused here, the lower limit lies between them.
    /// </summary>
    [Theory]
    [InlineData("720")]
    [InlineData("x960")]
    [InlineData("-540x960")]
    [InlineData("10x10")]
    [InlineData("99999x960")]
    public void Bad_window_sizes_are_refused(string text)
    {
        Assert.False(WindowOptions.TryParseSize(text, out _, out _));
    }
}
