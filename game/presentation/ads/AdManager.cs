/*
 * Runs the game's advertisements while show_ads is on, from pacing to reporting. OnCreate starts
 * the mediation and subscribes to its events; requests then go out through ShowInterstitial and
 * ShowRewarded, and the outcome comes back through the subscribed handlers, which restart the
 * pacing clock, bring the banner back and pay or release the end screen. The wish for a banner is
 * kept apart from its being shown, so a temporary hide can be undone later. Event levels come from
 * the stored count of wins, which a win has already advanced, hence the flags that report one
 * level lower.
 */
using Relay.Platform.Core;
using Relay.Platform.Logging;
using Relay.Platform.Rendering;

namespace QuorvelGames;

/// <summary>
/// Decides when advertisements may show: interstitials paced by real time since the last advertisement and
/// by won levels, the banner kept in step with what is on screen and with the window's focus, and rewarded
/// videos whose result becomes the end screen's reward (or gives its buttons back). Every pacing value is a
/// tunable read at each use.
/// </summary>
public sealed class AdManager : Component
{
    private readonly List<string> _bannerAdUnits;
    private readonly List<string> _interstitialAdUnits;
    private readonly List<string> _rewardedVideoAdUnits;
    private readonly List<string> _rewardedRichMediaAdUnits;

    /// <summary>The placeholder under the banner; shown while the banner is.</summary>
    public SceneObject? BannerArea;

    /// <summary>
    /// Static, so the wish outlives a scene's manager; OnCreate sets it to true again when
    /// advertisements are on. Hiding for an advertisement or lost focus leaves it alone, which is
    /// how the banner knows to come back.
    /// </summary>
    private static bool mIsBannerNeedsToOpen;
    /// <summary>
    /// Set by LoadBanner when it requests the load. Until then ShowHideBanner records the wish but
    /// makes no call to show or hide.
    /// </summary>
    private bool mBannerLoaded;
    /// <summary>
    /// Real time at which an interstitial was last shown or a rewarded video finished. A failed or
    /// skipped video leaves it unchanged and so does not delay the next interstitial.
    /// </summary>
    private float mLastAdShowedTime;
    /// <summary>
    /// Count of won levels at the last interstitial request, or at the scene's start before there
    /// was one.
    /// </summary>
    private int mLastInterstitialShowLevel;
    public RewardedAdsType rewardedAdsType;
    /// <summary>
    /// Kept from the request until the video's events arrive, so its impression, tap and result
    /// report the same level offset.
    /// </summary>
    private bool mDecreaseRewardedEventLevel;

    /// <summary>
    /// The last unknown name logged. The property may be read often, and this keeps one bad value
    /// from filling the log; a different bad value is logged again.
    /// </summary>
    [NotCopied]
    private string? mReportedPlacement;

    /// <summary>
    /// Records that OnCreate really subscribed. show_ads is read afresh at each use, so its value
    /// at destruction cannot tell whether there are handlers to remove.
    /// </summary>
    [NotCopied]
    private bool mSubscribed;

    public AdManager()
        : this(AdsSettings.Empty)
    {
    }

    /// <summary>The game's own ad unit of each format is the first one configured.</summary>
    public AdManager(AdsSettings settings)
    {
        _bannerAdUnits = First(settings.BannerAdUnits);
        _interstitialAdUnits = First(settings.InterstitialAdUnits);
        _rewardedVideoAdUnits = First(settings.RewardedVideoAdUnits);
        _rewardedRichMediaAdUnits = new List<string>();
    }

    public bool show_ads => RemoteConfig.GetInstance().GetBool("show_ads", false, Log);

    public bool bannerActive => RemoteConfig.GetInstance().GetBool("is_banner_active", false, Log);

    public int adInterval => RemoteConfig.GetInstance().GetInt("ad_interval", 30, TunableRange.NotNegative, Log);

    public int adLevelInterval => RemoteConfig.GetInstance().GetInt("ad_level_interval", 1, TunableRange.NotNegative, Log);

    /// <summary>
    /// Compared with the count of won levels, not the number the player sees: a value of 3 allows
    /// the first interstitial after three wins, when the player is at level 4.
    /// </summary>
    public int interstitialStartLevel => RemoteConfig.GetInstance().GetInt("interstitial_start_level", 0, TunableRange.NotNegative, Log);

    /// <summary>The placement tunable by its exact name; a name of no placement is reported once and reads as level_end.</summary>
    public Interstitial_Placement InterstitialPlacement
    {
        get
        {
            var name = RemoteConfig.GetInstance().Get("interstitial_placement", nameof(Interstitial_Placement.level_end));
            if (string.Equals(name, nameof(Interstitial_Placement.claimx3), StringComparison.Ordinal))
            {
                return Interstitial_Placement.claimx3;
            }

            // The comparison is exact, so "Claimx3" also counts as unknown, is logged and falls
            // through to level_end.
            if (!string.Equals(name, nameof(Interstitial_Placement.level_end), StringComparison.Ordinal) && !string.Equals(name, mReportedPlacement, StringComparison.Ordinal))
            {
                mReportedPlacement = name;
                Log.Error("Ads: interstitial_placement \"" + name + "\" names no placement (level_end or claimx3); level_end is used.");
            }

            return Interstitial_Placement.level_end;
        }
    }

    public IReadOnlyList<string> BannerAdUnits => _bannerAdUnits;

    public IReadOnlyList<string> InterstitialAdUnits => _interstitialAdUnits;

    public IReadOnlyList<string> RewardedVideoAdUnits => _rewardedVideoAdUnits;

    public IReadOnlyList<string> RewardedRichMediaAdUnits => _rewardedRichMediaAdUnits;

    public bool IsRewardedReady => QVAdvertisementManager.Instance.isRewardedVideoAvailable();

    /// <summary>Whether the banner is wanted on screen (shared by every scene of the process).</summary>
    public static bool IsBannerWanted => mIsBannerNeedsToOpen;

    public bool BannerLoaded => mBannerLoaded;

    public float LastAdShowedTime => mLastAdShowedTime;

    public int LastInterstitialShowLevel => mLastInterstitialShowLevel;

    private static int CurrentIndex => LevelManager.Instance.CurrentLevelRawIndex;

    private static EndUI EndScreen => GameManager.Instance.EndUI;

    protected override void OnCreate()
    {
        if (!show_ads)
        {
            return;
        }

        var ads = QVAdvertisementManager.Instance;
        ads.init(_rewardedVideoAdUnits, _bannerAdUnits, _interstitialAdUnits);
        // Assigned, not added like the events below: the result has one receiver, and it pays the
        // reward, so a second call would pay twice.
        ads.rewardedAdResultCallback = RewardedAdResultCallback;
        ads.MediationInitialized += LoadBanner;
        ads.AdLoaded += LoadedBanner;
        ads.InterstitialShown += OnInterstitialShownEvent;
        ads.RewardedVideoShown += RewardedShown;
        ads.RewardedVideoTapped += RewardedClicked;
        ads.InterstitialTapped += InterstitialClicked;
        ads.BannerTapped += BannerClicked;
        mSubscribed = true;
        mIsBannerNeedsToOpen = true;
    }

    protected override void OnStart()
    {
        if (show_ads)
        {
            // Counts the level interval from where this session begins. With 7 levels won and an
            // interval of 2, the first interstitial can come at 9 wins.
            mLastInterstitialShowLevel = CurrentIndex;
        }
    }

    protected override void OnDestroyed()
    {
        if (!mSubscribed)
        {
            return;
        }

        var ads = QVAdvertisementManager.Instance;
        ads.MediationInitialized -= LoadBanner;
        ads.AdLoaded -= LoadedBanner;
        ads.InterstitialShown -= OnInterstitialShownEvent;
        ads.RewardedVideoShown -= RewardedShown;
        ads.RewardedVideoTapped -= RewardedClicked;
        ads.InterstitialTapped -= InterstitialClicked;
        ads.BannerTapped -= BannerClicked;
        mSubscribed = false;
    }

    /// <summary>Shows an interstitial when the pacing allows; with <paramref name="decreaseLevel"/> its impression reports the level one lower.</summary>
    public void ShowInterstitial(bool decreaseLevel = false)
    {
        if (!show_ads)
        {
            return;
        }

        var n = CurrentIndex;
        if (n < interstitialStartLevel)
        {
            return;
        }

        var ads = QVAdvertisementManager.Instance;
        // The wait must be strictly longer than the interval: with 30, exactly 30 is still
        // refused. The clock starts at zero, so the first interstitial waits on real time too.
        if (!(Time.RealTime - mLastAdShowedTime > adInterval) || !ads.isInterstitialReady())
        {
            return;
        }

        // With the default interval of 1, a retry of the same level gets no second interstitial;
        // an interval of 0 lifts this limit.
        if (n - mLastInterstitialShowLevel < adLevelInterval)
        {
            return;
        }

        mLastInterstitialShowLevel = n;
        // Hidden before the show call, because OnInterstitialShownEvent brings the banner back
        // according to the wish, which this call does not change.
        ShowHideBanner(false, false);
        ads.showInterstitial();
        // After a win the count already includes the level just won. Winning level 5 makes n 5:
        // decreaseLevel reports 5, the level played, and otherwise 6, the next one.
        Tessaly.Event("int_ad_impression", decreaseLevel ? n : n + 1);
    }

    /// <summary>Shows a rewarded video paying <paramref name="type"/>; the result arrives later.</summary>
    public void ShowRewarded(RewardedAdsType type, bool decreaseEventLevel)
    {
        if (!show_ads)
        {
            // No result will arrive, so the end screen's buttons are given back here; otherwise it
            // would keep waiting.
            EndScreen.SetButtonsInteractable(true);
            return;
        }

        // Both values must be stored before the video is shown, since the handlers read them to
        // choose the reward and the reported level.
        rewardedAdsType = type;
        mDecreaseRewardedEventLevel = decreaseEventLevel;
        var ads = QVAdvertisementManager.Instance;
        if (ads.isRewardedVideoAvailable())
        {
            ShowHideBanner(false, false);
            ads.showRewardedVideo();
        }
        else
        {
            EndScreen.SetButtonsInteractable(true);
        }
    }

    /// <summary>Shows or hides the banner; with <paramref name="setShow"/> also records the wish.</summary>
    public void ShowHideBanner(bool show, bool setShow = true)
    {
        if (!show_ads)
        {
            return;
        }

        // The wish is recorded even when no banner is loaded yet; LoadBanner applies it later.
        if (setShow)
        {
            mIsBannerNeedsToOpen = show;
        }

        if (!mBannerLoaded)
        {
            return;
        }

        var ads = QVAdvertisementManager.Instance;
        // Hiding does not depend on bannerActive, so a banner already up can still be taken down
        // after that tunable is turned off.
        if (!show)
        {
            BannerArea?.SetActive(false);
            ads.hideBanner();
        }
        else if (BannerArea != null && bannerActive)
        {
            BannerArea.SetActive(true);
            ads.showBanner();
        }
    }

    /// <summary>The window gained or lost focus (the window host calls this).</summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        if (!show_ads)
        {
            return;
        }

        if (!hasFocus)
        {
            ShowHideBanner(false, false);
        }
        else if (mIsBannerNeedsToOpen)
        {
            ShowHideBanner(true, false);
        }
    }

    /// <summary>Asks the mediation platform for a fresh banner of the banner ad unit at <paramref name="adId"/>.</summary>
    public void forceRefreshBanner(int adId)
    {
        // The list holds at most one unit, so only index 0 can pass; any other index is ignored.
        if (show_ads && adId >= 0 && adId < _bannerAdUnits.Count)
        {
            QVAdvertisementManager.Instance.refreshBanner(_bannerAdUnits[adId]);
        }
    }

    public int CalculateBannerHeight() => Density(54f);

    public int CalculateCenteredBannerHeight() => Density(250f);

    public int CalculateCenteredBannerWidth() => Density(300f);

    public void LoadBanner(string adUnit)
    {
        if (show_ads && bannerActive)
        {
            QVAdvertisementManager.Instance.loadBanner();
            // Must be set before the next call, which returns early while no banner is loaded.
            // Passing the wish back in applies it without changing it.
            mBannerLoaded = true;
            ShowHideBanner(mIsBannerNeedsToOpen, true);
        }
    }

    public void LoadedBanner(string adUnit, float id)
    {
    }

    public void OnInterstitialShownEvent(string adUnit)
    {
        if (show_ads)
        {
            ShowHideBanner(mIsBannerNeedsToOpen, true);
            // The clock starts when the interstitial is actually shown, not when it was requested,
            // so a request that shows nothing does not use up the interval.
            mLastAdShowedTime = Time.RealTime;
        }
    }

    /// <summary>
    /// Every outcome either pays the reward or gives the end screen's buttons back, so the player
    /// is not left stuck there.
    /// </summary>
    public void RewardedAdResultCallback(QVRewardedAdResult result)
    {
        switch (result)
        {
            case QVRewardedAdResult.Failed:
                EndScreen.SetButtonsInteractable(true);
                break;
            case QVRewardedAdResult.Skipped:
                Tessaly.Event("rw_ad_skipped", RewardedEventLevel());
                EndScreen.SetButtonsInteractable(true);
                break;
            case QVRewardedAdResult.Finished:
                // A finished rewarded video counts as an advertisement, so the next interstitial
                // waits the full interval after it.
                mLastAdShowedTime = Time.RealTime;
                Tessaly.Event("rw_ad_completed", RewardedEventLevel());
                if (rewardedAdsType == RewardedAdsType.GET_3X_COIN)
                {
                    EndScreen.GiveCoinReward();
                }
                else
                {
                    EndScreen.GiveSecondChanceReward();
                }

                break;
        }

        if (bannerActive)
        {
            QVAdvertisementManager.Instance.showBanner();
            BannerArea?.SetActive(true);
        }
    }

    public void BannerClicked(string adUnit) => Tessaly.Event("banner_ad_tapped", CurrentIndex + 1);

    public void InterstitialClicked(string adUnit) => Tessaly.Event("int_ad_tapped", CurrentIndex + 1);

    public void RewardedClicked(string adUnit) => Tessaly.Event("rw_ad_tapped", RewardedEventLevel());

    public void RewardedShown(string adUnit) => Tessaly.Event("rw_ad_impression", RewardedEventLevel());

    /// <summary>
    /// With 5 levels won this gives 6, or 5 when the request asked for the level just played.
    /// </summary>
    private int RewardedEventLevel() => CurrentIndex + 1 - (mDecreaseRewardedEventLevel ? 1 : 0);

    /// <summary>
    /// Converts density-independent pixels to screen pixels, with 160 dpi as one to one: at 320
    /// dpi, 54 becomes 108.
    /// </summary>
    private int Density(float dp) => (int)MathF.Round(Scene.Rendering.Screen.Dpi / 160f * dp);

    /// <summary>
    /// Builds a new list of at most one unit; an empty configuration gives an empty list, so
    /// callers must check the count before indexing.
    /// </summary>
    private static List<string> First(IReadOnlyList<string> units)
    {
        var list = new List<string>(1);
        if (units.Count > 0)
        {
            list.Add(units[0]);
        }

        return list;
    }
}
