using System.Buffers;
using System.Globalization;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using Relay.Platform.Logging;

namespace QuorvelGames;

/// <summary>
/// Background thread that posts the oldest queued events as a JSON batch, {"events":[...]}, and removes them
/// only after a 2xx answer. A backlog goes out batch after batch while the collector accepts them. Failures back
/// off exponentially and the queue keeps everything meanwhile, except a batch the collector calls malformed
/// (a 4xx other than 408 and 429): it is halved until the refused event is found, and that event is set aside
/// in the dead-letter file so it no longer blocks every event behind it.
/// </summary>
internal sealed class AnalyticsSender : IDisposable
{
    private readonly AnalyticsQueue _queue;
    private readonly HttpEndpoint _endpoint;
    private readonly TessalyOptions _options;
    private readonly Log _log;
    private readonly HttpClient _client;
    private readonly AutoResetEvent _wake = new(false);
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _thread;
    private readonly DeadLetters _deadLetters;
    private int _failures;
    private int _batchesSent;

    // Size of the next batch: the full batch size, or less while a refused batch is being halved.
    private int _probe;

    public AnalyticsSender(AnalyticsQueue queue, HttpEndpoint endpoint, TessalyOptions options, Log log)
    {
        _queue = queue;
        _endpoint = endpoint;
        _options = options;
        _log = log;
        _probe = Math.Max(1, options.BatchSize);
        _deadLetters = new DeadLetters(options.DeadLetterPath, log);
        _client = new HttpClient(new SocketsHttpHandler { ConnectTimeout = options.RequestTimeout })
        {
            Timeout = options.RequestTimeout,
        };
        _thread = new Thread(Run) { IsBackground = true, Name = "Analytics sender" };
        _thread.Start();
    }

    /// <summary>Number of batches the collector accepted.</summary>
    public int BatchesSent => Volatile.Read(ref _batchesSent);

    public void Wake()
    {
        try
        {
            _wake.Set();
        }
        catch (ObjectDisposedException)
        {
            // Already stopped: nothing to wake.
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _wake.Set();
        if (!_thread.Join(TimeSpan.FromSeconds(2)))
        {
            // Leave its client and handles alone: disposing them under a running thread would throw there.
            _log.Error("Analytics: the sender did not stop in time; unsent events stay queued.");
            return;
        }

        _client.Dispose();
        _wake.Dispose();
        _stop.Dispose();
    }

    private void Run()
    {
        try
        {
            SendLoop();
        }
        catch (Exception e)
        {
            // An exception escaping a background thread would end the game.
            _log.Error("Analytics: the sender stopped (" + e.GetType().Name + ": " + e.Message + "); events stay queued for the next start.");
        }
    }

    private void SendLoop()
    {
        var body = new ArrayBufferWriter<byte>(64 * 1024);
        var handles = new[] { _wake, _stop.Token.WaitHandle };
        var idle = true;
        while (!_stop.IsCancellationRequested)
        {
            if (_queue.Count == 0)
            {
                WaitHandle.WaitAny(handles);
                idle = true;
                continue;
            }

            // Let events that arrive together go in one request; a backlog goes back to back.
            if (idle && _failures == 0 && _options.SendDelay > TimeSpan.Zero && _stop.Token.WaitHandle.WaitOne(_options.SendDelay))
            {
                break;
            }

            idle = false;
            body.ResetWrittenCount();
            var count = _queue.WriteBatch(_probe, body, out var through);
            if (count == 0)
            {
                continue;
            }

            var (problem, refused) = Post(body.WrittenMemory);
            if (problem == null)
            {
                Delivered(through);
                continue;
            }

            if (_stop.IsCancellationRequested)
            {
                break;
            }

            if (refused)
            {
                Refused(count, through, problem);
                continue;
            }

            _failures++;
            var delay = RetryDelay(_failures);
            if (_failures == 1)
            {
                _log.Error("Analytics: upload to " + _endpoint.ForLog + " failed (" + problem + "); retrying with back-off, first in "
                    + delay.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s.");
            }

            _stop.Token.WaitHandle.WaitOne(delay);
        }
    }

    private void Delivered(long through)
    {
        // Said before the batch leaves the queue, so whoever waits for an empty queue also sees the line.
        if (_failures > 0)
        {
            _log.Info("Analytics: uploads to " + _endpoint.ForLog + " work again.");
        }

        _failures = 0;
        _queue.RemoveThrough(through);
        Interlocked.Increment(ref _batchesSent);

        // After halving, grow back so good events behind the refused one go in full batches again.
        _probe = Math.Min(_options.BatchSize, _probe * 2);
    }

    private void Refused(int count, long through, string problem)
    {
        if (count > 1)
        {
            _probe = (count + 1) / 2;
            return;
        }

        // Dropped meanwhile (a full queue), it is gone anyway.
        if (_queue.TryPeek(through - 1, out var refused))
        {
            _deadLetters.Add(refused, _endpoint.ForLog, problem);
        }

        _queue.RemoveThrough(through);
        _probe = _options.BatchSize;
    }

    private TimeSpan RetryDelay(int failures)
    {
        var ms = _options.RetryDelay.TotalMilliseconds * Math.Pow(2, Math.Min(failures - 1, 30));
        return TimeSpan.FromMilliseconds(Math.Min(ms, _options.MaxRetryDelay.TotalMilliseconds));
    }

    /// <summary>Posts the body (sent before this returns, so its buffer may be reused); null when accepted; otherwise the problem, and whether the collector refused the request itself.</summary>
    private (string? Problem, bool Refused) Post(ReadOnlyMemory<byte> body)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, _endpoint.Uri);
            request.Headers.Authorization = _endpoint.Authorization;
            request.Content = new ReadOnlyMemoryContent(body);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
            using var response = _client.Send(request, _stop.Token);
            var status = (int)response.StatusCode;
            return response.IsSuccessStatusCode
                ? (null, false)
                : ("HTTP " + status.ToString(CultureInfo.InvariantCulture), IsRefusal(status));
        }
        catch (OperationCanceledException)
        {
            return (_stop.IsCancellationRequested ? "stopped" : "no answer within the request timeout", false);
        }
        catch (HttpRequestException e)
        {
            return ("request failed: " + e.HttpRequestError, false);
        }
        catch (IOException)
        {
            return ("connection broken", false);
        }
    }

    // A 4xx says the request itself is wrong and sending it again cannot help; 408 (timeout) and 429 (too many
    // requests) say "later" and are retried like any failure.
    private static bool IsRefusal(int status) => status is >= 400 and < 500 and not 408 and not 429;
}
