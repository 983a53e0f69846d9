using System.Net.Http.Headers;
using System.Text;

namespace QuorvelGames;

/// <summary>
/// An http(s) URL from the command line or environment. Credentials written into the URL ("user:pass@host")
/// are sent as a Basic authorization header, never as part of the request line, and never appear in log text.
/// </summary>
internal sealed class HttpEndpoint
{
    private HttpEndpoint(Uri uri, AuthenticationHeaderValue? authorization)
    {
        Uri = uri;
        Authorization = authorization;
    }

    /// <summary>The URL without its user-info part.</summary>
    public Uri Uri { get; }

    public AuthenticationHeaderValue? Authorization { get; }

    public string ForLog => Uri.ToString();

    public static bool LooksLikeUrl(string text)
        => text.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
            || text.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    public static HttpEndpoint? TryParse(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            return null;
        }

        if (string.IsNullOrEmpty(uri.UserInfo))
        {
            return new HttpEndpoint(uri, null);
        }

        var userInfo = uri.UserInfo;
        var colon = userInfo.IndexOf(':');
        var user = Uri.UnescapeDataString(colon < 0 ? userInfo : userInfo.Substring(0, colon));
        var password = colon < 0 ? string.Empty : Uri.UnescapeDataString(userInfo.Substring(colon + 1));
        var token = Convert.ToBase64String(Encoding.UTF8.GetBytes(user + ":" + password));
        var bare = new UriBuilder(uri) { UserName = string.Empty, Password = string.Empty }.Uri;
        return new HttpEndpoint(bare, new AuthenticationHeaderValue("Basic", token));
    }

    /// <summary>Removes any "user:pass@" from URL-like text so it can be logged, even when it does not parse.</summary>
    public static string Redact(string text)
    {
        var scheme = text.IndexOf("://", StringComparison.Ordinal);
        if (scheme < 0)
        {
            return text;
        }

        var start = scheme + 3;
        var end = text.IndexOfAny(['/', '?', '#'], start);
        if (end < 0)
        {
            end = text.Length;
        }

        var at = text.LastIndexOf('@', end - 1, end - start);
        return at < 0 ? text : text.Substring(0, start) + text.Substring(at + 1);
    }
}
