using Relay.Platform.Logging;

namespace QuorvelGames;

/// <summary>How <see cref="Tessaly.Configure"/> sets up queuing and sending.</summary>
public sealed class TessalyOptions
{
    public const string QueueFileName = "analytics-queue.jsonl";
    public const string DeadLetterFileName = "analytics-dead-letter.jsonl";

    /// <summary>Folder for the durable queue; null keeps the queue in memory only.</summary>
    public string? DataFolder { get; init; }

    /// <summary>http(s) URL that receives batches; null only queues.</summary>
    public string? Endpoint { get; init; }

    /// <summary>Write one log line per event as it is queued.</summary>
    public bool LogEvents { get; init; }

    public Log? Log { get; init; }

    public int MaxQueuedEvents { get; init; } = 10_000;

    public int BatchSize { get; init; } = 200;

    /// <summary>Wait after new events before sending, so events that come together go in one request.</summary>
    public TimeSpan SendDelay { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>First back-off after a failed upload; it doubles on each further failure up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(2);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromMinutes(5);

    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    public string? QueuePath => DataFolder == null ? null : Path.Combine(DataFolder, QueueFileName);

    /// <summary>Where events the collector refused are kept for inspection; null keeps none.</summary>
    public string? DeadLetterPath => DataFolder == null ? null : Path.Combine(DataFolder, DeadLetterFileName);
}
