namespace QuorvelGames;

/// <summary>
/// How the house mediation behaves: how long it takes to start and to load, how often it fills, fails or never
/// answers, how it backs off, and how long its advertisements run. Tests turn these to make every path happen.
/// </summary>
public sealed class MediationSettings
{
    public float InitDelaySeconds { get; init; } = 0.5f;

    /// <summary>Time one ad unit takes to answer a load request.</summary>
    public float LoadDelaySeconds { get; init; } = 1f;

    /// <summary>Share of load requests that come back with an advertisement (0..1).</summary>
    public float FillRate { get; init; } = 1f;

    /// <summary>Share of shows that fail to play (0..1).</summary>
    public float FailureRate { get; init; }

    /// <summary>Share of shows that are swallowed without any answer (0..1); the wrapper's watchdog ends them.</summary>
    public float HangRate { get; init; }

    /// <summary>Waits before the whole chain of ad units is tried again, one per failed round (the last repeats).</summary>
    public IReadOnlyList<float> RetryDelaysSeconds { get; init; } = new[] { 2f, 4f, 8f, 16f, 32f };

    public float InterstitialSeconds { get; init; } = 5f;

    public float RewardedSeconds { get; init; } = 10f;

    /// <summary>How long the wrapper waits for a show to be answered (on screen or failed) before it gives up.</summary>
    public float AnswerTimeoutSeconds { get; init; } = 8f;

    /// <summary>Seed of the fill and failure draws; 0 picks one from the clock.</summary>
    public ulong Seed { get; init; }

    public float RetryDelay(int failedRounds)
    {
        var delays = RetryDelaysSeconds;
        if (delays.Count == 0)
        {
            return 30f;
        }

        return delays[Math.Clamp(failedRounds - 1, 0, delays.Count - 1)];
    }
}
