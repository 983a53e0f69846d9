using Relay.Platform.Mediation;

namespace QuorvelGames;

/// <summary>
/// The publisher SDK's advertisement wrapper: one per process, in front of the mediation platform. It passes
/// the game's ad units on, turns the platform's rewarded-video notifications into one result per video, and
/// keeps a watchdog on every show: a show that is neither on screen nor failed within the answer time-out is
/// withdrawn, and a rewarded one then reports <see cref="QVRewardedAdResult.Failed"/>, so nobody waits forever.
/// </summary>
public sealed class QVAdvertisementManager
{
    private static QVAdvertisementManager? s_instance;

    private readonly IAdMediation _mediation;
    private Pending _rewarded;
    private Pending _interstitial;

    private QVAdvertisementManager(IAdMediation mediation)
    {
        _mediation = mediation;
        mediation.Initialized += unit => MediationInitialized?.Invoke(unit);
        mediation.AdLoaded += (unit, value) => AdLoaded?.Invoke(unit, value);
        mediation.InterstitialDisplayed += OnInterstitialDisplayed;
        mediation.InterstitialDisplayFailed += _ => _interstitial = default;
        mediation.InterstitialHidden += _ => _interstitial = default;
        mediation.InterstitialClicked += unit => InterstitialTapped?.Invoke(unit);
        mediation.RewardedDisplayed += OnRewardedDisplayed;
        mediation.RewardedRewarded += _ => _rewarded.Rewarded = true;
        mediation.RewardedHidden += _ => Answer(_rewarded.Rewarded ? QVRewardedAdResult.Finished : QVRewardedAdResult.Skipped);
        mediation.RewardedDisplayFailed += _ => Answer(QVRewardedAdResult.Failed);
        mediation.RewardedClicked += unit => RewardedVideoTapped?.Invoke(unit);
        mediation.BannerClicked += unit => BannerTapped?.Invoke(unit);
        mediation.Updated += Watch;
    }

    public static QVAdvertisementManager Instance => s_instance ??= new QVAdvertisementManager(AdNetwork.Mediation);

    /// <summary>Called once after each rewarded video that was asked for.</summary>
    public Action<QVRewardedAdResult>? rewardedAdResultCallback;

    /// <summary>The mediation platform has started; carries the first banner ad unit.</summary>
    public event Action<string>? MediationInitialized;

    /// <summary>An advertisement filled: its ad unit and the revenue it reports.</summary>
    public event Action<string, float>? AdLoaded;

    public event Action<string>? InterstitialShown;

    public event Action<string>? RewardedVideoShown;

    public event Action<string>? RewardedVideoTapped;

    public event Action<string>? InterstitialTapped;

    public event Action<string>? BannerTapped;

    /// <summary>True while a rewarded video is asked for and has not answered.</summary>
    public bool IsRewardedPending => _rewarded.Asked;

    public void init(IReadOnlyList<string> rewardedVideoAdUnits, IReadOnlyList<string> bannerAdUnits, IReadOnlyList<string> interstitialAdUnits)
    {
        _rewarded = default;
        _interstitial = default;
        _mediation.Initialize(rewardedVideoAdUnits, bannerAdUnits, interstitialAdUnits);
    }

    public bool isRewardedVideoAvailable() => !_rewarded.Asked && _mediation.IsReady(AdFormat.RewardedVideo);

    public void showRewardedVideo()
    {
        if (_rewarded.Asked)
        {
            return;
        }

        _rewarded = new Pending(_mediation.Now);
        _mediation.Show(AdFormat.RewardedVideo);
    }

    public bool isInterstitialReady() => !_interstitial.Asked && _mediation.IsReady(AdFormat.Interstitial);

    public void showInterstitial()
    {
        if (_interstitial.Asked || _rewarded.Asked)
        {
            return;
        }

        _interstitial = new Pending(_mediation.Now);
        _mediation.Show(AdFormat.Interstitial);
    }

    public void loadBanner() => _mediation.LoadBanner();

    public void showBanner() => _mediation.ShowBanner();

    public void hideBanner() => _mediation.HideBanner();

    /// <summary>Asks for a fresh banner of one of the banner ad units.</summary>
    public void refreshBanner(string adUnit) => _mediation.RefreshBanner(adUnit);

    /// <summary>Forgets the process-wide wrapper and its mediation (tests start from scratch).</summary>
    internal static void ResetInstance()
    {
        s_instance = null;
        AdNetwork.Reset();
    }

    private void OnInterstitialDisplayed(string unit)
    {
        _interstitial.OnScreen = true;
        InterstitialShown?.Invoke(unit);
    }

    private void OnRewardedDisplayed(string unit)
    {
        _rewarded.OnScreen = true;
        RewardedVideoShown?.Invoke(unit);
    }

    private void Answer(QVRewardedAdResult result)
    {
        if (!_rewarded.Asked)
        {
            return;
        }

        // Cleared first: the callback may ask for the next video at once.
        _rewarded = default;
        rewardedAdResultCallback?.Invoke(result);
    }

    private void Watch()
    {
        var limit = _mediation.AnswerTimeoutSeconds;
        var now = _mediation.Now;
        if (_interstitial.Unanswered(now, limit))
        {
            _interstitial = default;
            _mediation.Cancel(AdFormat.Interstitial);
        }

        if (_rewarded.Unanswered(now, limit))
        {
            _mediation.Cancel(AdFormat.RewardedVideo);
            Answer(QVRewardedAdResult.Failed);
        }
    }

    private struct Pending(double askedAt)
    {
        public readonly bool Asked = true;
        public readonly double AskedAt = askedAt;
        public bool OnScreen;
        public bool Rewarded;

        public readonly bool Unanswered(double now, float limit) => Asked && !OnScreen && now - AskedAt > limit;
    }
}
