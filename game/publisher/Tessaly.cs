using Relay.Platform.Logging;

namespace QuorvelGames;

/// <summary>
/// The publisher SDK's analytics facade. Calls are fire and forget: each becomes an <see cref="AnalyticsEvent"/>
/// handed to the in-memory recorders and sinks at once and, once <see cref="Configure"/> was called, to a background
/// writer that queues it durably and a sender that uploads it. Without configuration nothing touches disk or network.
/// </summary>
public static class Tessaly
{
    /// <summary>How many events <see cref="Recorded"/> keeps.</summary>
    public const int RecordedCapacity = 10_000;

    private static readonly object s_setupGate = new();
    private static readonly AsyncLocal<RecordScope?> s_scope = new();
    private static readonly AsyncLocal<bool> s_muted = new();
    // Made whole up front, so a long session records without growing it.
    private static readonly AnalyticsRecorder s_session = new(RecordedCapacity, RecordedCapacity);
    private static volatile IAnalyticsSink[] s_sinks = [];
    private static volatile AnalyticsPipeline? s_pipeline;
    private static Log s_log = new();
    private static string s_sessionId = NewSessionId();

    public static string SessionId => s_sessionId;

    public static bool IsConfigured => s_pipeline != null;

    /// <summary>Events of this session, oldest first (the last <see cref="RecordedCapacity"/>), across all threads.</summary>
    public static IReadOnlyList<AnalyticsEvent> Recorded => s_session.Events;

    /// <summary>Events waiting in the durable queue (0 when not configured).</summary>
    public static int QueuedCount => s_pipeline?.QueuedCount ?? 0;

    /// <summary>Events dropped because the queue was full.</summary>
    public static long DroppedCount => s_pipeline?.DroppedCount ?? 0;

    /// <summary>Batches the collector accepted since <see cref="Configure"/>.</summary>
    public static int BatchesSent => s_pipeline?.BatchesSent ?? 0;

    public static void LevelStarted(int level, Params p) => Emit(AnalyticsKind.LevelStarted, "level_started", level, p);

    public static void LevelCompleted(int level, Params p) => Emit(AnalyticsKind.LevelCompleted, "level_completed", level, p);

    public static void LevelFailed(int level, Params p) => Emit(AnalyticsKind.LevelFailed, "level_failed", level, p);

    /// <summary>An event with parameters; a builder kept and refilled by the caller (<see cref="Params.Clear"/>) makes the call allocation-free.</summary>
    public static void Event(string type, int level, Params? p = null) => Emit(AnalyticsKind.Event, type, level, p);

    public static void Transaction(string type, int level, long amount, long finalAmount, string source)
    {
        var record = new EventRecord(AnalyticsKind.Transaction, "transaction", level, s_sessionId)
        {
            Currency = type,
            Amount = amount,
            FinalAmount = finalAmount,
            Source = source,
        };
        Emit(in record);
    }

    /// <summary>
    /// Starts a recorder that sees the calls made on this thread and the async flow it starts, and no other:
    /// tests running in parallel each see only their own events. Dispose it to stop recording.
    /// </summary>
    public static AnalyticsRecorder Record()
    {
        var parent = s_scope.Value;
        RecordScope? scope = null;
        var recorder = new AnalyticsRecorder(int.MaxValue, AnalyticsRecorder.FirstSize, r =>
        {
            // Ends the scope when this flow still has it; a recorder disposed elsewhere just stops recording.
            if (ReferenceEquals(s_scope.Value, scope))
            {
                s_scope.Value = parent;
            }
        });
        scope = new RecordScope(recorder, parent);
        s_scope.Value = scope;
        return recorder;
    }

    /// <summary>Adds a sink that receives every event from every thread.</summary>
    public static void AddSink(IAnalyticsSink sink)
    {
        lock (s_setupGate)
        {
            s_sinks = [.. s_sinks, sink];
        }
    }

    public static void RemoveSink(IAnalyticsSink sink)
    {
        lock (s_setupGate)
        {
            var list = new List<IAnalyticsSink>(s_sinks);
            list.Remove(sink);
            s_sinks = list.ToArray();
        }
    }

    public static void ClearRecorded() => s_session.Clear();

    /// <summary>
    /// Sets up queuing (and sending, with an endpoint) and starts a new session; a previous setup is shut down
    /// first. Events queued by an earlier run are loaded and sent.
    /// </summary>
    public static void Configure(TessalyOptions options)
    {
        lock (s_setupGate)
        {
            StopLocked();
            s_log = options.Log ?? new Log();
            s_sessionId = NewSessionId();
            s_pipeline = new AnalyticsPipeline(options);
        }
    }

    /// <summary>Waits until every event so far is in the durable queue; false on time-out.</summary>
    public static bool Flush(TimeSpan? timeout = null)
        => s_pipeline?.Flush(timeout ?? TimeSpan.FromSeconds(5)) ?? true;

    /// <summary>Waits until every event so far has been uploaded; false on time-out or without an endpoint.</summary>
    public static bool WaitUntilSent(TimeSpan timeout)
        => s_pipeline?.WaitUntilSent(timeout) ?? true;

    /// <summary>Flushes the queue to disk and stops the threads; afterwards events are only recorded in memory.</summary>
    public static void Shutdown()
    {
        lock (s_setupGate)
        {
            StopLocked();
        }
    }

    private static void StopLocked()
    {
        var pipeline = s_pipeline;
        s_pipeline = null;
        pipeline?.Dispose();
    }

    private static void Emit(AnalyticsKind kind, string name, int level, Params? p)
    {
        var record = new EventRecord(kind, name, level, s_sessionId);
        record.SetParams(p?.Pairs);
        Emit(in record);
    }

    /// <summary>
    /// Drops every call made on this thread, and in the async flow it starts, until disposed: nobody played what a
    /// rehearsal plays, so nothing of it is recorded, queued or sent.
    /// </summary>
    public static IDisposable Mute()
    {
        var was = s_muted.Value;
        s_muted.Value = true;
        return new MuteScope(was);
    }

    private static void Emit(in EventRecord record)
    {
        if (s_muted.Value)
        {
            return;
        }

        s_session.Add(in record);
        for (var scope = s_scope.Value; scope != null; scope = scope.Parent)
        {
            scope.Recorder.Add(in record);
        }

        var sinks = s_sinks;
        if (sinks.Length > 0)
        {
            // Sinks take objects: made once for them all, only when there are any.
            var e = new AnalyticsEvent(in record);
            for (var i = 0; i < sinks.Length; i++)
            {
                try
                {
                    sinks[i].OnEvent(e);
                }
                catch (Exception ex)
                {
                    // Analytics never fails the game.
                    s_log.Error("Analytics: a sink threw " + ex.GetType().Name + ": " + ex.Message);
                }
            }
        }

        s_pipeline?.Enqueue(in record);
    }

    private static string NewSessionId() => Guid.NewGuid().ToString("N");

    private sealed record RecordScope(AnalyticsRecorder Recorder, RecordScope? Parent);

    private sealed class MuteScope(bool was) : IDisposable
    {
        public void Dispose() => s_muted.Value = was;
    }
}
