using System.Text;
using Raylib_cs;
using Relay.Platform.Ui;

namespace Relay.Window;

/// <summary>Label metrics from the font the widgets are drawn with, so laid-out lines fit what is drawn.</summary>
internal sealed unsafe class RaylibTextMeasurer : ITextMeasurer
{
    /// <summary>Line height as a multiple of the font size (the glyph box plus a little air).</summary>
    public const float LineHeightRatio = 1.2f;

    private readonly FontSet _fonts;

    public RaylibTextMeasurer(FontSet fonts) => _fonts = fonts;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty || fontSize <= 0f)
        {
            return 0f;
        }

        var count = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        var buffer = count <= 1024 ? stackalloc byte[count] : new byte[count];
        var written = Encoding.UTF8.GetBytes(text, buffer);
        buffer[written] = 0;
        fixed (byte* p = buffer)
        {
            // The largest atlas measures best; advances scale linearly with the size.
            return Raylib.MeasureTextEx(_fonts.Largest, (sbyte*)p, fontSize, fontSize * FontSet.Spacing).X;
        }
    }

    public float LineHeight(float fontSize) => fontSize * LineHeightRatio;
}
