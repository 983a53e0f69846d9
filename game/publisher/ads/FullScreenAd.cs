using Relay.Platform.Mediation;

namespace QuorvelGames;

/// <summary>One interstitial or rewarded video the house mediation was asked to show, from the request to its close.</summary>
public sealed class FullScreenAd
{
    internal FullScreenAd(AdFormat format, string adUnit, float duration, int creative)
    {
        Format = format;
        AdUnit = adUnit;
        Duration = duration;
        Creative = creative;
    }

    public AdFormat Format { get; }

    public string AdUnit { get; }

    /// <summary>Seconds it plays before it may be closed (and, for a rewarded video, before the reward).</summary>
    public float Duration { get; }

    public int Creative { get; }

    /// <summary>Real seconds it has been on screen.</summary>
    public float Elapsed { get; internal set; }

    /// <summary>True from the frame it is drawn.</summary>
    public bool OnScreen { get; internal set; }

    public bool RewardGranted { get; internal set; }

    public float Remaining => MathF.Max(0f, Duration - Elapsed);

    public bool CanClose => OnScreen && Elapsed >= Duration;

    /// <summary>A rewarded video may be skipped (without its reward) until the reward is granted.</summary>
    public bool CanSkip => OnScreen && Format == AdFormat.RewardedVideo && !RewardGranted;

    /// <summary>Will fail to play at its first update.</summary>
    internal bool FailsToPlay { get; init; }

    /// <summary>Never appears and never answers (a stuck network), until cancelled.</summary>
    internal bool Swallowed { get; init; }
}
