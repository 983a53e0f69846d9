using System.Buffers;
using System.Text.Json;
using Relay.Platform.Logging;

namespace QuorvelGames;

/// <summary>
/// Takes events from the game's thread without blocking or allocating (a lock-free ring of records made ahead), and
/// on a writer thread turns them into JSON lines, logs them when asked, appends them to the durable queue and wakes
/// the sender.
/// </summary>
internal sealed class AnalyticsPipeline : IDisposable
{
    private readonly RecordRing _incoming;
    private readonly AutoResetEvent _wake = new(false);
    private readonly object _progress = new();
    private readonly TessalyOptions _options;
    private readonly Log _log;
    private readonly AnalyticsQueue _queue;
    private readonly AnalyticsSender? _sender;
    private readonly Thread _writer;
    private long _handedIn;
    private long _handled;
    private int _pending;
    private long _droppedInMemory;
    private volatile bool _stopping;

    public AnalyticsPipeline(TessalyOptions options)
    {
        _options = options;
        _incoming = new RecordRing(Math.Max(1, options.MaxQueuedEvents));
        _log = options.Log ?? new Log();
        _queue = AnalyticsQueue.Open(options.QueuePath, options.MaxQueuedEvents, _log);
        if (options.Endpoint != null)
        {
            var endpoint = HttpEndpoint.TryParse(options.Endpoint);
            if (endpoint == null)
            {
                _log.Error("Analytics: endpoint " + HttpEndpoint.Redact(options.Endpoint) + " is not an http(s) URL; events are only queued.");
            }
            else
            {
                _sender = new AnalyticsSender(_queue, endpoint, options, _log);
            }
        }

        _writer = new Thread(RunWriter) { IsBackground = true, Name = "Analytics writer" };
        _writer.Start();
        _sender?.Wake();
    }

    public int QueuedCount => _queue.Count;

    public long DroppedCount => _queue.Dropped + Interlocked.Read(ref _droppedInMemory);

    public int BatchesSent => _sender?.BatchesSent ?? 0;

    public void Enqueue(AnalyticsEvent e)
    {
        var record = EventRecord.From(e);
        Enqueue(in record);
    }

    /// <summary>Called on the game's thread: no I/O, no lock, no wait, no allocation.</summary>
    public void Enqueue(in EventRecord record)
    {
        // Only a stalled writer (a hung disk) lets this grow; past the queue's bound the oldest go.
        if (Interlocked.Increment(ref _pending) > _options.MaxQueuedEvents && _incoming.TryDequeue(out _))
        {
            Interlocked.Decrement(ref _pending);
            Interlocked.Increment(ref _droppedInMemory);
        }

        // The ring holds the bound, so only producers racing past a full ring can miss it: counted as dropped.
        if (!_incoming.TryEnqueue(in record))
        {
            Interlocked.Decrement(ref _pending);
            Interlocked.Increment(ref _droppedInMemory);
        }

        Interlocked.Increment(ref _handedIn);
        _wake.Set();
    }

    /// <summary>Waits until every event handed in before this call is on disk (or in the memory queue).</summary>
    public bool Flush(TimeSpan timeout)
    {
        var target = Interlocked.Read(ref _handedIn);
        _wake.Set();
        var deadline = DateTime.UtcNow + timeout;
        lock (_progress)
        {
            // Events dropped before the writer saw them count as handled.
            while (_handled + Interlocked.Read(ref _droppedInMemory) < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !_writer.IsAlive)
                {
                    return false;
                }

                Monitor.Wait(_progress, left);
            }
        }

        return true;
    }

    /// <summary>Flushes, then waits until the sender has emptied the queue.</summary>
    public bool WaitUntilSent(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        if (!Flush(timeout))
        {
            return false;
        }

        while (_queue.Count > 0)
        {
            if (_sender == null || DateTime.UtcNow >= deadline)
            {
                return false;
            }

            _sender.Wake();
            Thread.Sleep(10);
        }

        return true;
    }

    public void Dispose()
    {
        _stopping = true;
        _wake.Set();
        if (!_writer.Join(TimeSpan.FromSeconds(5)))
        {
            _log.Error("Analytics: the writer did not stop in time; the last events may not be on disk.");
        }

        _sender?.Dispose();
        _queue.Dispose();
    }

    private void RunWriter()
    {
        // Made once for the thread's life: a batch of lines is written into the same buffers every time.
        var lines = new ArrayBufferWriter<byte>(16 * 1024);
        var lengths = new List<int>(500);
        using var json = new Utf8JsonWriter(lines);
        var failed = false;
        while (true)
        {
            _wake.WaitOne();
            while (!_incoming.IsEmpty)
            {
                lines.ResetWrittenCount();
                lengths.Clear();
                try
                {
                    WriteBatch(lines, lengths, json);
                }
                catch (Exception e)
                {
                    // An exception escaping a background thread would end the game; lose the batch, not the game.
                    if (!failed)
                    {
                        failed = true;
                        _log.Error("Analytics: could not queue events (" + e.GetType().Name + ": " + e.Message + ").");
                    }
                }

                MarkHandled(lengths.Count);
            }

            if (_stopping && _incoming.IsEmpty)
            {
                return;
            }
        }
    }

    private void WriteBatch(ArrayBufferWriter<byte> lines, List<int> lengths, Utf8JsonWriter json)
    {
        while (lengths.Count < 500 && _incoming.TryDequeue(out var record))
        {
            Interlocked.Decrement(ref _pending);
            if (_options.LogEvents)
            {
                _log.Info("Analytics: " + new AnalyticsEvent(in record));
            }

            var before = lines.WrittenCount;
            json.Reset(lines);
            AnalyticsEventJson.Write(in record, json);
            lengths.Add(lines.WrittenCount - before);
        }

        _queue.Append(lines.WrittenSpan, lengths);
        _sender?.Wake();
    }

    private void MarkHandled(int count)
    {
        lock (_progress)
        {
            _handled += count;
            Monitor.PulseAll(_progress);
        }
    }
}
