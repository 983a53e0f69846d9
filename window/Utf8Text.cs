using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Relay.Window;

/// <summary>
/// A string kept as zero-terminated UTF-8 for the text functions: encoded again only when the string
/// changes, so drawing the same text every frame allocates nothing.
/// </summary>
internal sealed unsafe class Utf8Text
{
    private string? _source;
    private byte[] _bytes = new byte[32];

    /// <summary>Re-encodes when <paramref name="text"/> is a different string than last time.</summary>
    public void Set(string text)
    {
        if (ReferenceEquals(text, _source) || string.Equals(text, _source, StringComparison.Ordinal))
        {
            _source = text;
            return;
        }

        _source = text;
        var count = Encoding.UTF8.GetByteCount(text);
        if (count + 1 > _bytes.Length)
        {
            _bytes = new byte[count + 1 + 16];
        }

        Encoding.UTF8.GetBytes(text, 0, text.Length, _bytes, 0);
        _bytes[count] = 0;
        IsEmpty = count == 0;
    }

    public bool IsEmpty { get; private set; } = true;

    public Vector2 Measure(Font font, float size)
    {
        fixed (byte* p = _bytes)
        {
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, size * FontSet.Spacing);
        }
    }

    public void Draw(Font font, Vector2 position, float size, Raylib_cs.Color color)
    {
        fixed (byte* p = _bytes)
        {
            Raylib.DrawTextEx(font, (sbyte*)p, position, size, size * FontSet.Spacing, color);
        }
    }
}
