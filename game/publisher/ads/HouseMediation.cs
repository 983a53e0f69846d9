using Relay.Platform.Mediation;
using Relay.Platform.Random;

namespace QuorvelGames;

/// <summary>
/// Our own mediation platform, serving house advertisements for the game. It behaves like a network one: it
/// starts asynchronously and then says so, loads each format through the game's ad unit and its back-ups with
/// retries, fills or not, fails or never answers at configurable rates, and reports what is shown, tapped and
/// rewarded. It runs in game frames: the scene's advertisement surface (<see cref="HouseAdDisplay"/>) drives
/// <see cref="Update"/> in real time and draws <see cref="Current"/> and the banner. One per process.
/// </summary>
public sealed class HouseMediation : IAdMediation
{
    /// <summary>How many house creatives each format rotates through.</summary>
    public const int Creatives = 3;

    private static HouseMediation? s_instance;

    private readonly AdSlot _interstitial = new(AdFormat.Interstitial);
    private readonly AdSlot _rewarded = new(AdFormat.RewardedVideo);
    private readonly AdSlot _banner = new(AdFormat.Banner);
    private AdsSettings _backups = AdsSettings.Empty;
    private RandomSource _random = new(1);
    private bool _initializing;
    private double _initDue;
    private object? _surface;
    private bool _bannerWanted;
    private bool _bannerFilled;

    public static HouseMediation Instance => s_instance ??= new HouseMediation();

    public MediationSettings Settings { get; private set; } = new();

    public bool IsInitialized { get; private set; }

    /// <summary>Real seconds the mediation has been updated for.</summary>
    public double Now { get; private set; }

    /// <summary>The interstitial or rewarded video asked for and not yet closed, or null.</summary>
    public FullScreenAd? Current { get; private set; }

    public bool HasSurface => _surface != null;

    /// <summary>The banner is wanted and has filled (a refresh keeps the last one up until the next fills).</summary>
    public bool BannerVisible => _bannerWanted && _bannerFilled;

    public int BannerCreative => _banner.Creative;

    public float AnswerTimeoutSeconds => Settings.AnswerTimeoutSeconds;

    public event Action<string>? Initialized;

    public event Action<string, float>? AdLoaded;

    public event Action<string>? InterstitialDisplayed;

    public event Action<string>? InterstitialClicked;

    public event Action<string>? InterstitialHidden;

    public event Action<string>? InterstitialDisplayFailed;

    public event Action<string>? RewardedDisplayed;

    public event Action<string>? RewardedClicked;

    public event Action<string>? RewardedRewarded;

    public event Action<string>? RewardedHidden;

    public event Action<string>? RewardedDisplayFailed;

    public event Action<string>? BannerClicked;

    /// <summary>After each update, for watchers that keep time with the mediation.</summary>
    public event Action? Updated;

    /// <summary>Behaviour and back-up ad units; read at each use, so a change applies to the next load or show.</summary>
    public void Configure(MediationSettings settings, AdsSettings backups)
    {
        Settings = settings;
        _backups = backups;
        _random = new RandomSource(settings.Seed != 0 ? settings.Seed : (ulong)Environment.TickCount64 | 1UL);
    }

    /// <summary>Starts (or restarts) with the game's ad units; <see cref="Initialized"/> follows after the start-up delay.</summary>
    public void Initialize(IReadOnlyList<string> rewarded, IReadOnlyList<string> banner, IReadOnlyList<string> interstitial)
    {
        _rewarded.SetUnits(rewarded, _backups.RewardedVideoAdUnits);
        _banner.SetUnits(banner, _backups.BannerAdUnits);
        _interstitial.SetUnits(interstitial, _backups.InterstitialAdUnits);
        Current = null;
        IsInitialized = false;
        _bannerWanted = false;
        _bannerFilled = false;
        _initializing = true;
        _initDue = Now + Settings.InitDelaySeconds;
    }

    /// <summary>The surface that draws the advertisements; without one nothing can be shown.</summary>
    public void Attach(object surface) => _surface = surface;

    public void Detach(object surface)
    {
        if (ReferenceEquals(_surface, surface))
        {
            _surface = null;
        }
    }

    public void Update(float realDelta)
    {
        Now += float.IsFinite(realDelta) && realDelta > 0f ? realDelta : 0f;
        if (_initializing && Now >= _initDue)
        {
            _initializing = false;
            IsInitialized = true;
            _interstitial.Load(Now, Settings);
            _rewarded.Load(Now, Settings);
            Initialized?.Invoke(FirstUnit());
        }

        if (IsInitialized)
        {
            UpdateSlot(_interstitial);
            UpdateSlot(_rewarded);
            if (UpdateSlot(_banner))
            {
                _bannerFilled = true;
            }
        }

        UpdateCurrent(realDelta);
        Updated?.Invoke();
    }

    public bool IsReady(AdFormat format) => IsInitialized && Current == null && Slot(format).State == SlotState.Ready;

    /// <summary>Shows the loaded interstitial or rewarded video; one that cannot be shown reports a failure.</summary>
    public void Show(AdFormat format)
    {
        if (format == AdFormat.Banner)
        {
            ShowBanner();
            return;
        }

        if (Current != null)
        {
            // One full-screen advertisement at a time.
            RaiseFailed(format, "");
            return;
        }

        var slot = Slot(format);
        if (!IsReady(format))
        {
            Current = new FullScreenAd(format, "", 0f, 0) { FailsToPlay = true };
            return;
        }

        slot.MarkShowing();
        var swallowed = AdSlot.Draw(_random, Settings.HangRate);
        Current = new FullScreenAd(format, slot.FilledUnit, Duration(format), slot.Creative)
        {
            Swallowed = swallowed,
            FailsToPlay = !swallowed && AdSlot.Draw(_random, Settings.FailureRate),
        };
    }

    /// <summary>The close control: only once the advertisement has played its time.</summary>
    public void Close()
    {
        var ad = Current;
        if (ad == null || !ad.CanClose)
        {
            return;
        }

        End(ad);
        if (ad.Format == AdFormat.Interstitial)
        {
            InterstitialHidden?.Invoke(ad.AdUnit);
        }
        else
        {
            RewardedHidden?.Invoke(ad.AdUnit);
        }
    }

    /// <summary>The skip control of a rewarded video: it closes without the reward.</summary>
    public void Skip()
    {
        var ad = Current;
        if (ad == null || !ad.CanSkip)
        {
            return;
        }

        End(ad);
        RewardedHidden?.Invoke(ad.AdUnit);
    }

    /// <summary>A tap on the advertisement itself.</summary>
    public void Click()
    {
        var ad = Current;
        if (ad == null || !ad.OnScreen)
        {
            return;
        }

        if (ad.Format == AdFormat.Interstitial)
        {
            InterstitialClicked?.Invoke(ad.AdUnit);
        }
        else
        {
            RewardedClicked?.Invoke(ad.AdUnit);
        }
    }

    /// <summary>Withdraws the pending show of a format without any notification; true when there was one.</summary>
    public bool Cancel(AdFormat format)
    {
        var ad = Current;
        if (ad == null || ad.Format != format)
        {
            return false;
        }

        End(ad);
        return true;
    }

    public void LoadBanner()
    {
        if (IsInitialized && _banner.State is SlotState.Idle)
        {
            _banner.Load(Now, Settings);
        }
    }

    public void ShowBanner() => _bannerWanted = true;

    public void HideBanner() => _bannerWanted = false;

    /// <summary>Loads a fresh banner for one of the banner ad units; the current one stays up meanwhile.</summary>
    public void RefreshBanner(string adUnit)
    {
        if (IsInitialized && _banner.State != SlotState.Loading && ContainsUnit(_banner.Units, adUnit))
        {
            _banner.Load(Now, Settings);
        }
    }

    public void ClickBanner()
    {
        if (BannerVisible)
        {
            BannerClicked?.Invoke(_banner.FilledUnit);
        }
    }

    /// <summary>Load requests made for a format since it was initialised (each ad unit asked counts).</summary>
    public int LoadRequests(AdFormat format) => Slot(format).Requests;

    /// <summary>Forgets the process-wide instance (tests start from scratch).</summary>
    internal static void ResetInstance() => s_instance = null;

    private bool UpdateSlot(AdSlot slot)
    {
        if (!slot.Update(Now, Settings, _random, Creatives))
        {
            return false;
        }

        AdLoaded?.Invoke(slot.FilledUnit, 0f);
        return true;
    }

    private void UpdateCurrent(float realDelta)
    {
        var ad = Current;
        if (ad == null || ad.Swallowed)
        {
            return;
        }

        if (ad.FailsToPlay || (!ad.OnScreen && _surface == null))
        {
            End(ad);
            RaiseFailed(ad.Format, ad.AdUnit);
            return;
        }

        if (!ad.OnScreen)
        {
            // The surface draws it in this frame; it counts from the next.
            ad.OnScreen = true;
            if (ad.Format == AdFormat.Interstitial)
            {
                InterstitialDisplayed?.Invoke(ad.AdUnit);
            }
            else
            {
                RewardedDisplayed?.Invoke(ad.AdUnit);
            }

            return;
        }

        ad.Elapsed += realDelta;
        if (ad.Format == AdFormat.RewardedVideo && !ad.RewardGranted && ad.Elapsed >= ad.Duration)
        {
            ad.RewardGranted = true;
            RewardedRewarded?.Invoke(ad.AdUnit);
        }
    }

    private void End(FullScreenAd ad)
    {
        if (ReferenceEquals(Current, ad))
        {
            Current = null;
        }

        // A new one is loaded as soon as the last is used up.
        var slot = Slot(ad.Format);
        if (slot.State is SlotState.Showing or SlotState.Idle)
        {
            slot.Load(Now, Settings);
        }
    }

    private void RaiseFailed(AdFormat format, string adUnit)
    {
        if (format == AdFormat.Interstitial)
        {
            InterstitialDisplayFailed?.Invoke(adUnit);
        }
        else
        {
            RewardedDisplayFailed?.Invoke(adUnit);
        }
    }

    private float Duration(AdFormat format) =>
        format == AdFormat.Interstitial ? Settings.InterstitialSeconds : Settings.RewardedSeconds;

    private AdSlot Slot(AdFormat format) => format switch
    {
        AdFormat.Interstitial => _interstitial,
        AdFormat.RewardedVideo => _rewarded,
        _ => _banner,
    };

    private string FirstUnit()
    {
        if (_banner.Units.Count > 0)
        {
            return _banner.Units[0];
        }

        return _interstitial.Units.Count > 0 ? _interstitial.Units[0] : _rewarded.Units.Count > 0 ? _rewarded.Units[0] : "";
    }

    private static bool ContainsUnit(IReadOnlyList<string> units, string adUnit)
    {
        for (var i = 0; i < units.Count; i++)
        {
            if (string.Equals(units[i], adUnit, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
