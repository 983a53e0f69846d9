using System.Text;

namespace Relay.Platform.Logging;

/// <summary>
/// Takes secrets out of URLs in text meant for a log or a message: the user-info part ("user:pass@") goes, and
/// every query value becomes "***" ("?api_key=***&amp;region=***"), since keys and tokens travel there.
/// </summary>
public static class UrlRedaction
{
    public const string Mask = "***";

    /// <summary><paramref name="text"/> with every URL in it redacted; the same instance when there is none.</summary>
    public static string Redact(string text)
    {
        var marker = text.IndexOf("://", StringComparison.Ordinal);
        if (marker < 0)
        {
            return text;
        }

        var result = new StringBuilder(text.Length);
        var copied = 0;
        while (marker >= 0)
        {
            var end = UrlEnd(text, marker + 3);
            result.Append(text, copied, marker + 3 - copied);
            AppendRedacted(result, text, marker + 3, end);
            copied = end;
            marker = end < text.Length ? text.IndexOf("://", end, StringComparison.Ordinal) : -1;
        }

        result.Append(text, copied, text.Length - copied);
        return result.ToString();
    }

    // From the authority to the end of the URL: user-info dropped, query values masked, path and fragment kept.
    private static void AppendRedacted(StringBuilder into, string text, int start, int end)
    {
        var authorityEnd = IndexOfAny(text, start, end, '/', '?', '#');
        var at = text.LastIndexOf('@', authorityEnd - 1, authorityEnd - start);
        var host = at < 0 ? start : at + 1;
        var query = IndexOfAny(text, host, end, '?', '#');
        if (query >= end || text[query] != '?')
        {
            into.Append(text, host, end - host);
            return;
        }

        into.Append(text, host, query + 1 - host);
        var fragment = IndexOfAny(text, query, end, '#');
        var piece = query + 1;
        while (piece < fragment)
        {
            var next = IndexOfAny(text, piece, fragment, '&', ';');
            var equals = IndexOfAny(text, piece, next, '=');
            if (equals < next)
            {
                into.Append(text, piece, equals + 1 - piece).Append(Mask);
            }
            else if (next > piece)
            {
                into.Append(Mask);
            }

            if (next < fragment)
            {
                into.Append(text[next]);
            }

            piece = next + 1;
        }

        into.Append(text, fragment, end - fragment);
    }

    // A URL runs to white space or a quote or bracket; a full stop or comma at its very end belongs to the sentence.
    private static int UrlEnd(string text, int from)
    {
        var end = from;
        while (end < text.Length && !char.IsWhiteSpace(text[end]) && text[end] is not ('"' or '\'' or '<' or '>' or '(' or ')'))
        {
            end++;
        }

        while (end > from && text[end - 1] is '.' or ',' or ';' or ':')
        {
            end--;
        }

        return end;
    }

    private static int IndexOfAny(string text, int from, int end, params char[] chars)
    {
        var i = text.IndexOfAny(chars, from, end - from);
        return i < 0 ? end : i;
    }
}
