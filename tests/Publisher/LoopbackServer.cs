/*
 * Serves HTTP requests on the loopback address for tests and records each one before answering it.
 * The constructor binds a port and starts LoopAsync, which accepts requests and gives each its own
 * AnswerAsync task, so a slow handler does not hold up the next request. AnswerAsync reads the
 * body, queues a SeenRequest, asks the handler for an answer and writes it. Dispose cancels the
 * shared token and stops the listener, which ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Relay.Tests.Publisher;

/// <summary>One request as the loopback server saw it.</summary>
public sealed record SeenRequest(string Method, string Path, string? Authorization, string Body);

/// <summary>
/// An HTTP server on 127.0.0.1 and a free port, answering with a test's handler. A 3xx answer's body is sent as
/// its Location header instead.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly Func<SeenRequest, int, Task<(int Status, string Body)>> _handler;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    /// <summary>
    /// Answers run in parallel, so this changes only through Interlocked.
    /// </summary>
    private int _count;

    /// <param name="handler">Gets the request and its 0-based number; returns status and body.</param>
    public LoopbackServer(Func<SeenRequest, int, Task<(int Status, string Body)>> handler)
    {
        _handler = handler;
        _listener = StartOnFreePort(out var port);
        Url = "http://127.0.0.1:" + port + "/";
        // Started last, because the loop needs the listener and the handler set above.
        _loop = Task.Run(LoopAsync);
    }

    public LoopbackServer(Func<SeenRequest, int, (int Status, string Body)> handler)
        : this((r, n) => Task.FromResult(handler(r, n)))
    {
    }

    public string Url { get; }

    public ConcurrentQueue<SeenRequest> Requests { get; } = new();

    /// <summary>
    /// Cancelled at the start of Dispose, so a handler that waits on it can end early.
    /// </summary>
    public CancellationToken Stopping => _stop.Token;

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }

        // Waits for the accept loop only, and at most 2 seconds; answers still running are not
        // awaited.
        _loop.Wait(TimeSpan.FromSeconds(2));
    }

    private static HttpListener StartOnFreePort(out int port)
    {
        for (var attempt = 0; ; attempt++)
        {
            // Port 0 lets the system pick a free port, whose number the HttpListener prefix needs.
            // Another process can take it between the probe's stop and the listener's start, so a
            // failed start tries a new port; the sixth failure is thrown to the caller.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var listener = new HttpListener();
            listener.Prefixes.Add("http://127.0.0.1:" + port + "/");
            try
            {
                listener.Start();
                return listener;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
            }
        }
    }

    private async Task LoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopping the listener makes the pending accept throw, so this is the usual way
                // out.
                return;
            }

            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        try
        {
            string body;
            using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
            {
                body = await reader.ReadToEndAsync().ConfigureAwait(false);
            }

            var seen = new SeenRequest(
                context.Request.HttpMethod, context.Request.Url!.AbsolutePath, context.Request.Headers["Authorization"], body);
            Requests.Enqueue(seen);
            // Increment returns the new count, so subtracting 1 numbers the first request 0.
            var (status, text) = await _handler(seen, Interlocked.Increment(ref _count) - 1).ConfigureAwait(false);
            if (status is >= 300 and < 400)
            {
                context.Response.RedirectLocation = text;
                text = string.Empty;
            }

            var bytes = Encoding.UTF8.GetBytes(text);
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json";
            // Counted in encoded bytes, as a character may take more than one.
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes, _stop.Token).ConfigureAwait(false);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException or OperationCanceledException)
        {
            context.Response.Abort();
        }
    }
}
