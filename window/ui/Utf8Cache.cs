using System.Runtime.CompilerServices;
using System.Text;

namespace Relay.Window;

/// <summary>
/// Zero-terminated UTF-8 copies of strings the widgets draw, kept as long as the string lives: a label's
/// laid-out lines are encoded once, not every frame.
/// </summary>
internal static class Utf8Cache
{
    private static readonly ConditionalWeakTable<string, byte[]> Encoded = new();

    public static byte[] Get(string text) => Encoded.GetValue(text, static s =>
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, bytes, 0);
        return bytes;
    });
}
