using System.Net.Http.Headers;
using System.Text;
using Relay.Platform.Logging;

namespace QuorvelGames;

/// <summary>
/// An http(s) URL from the command line or environment. Credentials written into the URL ("user:pass@host")
/// are sent as a Basic authorization header, never as part of the request line; neither they nor query values appear in log text.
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

    public string ForLog => Redact(Uri.ToString());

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

    /// <summary>URL-like text fit for a log or a message: no user-info, no query values; even when it does not parse.</summary>
    public static string Redact(string text) => UrlRedaction.Redact(text);
}
