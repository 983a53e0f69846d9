using System.Numerics;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Mediation;
using Relay.Platform.Ui;
using Relay.Tests.Flow;

namespace Relay.Tests.EndScreen;

/// <summary>
/// A whole game scene with test advertisement settings (a house mediation that starts and loads at once unless
/// told otherwise), opened on the end screen without running a race, and taps aimed at widgets.
/// </summary>
internal sealed class EndScreenGame : IDisposable
{
    public const string Banner = "0123456789abcdef0123456789abcdef";
    public const string BannerBackup = "fedcba9876543210fedcba9876543210";
    public const string Interstitial = "11111111111111111111111111111111";
    public const string InterstitialBackup = "22222222222222222222222222222222";
    public const string Rewarded = "33333333333333333333333333333333";
    public const string RewardedBackup = "44444444444444444444444444444444";
    public const string StoreLink = "https://store.example.com/apps/balloon-relay";

    public readonly GameHarness H;

    public EndScreenGame(Dictionary<string, string?>? tunables = null, int level = 0, MediationSettings? mediation = null,
        Action<Scene>? prepare = null)
    {
        QVAdvertisementManager.ResetInstance();
        H = new GameHarness(tunables, s =>
        {
            s.Services.Set(Settings(mediation ?? Instant()));
            if (level > 0)
            {
                s.Settings.SetInt("Level", level);
            }

            prepare?.Invoke(s);
        });
    }

    public GameSceneRefs Refs => H.Refs;

    public EndUI End => H.Refs.EndUI;

    public AdManager Ads => H.Refs.GameManager.AdManager;

    public HouseMediation Mediation => HouseMediation.Instance;

    public int StoredLevel => H.Scene.Settings.GetInt("Level", 0);

    public static MediationSettings Instant(float rewardedSeconds = 1f, float interstitialSeconds = 0f) => new()
    {
        InitDelaySeconds = 0f,
        LoadDelaySeconds = 0f,
        FillRate = 1f,
        RewardedSeconds = rewardedSeconds,
        InterstitialSeconds = interstitialSeconds,
        AnswerTimeoutSeconds = 2f,
        Seed = 7,
    };

    public static AdsSettings Settings(MediationSettings mediation) => new()
    {
        BannerAdUnits = new[] { Banner, BannerBackup },
        InterstitialAdUnits = new[] { Interstitial, InterstitialBackup },
        RewardedVideoAdUnits = new[] { Rewarded, RewardedBackup },
        AttributionTokens = new Dictionary<int, string> { [10] = "tok10", [20] = "tok20", [30] = "tok30", [40] = "tok40", [50] = "tok50" },
        StoreLink = StoreLink,
        Mediation = mediation,
    };

    public static Dictionary<string, string?> AdsOn(params (string Key, string Value)[] more)
    {
        var tunables = new Dictionary<string, string?> { ["show_ads"] = "true" };
        foreach (var (key, value) in more)
        {
            tunables[key] = value;
        }

        return tunables;
    }

    /// <summary>Opens the end screen as the level-end sequence does, and runs one frame.</summary>
    public void Open(bool win, int place = 1)
    {
        End.SetContent(win ? place : -1, win);
        Refs.MainStateMachine.SetMenuState(MenuStates.EndUI);
        H.Host.Step(1);
    }

    /// <summary>Taps the centre of a widget's rectangle through the pointer, as a player would.</summary>
    public void Tap(Component widget) => H.Tap(Centre(widget));

    public static Vector2 Centre(Component widget)
    {
        var rect = widget.Object.GetComponent<RectBox>()!;
        return rect.GetPictureCenter();
    }

    public void Seconds(float seconds) => H.Host.RunSeconds(seconds);

    /// <summary>Runs frames until the mediation has a rewarded video ready (it loads in a frame or two).</summary>
    public void WaitForRewarded() => Assert.True(H.Host.RunUntil(() => Mediation.IsReady(AdFormat.RewardedVideo), 30), "no rewarded video loaded");

    public void WaitForInterstitial() => Assert.True(H.Host.RunUntil(() => Mediation.IsReady(AdFormat.Interstitial), 30), "no interstitial loaded");

    public List<AnalyticsEvent> Named(string name) => H.Analytics.Named(name);

    /// <summary>Every button that can act takes taps (a rewarded one can act only with a video ready).</summary>
    public bool ButtonsInteractable =>
        End.Getx3Button.Interactable == Available(End.Getx3Button) && End.ContinueButton.Interactable
        && End.ContinueRewardedButton.Interactable == Available(End.ContinueRewardedButton) && End.RetryButton.Interactable;

    public static bool Available(Button rewarded) => rewarded.GetComponent<RewardedButtonLook>()!.Available;

    public static bool NoteShown(Button rewarded) => rewarded.GetComponent<RewardedButtonLook>()!.UnavailableNote!.ActiveInHierarchy;

    public bool NoButtonInteractable =>
        !End.Getx3Button.Interactable && !End.ContinueButton.Interactable && !End.ContinueRewardedButton.Interactable && !End.RetryButton.Interactable;

    public HouseAdDisplay Display => H.Scene.FindFirst<HouseAdDisplay>()!;

    public void Dispose()
    {
        H.Dispose();
        QVAdvertisementManager.ResetInstance();
    }
}
