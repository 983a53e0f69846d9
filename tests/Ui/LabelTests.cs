/*
 * Tests how a label splits its text into lines, places them, measures them and shows numbers.
 * NewLabel swaps the scene's text measurer for a fixed-width one, so expected widths are plain
 * character counts times ten. Tests then change the text, size or measurer and read the layout
 * straight back without running a frame, so a label must notice such changes when it is read.
 */
using System.Numerics;
using Relay.Platform.Ui;
using Relay.Tests.Core;

namespace Relay.Tests.Ui;

public class LabelTests
{
    /// <summary>Every character 10 units wide at size 10, lines 10 apart.</summary>
    private sealed class FixedMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Width depends on the character count alone, so spaces count too: "aaa bbb" is 7 x 10 =
        /// 70 at size 10.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize;

        public float LineHeight(float fontSize) => fontSize;
    }

    private static Label NewLabel(UiScene ui, string text, float width, bool wrap, TextAlign align)
    {
        // The measurer belongs to the world, so replacing it affects the layout of labels in this
        // scene, not just the new one.
        ui.World.TextMeasurer = new FixedMeasurer();
        var label = ui.Rect("label", Vector2.Zero, new Vector2(width, 100)).Object.AddComponent<Label>();
        label.FontSize = 10;
        label.Wrap = wrap;
        label.Alignment = align;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// At width 75, "aaa bbb" takes 70 and fits, while adding " ccc" would need 110, so the line
    /// breaks there and drops the space. Empty text gives zero lines, not one empty line.
    /// </summary>
    [Theory]
    [InlineData("HOT BUNS", 200f, false, new[] { "HOT BUNS" })]
    [InlineData("aaa bbb ccc", 75f, true, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 75f, false, new[] { "aaa bbb ccc" })]
    [InlineData("one\ntwo", 500f, true, new[] { "one", "two" })]
    [InlineData("abcdefgh", 30f, true, new[] { "abc", "def", "gh" })] // a word longer than the width breaks anywhere
    [InlineData("", 100f, true, new string[0])]
    public void Lines_break_at_newlines_and_wrap_at_spaces(string text, float width, bool wrap, string[] expected)
    {
        var label = NewLabel(new UiScene(), text, width, wrap, TextAlign.MiddleCenter);

        var lines = new List<string>();
        for (var i = 0; i < label.LineCount; i++)
        {
            lines.Add(label.GetLine(i).Text);
        }

        Assert.Equal(expected, lines);
    }

    /// <summary>
    /// Local y points up, so the rectangle's edges are at x -100 and 100, y 50 and -50. For
    /// LowerRight the left is 100 - 80 = 20 and the top is -50 + 20 = -30.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.UpperLeft, -100f, 50f)]
    [InlineData(TextAlign.MiddleCenter, -40f, 10f)]
    [InlineData(TextAlign.LowerRight, 20f, -30f)]
    public void Line_block_sits_where_the_alignment_puts_it(TextAlign align, float left, float top)
    {
        var label = NewLabel(new UiScene(), "abcdefgh\nxy", 200f, false, align);

        // First line 80 wide; two lines 20 high in a 200 x 100 rectangle centred on its pivot.
        Assert.Equal(new Vector2(left, top), label.GetLineLocalTopLeft(0));
        // The next line is one line height, 10 units, lower.
        Assert.Equal(top - 10f, label.GetLineLocalTopLeft(1).Y);
    }

    [Fact]
    public void Layout_is_redone_when_the_metrics_or_the_width_change()
    {
        var ui = new UiScene();
        var label = NewLabel(ui, "aaa bbb", 200f, true, TextAlign.MiddleCenter);
        Assert.Equal(1, label.LineCount);

        // The text needs 70 units, so at 50 it no longer fits on one line and breaks at the space.
        label.Rect.SizeDelta = new Vector2(50, 100);
        Assert.Equal(2, label.LineCount);

        // The approximate font is narrower than 10 units a character: the text fits on one line again.
        ui.World.TextMeasurer = ApproximateTextMeasurer.Instance;
        Assert.Equal(1, label.LineCount);
        Assert.Equal(ApproximateTextMeasurer.Instance.MeasureWidth("aaa bbb", 10), label.GetLine(0).Width);
        Assert.Equal(label.FontSize * ApproximateTextMeasurer.LineHeightRatio, label.PreferredHeight, 4);
    }

    [Fact]
    public void Font_size_in_pixels_follows_the_canvas_scale()
    {
        var ui = new UiScene(540, 960);
        var label = ui.Rect("caption", Vector2.Zero, new Vector2(300, 80)).Object.AddComponent<Label>();
        label.FontSize = 64;
        label.Rect.LocalScale = new Vector2(1.5f, 1.5f);

        // A 540 x 960 picture gives a canvas scale of 0.5, and the label's own scale multiplies
        // it: 64 x 0.5 x 1.5 = 48 pixels.
        Assert.Equal(64 * 0.5f * 1.5f, label.GetPictureFontSize(), 3);
    }

    [Fact]
    public void A_number_shows_and_reads_as_its_text_and_changing_it_allocates_nothing()
    {
        var label = NewLabel(new UiScene(), "HOT", 500f, false, TextAlign.MiddleLeft);

        // The minus sign counts as a character, so the width is 5 x 10 = 50.
        label.SetNumber(-1234);
        Assert.Equal("-1234", label.GetLineChars(0).ToString());
        Assert.Equal(50f, label.PreferredWidth);
        Assert.Equal("-1234", label.Text);
        Assert.Equal(new TextLine("-1234", 50f), label.GetLine(0));

        // Text and numbers take turns; the same number again changes nothing.
        label.Text = "x";
        Assert.Equal(10f, label.PreferredWidth);
        label.SetNumber(7);
        label.SetNumber(7);
        Assert.Equal("7", label.GetLineChars(0).ToString());

        // Declared outside the measured action so it keeps climbing when the action is repeated.
        // Each call then shows a new number; a repeated one would change nothing and prove nothing
        // about allocation.
        var next = 300;
        var bytes = AllocationProbe.LeastOf(3, () =>
        {
            for (var i = 0; i < 200; i++)
            {
                // The loop reads the characters and the width but not Text or GetLine, so the zero
                // covers just this path.
                label.SetNumber(next++);
                _ = label.GetLineChars(0);
                _ = label.PreferredWidth;
            }
        });
        Assert.Equal(0L, bytes);
    }
}
