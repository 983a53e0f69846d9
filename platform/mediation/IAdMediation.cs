namespace Relay.Platform.Mediation;

/// <summary>
/// An advertisement mediation platform as the publisher's wrapper drives it: it starts with the game's ad units,
/// loads and shows full-screen formats and the banner, and reports each step by ad unit. Time is its own real
/// seconds (<see cref="Now"/>), advanced by whoever runs it; <see cref="Updated"/> follows each advance.
/// </summary>
public interface IAdMediation
{
    event Action<string>? Initialized;

    event Action<string, float>? AdLoaded;

    event Action<string>? InterstitialDisplayed;

    event Action<string>? InterstitialClicked;

    event Action<string>? InterstitialHidden;

    event Action<string>? InterstitialDisplayFailed;

    event Action<string>? RewardedDisplayed;

    event Action<string>? RewardedClicked;

    event Action<string>? RewardedRewarded;

    event Action<string>? RewardedHidden;

    event Action<string>? RewardedDisplayFailed;

    event Action<string>? BannerClicked;

    event Action? Updated;

    /// <summary>Real seconds the platform has run for.</summary>
    double Now { get; }

    /// <summary>How long a show may go unanswered (neither on screen nor failed) before the wrapper withdraws it.</summary>
    float AnswerTimeoutSeconds { get; }

    /// <summary>Starts (or restarts) with the game's ad units; <see cref="Initialized"/> follows when it is ready.</summary>
    void Initialize(IReadOnlyList<string> rewarded, IReadOnlyList<string> banner, IReadOnlyList<string> interstitial);

    bool IsReady(AdFormat format);

    /// <summary>Shows the loaded full-screen advertisement; one that cannot be shown reports a display failure.</summary>
    void Show(AdFormat format);

    /// <summary>Withdraws the pending show of a format without any notification; true when there was one.</summary>
    bool Cancel(AdFormat format);

    void LoadBanner();

    void ShowBanner();

    void HideBanner();

    /// <summary>Loads a fresh banner for one of the banner ad units; the current one stays up meanwhile.</summary>
    void RefreshBanner(string adUnit);
}
