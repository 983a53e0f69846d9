using System.Text;

namespace Relay.Window;

/// <summary>
/// Zero-terminated UTF-8 of a string the widgets are about to draw, in one buffer reused for every draw. A
/// copy kept per string (counting coin labels make a new string a frame) grew a table that allocated as it
/// filled; encoding a label's few characters again each frame costs less than that.
/// </summary>
internal static class Utf8Cache
{
    [ThreadStatic]
    private static byte[]? _buffer;

    /// <summary>The encoded text, valid until the next call on this thread.</summary>
    public static byte[] Get(ReadOnlySpan<char> text)
    {
        var count = Encoding.UTF8.GetByteCount(text) + 1;
        var buffer = _buffer;
        if (buffer == null || buffer.Length < count)
        {
            buffer = new byte[Math.Max(64, count * 2)];
            _buffer = buffer;
        }

        var written = Encoding.UTF8.GetBytes(text, buffer);
        buffer[written] = 0;
        return buffer;
    }
}
