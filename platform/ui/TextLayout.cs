/*
 * Turns a label's text into measured lines, refilling a list that the caller owns. Break splits
 * the text at newlines and hands each paragraph either to Wrap, which cuts it to the width, or
 * straight to Add, which measures and appends one line. No state is kept between calls.
 */
namespace Relay.Platform.Ui;

/// <summary>
/// Breaks a text into lines: at every '\n', and when wrapping at the last space that keeps a line
/// within the width (a word longer than the width is broken between characters).
/// </summary>
internal static class TextLayout
{
    public static void Break(string text, float fontSize, bool wrap, float maxWidth, ITextMeasurer measurer, List<TextLine> into)
    {
        into.Clear();
        if (text.Length == 0)
        {
            return;
        }

        // Text that stays on one line skips the paragraph loop, and its TextLine holds the
        // caller's own string.
        if (text.IndexOf('\n') < 0 && (!wrap || measurer.MeasureWidth(text, fontSize) <= maxWidth))
        {
            into.Add(new TextLine(text, measurer.MeasureWidth(text, fontSize)));
            return;
        }

        var start = 0;
        // The bound includes text.Length so that a trailing newline yields a last empty line:
        // "a\n" gives "a" and "".
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            var paragraphEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            if (wrap)
            {
                Wrap(text, start, paragraphEnd, fontSize, maxWidth, measurer, into);
            }
            else
            {
                Add(text, start, paragraphEnd, fontSize, measurer, into);
            }

            if (end == text.Length)
            {
                break;
            }

            start = end + 1;
        }
    }

    private static void Wrap(string text, int start, int end, float fontSize, float maxWidth, ITextMeasurer measurer, List<TextLine> into)
    {
        // The loop below adds nothing for an empty paragraph, so a blank line is added here to
        // keep its place.
        if (start == end)
        {
            Add(text, start, end, fontSize, measurer, into);
            return;
        }

        var lineStart = start;
        while (lineStart < end)
        {
            var lastSpace = -1;
            var cut = end;
            for (var i = lineStart + 1; i <= end; i++)
            {
                if (measurer.MeasureWidth(text.AsSpan(lineStart, i - lineStart), fontSize) > maxWidth)
                {
                    // Keep at least one character per line so a tiny width still makes progress.
                    cut = lastSpace > lineStart ? lastSpace : Math.Max(lineStart + 1, i - 1);
                    break;
                }

                // The text before this space has just been measured as fitting. With room for five
                // equal characters, "hello world" overflows at i = 6 and is cut at 5.
                if (i < end && text[i] == ' ')
                {
                    lastSpace = i;
                }
            }

            Add(text, lineStart, cut, fontSize, measurer, into);
            lineStart = cut;
            // Spaces at a break belong to neither line; spaces that open a paragraph are kept.
            while (lineStart < end && text[lineStart] == ' ')
            {
                lineStart++;
            }
        }
    }

    private static void Add(string text, int start, int end, float fontSize, ITextMeasurer measurer, List<TextLine> into)
    {
        var line = start == 0 && end == text.Length ? text : text.Substring(start, end - start);
        into.Add(new TextLine(line, measurer.MeasureWidth(line, fontSize)));
    }
}
