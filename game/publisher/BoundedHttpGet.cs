/*
 * Downloads one resource into memory and reports the outcome as a Fetched: the bytes with a null
 * problem, or null bytes with a short problem text. FetchAsync sends a request per hop until a
 * response is no redirect, then checks its status and declared length and hands the body to
 * ReadBoundedAsync, which counts what really arrives. Timeouts, failed requests and broken
 * connections become problem texts, while cancellation by the caller leaves as an exception. An
 * instance holds just its two limits; handler, client and deadline belong to one call.
 */
using System.Globalization;
using System.Net;
using System.Net.Http;

namespace QuorvelGames;

/// <summary>
/// One GET with a deadline for the whole exchange (connect, redirects, headers and body) and a size limit.
/// Redirects are followed by hand, at most <see cref="MaxRedirects"/>, and only to http(s); the credentials
/// stay with the first host.
/// </summary>
internal sealed class BoundedHttpGet
{
    public const int MaxRedirects = 3;

    private readonly TimeSpan _timeout;
    private readonly int _maxBytes;

    public BoundedHttpGet(TimeSpan timeout, int maxBytes)
    {
        _timeout = timeout;
        _maxBytes = maxBytes;
    }

    public async Task<Fetched> FetchAsync(HttpEndpoint endpoint, CancellationToken cancel)
    {
        // Fires on the caller's cancel or on the timeout, whichever comes first; the catch below
        // tells them apart by looking at the caller's token.
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(_timeout);
        using var handler = new SocketsHttpHandler { ConnectTimeout = _timeout, AllowAutoRedirect = false };
        // The client's own timeout would stop counting once the headers are in, so it is off and
        // the deadline token covers the body too.
        using var client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        var uri = endpoint.Uri;
        var authorization = endpoint.Authorization;
        try
        {
            for (var hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                request.Headers.Authorization = authorization;
                // Returning at the headers keeps the body from being buffered before the size
                // checks can refuse it.
                using var response = await client
                    .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token)
                    .ConfigureAwait(false);
                if (IsRedirect(response.StatusCode))
                {
                    var next = response.Headers.Location;
                    if (next == null)
                    {
                        return new Fetched(null, "HTTP " + Code(response.StatusCode) + " without a Location");
                    }

                    // A relative Location counts from the current hop: "new.json" seen at
                    // /a/old.json gives /a/new.json.
                    next = next.IsAbsoluteUri ? next : new Uri(uri, next);
                    if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                    {
                        return new Fetched(null, "redirected to a " + next.Scheme + ": URL, which is not followed");
                    }

                    // hop equals the redirects already followed: hops 0, 1 and 2 may move on, and
                    // a redirect at hop 3, the fourth request, ends the fetch.
                    if (hop >= MaxRedirects)
                    {
                        return new Fetched(null, "more than " + MaxRedirects.ToString(CultureInfo.InvariantCulture) + " redirects");
                    }

                    uri = next;
                    // Dropped at the first redirect, even one that stays on the same host.
                    authorization = null;
                    continue;
                }

                if (!response.IsSuccessStatusCode)
                {
                    return new Fetched(null, "HTTP " + Code(response.StatusCode));
                }

                // With no declared length this comparison is false, and the limit is enforced
                // while reading.
                if (response.Content.Headers.ContentLength > _maxBytes)
                {
                    return new Fetched(null, "larger than " + RemoteConfigLoader.SizeText(_maxBytes));
                }

                var body = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
                await using (body.ConfigureAwait(false))
                {
                    return await ReadBoundedAsync(body, deadline.Token).ConfigureAwait(false);
                }
            }
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new Fetched(null, "no answer within " + _timeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s");
        }
        catch (HttpRequestException e)
        {
            // The exception text can quote the URL; the error kind says enough.
            return new Fetched(null, "request failed: " + e.HttpRequestError + StatusText(e.StatusCode));
        }
        catch (IOException)
        {
            return new Fetched(null, "connection broken while reading");
        }
    }

    private async Task<Fetched> ReadBoundedAsync(Stream body, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var read = await body.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0)
            {
                return new Fetched(buffer.ToArray(), null);
            }

            // Tested before writing, so the buffer never exceeds the limit; a body of exactly
            // _maxBytes passes.
            if (buffer.Length + read > _maxBytes)
            {
                return new Fetched(null, "larger than " + RemoteConfigLoader.SizeText(_maxBytes));
            }

            buffer.Write(chunk, 0, read);
        }
    }

    /// <summary>
    /// Other 3xx codes, such as 304, are reported as plain HTTP failures.
    /// </summary>
    private static bool IsRedirect(HttpStatusCode code)
        => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static string Code(HttpStatusCode code) => ((int)code).ToString(CultureInfo.InvariantCulture);

    private static string StatusText(HttpStatusCode? code)
        => code == null ? string.Empty : " (HTTP " + ((int)code.Value).ToString(CultureInfo.InvariantCulture) + ")";
}
