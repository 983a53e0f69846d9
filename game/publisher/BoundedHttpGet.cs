using System.Globalization;
using System.Net;
using System.Net.Http;

namespace QuorvelGames;

/// <summary>One GET with a deadline for the whole exchange (connect, headers and body) and a size limit.</summary>
internal sealed class BoundedHttpGet
{
    private readonly TimeSpan _timeout;
    private readonly int _maxBytes;

    public BoundedHttpGet(TimeSpan timeout, int maxBytes)
    {
        _timeout = timeout;
        _maxBytes = maxBytes;
    }

    public async Task<Fetched> FetchAsync(HttpEndpoint endpoint, CancellationToken cancel)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(_timeout);
        using var handler = new SocketsHttpHandler { ConnectTimeout = _timeout, MaxAutomaticRedirections = 3 };
        using var client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        using var request = new HttpRequestMessage(HttpMethod.Get, endpoint.Uri);
        request.Headers.Authorization = endpoint.Authorization;
        try
        {
            using var response = await client
                .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token)
                .ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return new Fetched(null, "HTTP " + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture));
            }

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

            if (buffer.Length + read > _maxBytes)
            {
                return new Fetched(null, "larger than " + RemoteConfigLoader.SizeText(_maxBytes));
            }

            buffer.Write(chunk, 0, read);
        }
    }

    private static string StatusText(HttpStatusCode? code)
        => code == null ? string.Empty : " (HTTP " + ((int)code.Value).ToString(CultureInfo.InvariantCulture) + ")";
}
