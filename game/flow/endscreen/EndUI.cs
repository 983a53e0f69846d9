using System.Globalization;
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Routines;
using Relay.Platform.Tweening;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>
/// The end screen. After a win it shows the place and the coins earned, with a tripled payout for a rewarded
/// video and a plain Continue shown after a tunable delay; after a failure a draining countdown circle, a
/// second chance for a rewarded video and a Retry shown after a tunable delay. Every tap first makes all four
/// buttons non-interactable, so a second tap is ignored until the screen is prepared again or the
/// advertisement manager gives them back.
/// </summary>
public sealed class EndUI : Component
{
    public const float CircleSeconds = 5f;

    public Button Getx3Button = null!;
    public Label GetxRewarCoinText = null!;
    public Label ContinueCoinText = null!;
    public Button ContinueButton = null!;
    public bool IsWin;
    public int MyPlace;
    public Button ContinueRewardedButton = null!;
    public Button RetryButton = null!;
    public SceneObject WinContent = null!;
    public SceneObject FailContent = null!;
    public RemotedCurrencyRewardManager[] CurrencyRewards = Array.Empty<RemotedCurrencyRewardManager>();
    public Label XRewardText = null!;
    public SceneObject[] PlaceContents = Array.Empty<SceneObject>();
    private int mCoinAmount;
    public Image circleImage = null!;
    public SceneObject circleRectangle = null!;

    [NotCopied]
    private Action? _showContinue;

    [NotCopied]
    private Action? _showRetry;

    [NotCopied]
    private Action? _leaveForStart;

    // Refilled for each report, so a tap reports without allocating.
    [NotCopied]
    private readonly Params _params = new();

    // What the last SetButtonsInteractable asked; the rewarded buttons also need a video to play.
    [NotCopied]
    private bool _interactable = true;

    /// <summary>Multiplier of the rewarded payout, read at each use.</summary>
    public int EndGameCoinMultiplier => RemoteConfig.GetInstance().GetInt("endgame_coin_multiplier", 3, TunableRange.NotNegative, Log);

    /// <summary>Seconds before Retry is shown, read at each use.</summary>
    public float retryDelay => RemoteConfig.GetInstance().GetFloat("failed_retry_interval", 0f, TunableRange.Delay, Log);

    /// <summary>Seconds before the plain Continue is shown, read at each use.</summary>
    public float claimx3_skip_interval => RemoteConfig.GetInstance().GetFloat("claimx3_skip_interval", 0f, TunableRange.Delay, Log);

    /// <summary>The plain payout of this screen.</summary>
    public int CoinAmount => mCoinAmount;

    private static GameManager Game => GameManager.Instance;

    private static LevelManager Levels => LevelManager.Instance;

    /// <summary>
    /// A place's share of the level reward to the nearest coin, the product taken in 32-bit float; a product
    /// exactly halfway between two coins goes to the even one (0.3 x 15 = 4.5 pays 4).
    /// </summary>
    public static int SharePayout(float share, int reward)
    {
        // A huge share must not wrap round to a negative payout.
        var amount = MathF.Round(share * reward);
        return amount >= int.MaxValue ? int.MaxValue : (int)amount;
    }

    /// <summary>The x3 payout, at most what a balance can hold.</summary>
    private int Tripled() => (int)Math.Min((long)mCoinAmount * EndGameCoinMultiplier, int.MaxValue);

    /// <summary>Adds what the balance can still hold of <paramref name="amount"/>; returns what was added, so the reports match the balance.</summary>
    private static int Credit(CurrencyInstance currency, int amount)
    {
        var paid = (int)Math.Clamp((long)int.MaxValue - currency.GetCoin(), 0L, Math.Max(amount, 0));
        currency.SetCoin(paid, true);
        return paid;
    }

    protected override void OnCreate()
    {
        ContinueButton.OnClick.AddListener(Continue_OnClick);
        RetryButton.OnClick.AddListener(Retry_OnClick);
        Getx3Button.OnClick.AddListener(Getx3_OnClick);
        ContinueRewardedButton.OnClick.AddListener(ContinueRewarded_OnClick);
        XRewardText.Text = EndGameCoinMultiplier.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Stores the result and prepares the buttons; a failure passes place -1, kept as 1.</summary>
    public void SetContent(int place, bool isWin)
    {
        SetButtonsInteractable(true);
        IsWin = isWin;
        MyPlace = Math.Clamp(place, 1, 4);
        if (isWin)
        {
            SetPlace(MyPlace);
            ContinueButton.Object.SetActive(false);
            _showContinue ??= () => ContinueButton.Object.SetActive(true);
            CoroutineHelper.DelayedAction(Game, _showContinue, claimx3_skip_interval);
        }
        else
        {
            CircleAnim();
            RetryButton.Object.SetActive(false);
            _showRetry ??= () => RetryButton.Object.SetActive(true);
            CoroutineHelper.DelayedAction(Game, _showRetry, retryDelay);
        }
    }

    public void SetPlace(int place)
    {
        for (var i = 0; i < PlaceContents.Length; i++)
        {
            PlaceContents[i].SetActive(false);
        }

        if (place >= 1 && place <= PlaceContents.Length)
        {
            PlaceContents[place - 1].SetActive(true);
        }
    }

    /// <summary>The countdown circle: one full turn clockwise while its fill drains, five seconds, linear.</summary>
    public void CircleAnim()
    {
        var holder = circleRectangle.Transform;
        holder.StopTweens();
        circleImage.StopTweens();
        holder.LocalRotation = Quaternion.Identity;
        circleImage.FillAmount = 1f;
        holder.TweenLocalRotation(new Vector3(0f, 0f, -360f), CircleSeconds, RotationPath.Angles).Ease(Ease.Linear);
        circleImage.TweenFill(0f, CircleSeconds).Ease(Ease.Linear);
    }

    public void Continue_OnClick()
    {
        SetButtonsInteractable(false);
        var level = Levels.CurrentLevelRawIndex;
        var currency = PayCurrency();
        if (currency != null)
        {
            var paid = Credit(currency, mCoinAmount);
            Tessaly.Transaction("star", level, paid, currency.GetCoin(), "level_completed");
        }

        Tessaly.Event("level_completed_claimx3_skipped", level + 1);
        DelayedStateChange(true, false);
    }

    public void Getx3_OnClick()
    {
        SetButtonsInteractable(false);
        Tessaly.Event("level_completed_claimx3_tapped", Levels.CurrentLevelRawIndex);
        Game.AdManager.ShowRewarded(RewardedAdsType.GET_3X_COIN, true);
    }

    /// <summary>The x3 video finished: pays the tripled payout and leaves.</summary>
    public void GiveCoinReward()
    {
        var amount = Tripled();
        var currency = PayCurrency();
        if (currency != null)
        {
            var paid = Credit(currency, amount);
            Tessaly.Transaction("star", Levels.CurrentLevelRawIndex, paid, currency.GetCoin(), "level_completed_claimx3");
        }

        AudioManager.Instance?.Play(GameSound.Reward);

        DelayedStateChange(true, true);
    }

    public void ContinueRewarded_OnClick()
    {
        SetButtonsInteractable(false);
        Game.AdManager.ShowRewarded(RewardedAdsType.SECOND_CHANCE, false);
        Tessaly.Event("rw_level_failed_continue_tapped", Levels.CurrentLevelRawIndex + 1, _params.Clear().Set("LevelID", CurrentLevelId()));
    }

    public void GiveSecondChanceReward() => this.StartRoutine(DelayedSecondChance());

    /// <summary>Revives the raced runner and resumes the race.</summary>
    public IEnumerator<Wait> DelayedSecondChance()
    {
        yield return Wait.GameSeconds(0.1f);
        var levels = Levels;
        var index = levels.currentPlayer;
        PlayerController? revived = null;
        if (index >= 0 && index < levels.players.Count)
        {
            revived = levels.players[index];
            RaceWatchdog.Instance?.ReturnToTrack(revived);
            revived.Revive();
        }

        yield return Wait.GameSeconds(0.1f);
        ResumeRace(revived);
    }

    // Not in the routine: leaving the end screen stops it, and a stopped routine loses its locals.
    private void ResumeRace(PlayerController? revived)
    {
        var game = Game;
        game.MainStateMachine.SetGameplayState();
        game.OpponentsIndicatorController.Resume(revived);

        // The same race runs on: restart and the place display work as before the failure. A failure in
        // the middle of a jump's camera shots left the restart locked until a landing that may never come.
        game.IsGameRunning = true;
        Levels.mGameIsRestartable = true;
    }

    public void Retry_OnClick()
    {
        SetButtonsInteractable(false);

        // Runs to its end at once: the start screen is open and the level rebuilt before the event below.
        DelayedStateChange(false, false);
        Tessaly.Event("level_failed_retry_tapped", Levels.CurrentLevelRawIndex + 1, _params.Clear().Set("LevelID", CurrentLevelId()));
    }

    public void SetButtonsInteractable(bool interactable)
    {
        _interactable = interactable;
        Getx3Button.Interactable = interactable;
        ContinueButton.Interactable = interactable;
        ContinueRewardedButton.Interactable = interactable;
        RetryButton.Interactable = interactable;
        ShowRewardedChoices();
    }

    /// <summary>
    /// The x3 and second-chance buttons show whether they can act: hidden while advertisements are off,
    /// dimmed while no video is ready, and they take taps only when one is.
    /// </summary>
    public void ShowRewardedChoices()
    {
        var ads = Game == null ? null : Game.AdManager;
        var offered = ads != null && ads.show_ads;
        var ready = offered && ads!.IsRewardedReady;
        Getx3Button.GetComponent<RewardedButtonLook>()?.Apply(offered, ready, _interactable);
        ContinueRewardedButton.GetComponent<RewardedButtonLook>()?.Apply(offered, ready, _interactable);

        // Without the rewarded choice the plain one takes its place, rather than leaving a hole above it.
        Place(ContinueButton, offered ? EndScreenLayout.ContinueButton : EndScreenLayout.X3Button);
        Place(RetryButton, offered ? EndScreenLayout.RetryButton : EndScreenLayout.SecondChanceButton);
    }

    private static void Place(Button button, Vector2 at)
    {
        var rect = button.Rect;
        if (rect.AnchoredPosition != at)
        {
            rect.AnchoredPosition = at;
        }
    }

    // A video may finish loading while the screen is up.
    protected override void OnFrame() => ShowRewardedChoices();

    /// <summary>Leaves for the start screen, after the coin animation when coins were collected.</summary>
    public void DelayedStateChange(bool isCollect, bool isRewarded)
    {
        if (!isCollect || CurrencyRewards.Length == 0)
        {
            LeaveForStart();
            return;
        }

        for (var i = 0; i < CurrencyRewards.Length; i++)
        {
            CurrencyRewards[i].CurrencyCollectAnimation(isRewarded);
        }

        // A delayed call on a cached delegate: a routine body made per end screen would allocate.
        this.StartRoutine(Wait.GameSeconds(1f), _leaveForStart ??= LeaveForStart);
    }

    private void LeaveForStart()
    {
        Game.LevelEndConfetti?.Stop(withChildren: true, clear: true);
        Game.MainStateMachine.SetMenuState(MenuStates.StartUI);
        Levels.ResetPlayers();
    }

    protected override void OnEnable()
    {
        CameraEffectManager.Instance.StopPartyEffect();
        for (var i = 0; i < CurrencyRewards.Length; i++)
        {
            CurrencyRewards[i].Object.SetActive(true);
        }

        var ads = Game.AdManager;
        if (ads.InterstitialPlacement == Interstitial_Placement.level_end)
        {
            ads.ShowInterstitial(false);
        }

        WinContent.SetActive(IsWin);
        FailContent.SetActive(!IsWin);
        AudioManager.Instance?.Play(IsWin ? GameSound.Swish : GameSound.Lose);
        var completed = Levels.EndGame(IsWin, MyPlace);
        if (!IsWin)
        {
            return;
        }

        for (var i = 0; i < CurrencyRewards.Length; i++)
        {
            var reward = CurrencyRewards[i].SetCurrency(completed);
            mCoinAmount = MyPlace switch
            {
                3 => SharePayout(RemoteConfig.GetInstance().GetFloat("third_place_reward_multiplier", 0.3f, TunableRange.NotNegative, Log), reward),
                2 => SharePayout(RemoteConfig.GetInstance().GetFloat("second_place_reward_multiplier", 0.6f, TunableRange.NotNegative, Log), reward),
                _ => reward,
            };
            ContinueCoinText.SetNumber(mCoinAmount);
            GetxRewarCoinText.SetNumber(Tripled());
        }
    }

    protected override void OnDisable()
    {
        var ads = Game.AdManager;
        if (ads.InterstitialPlacement == Interstitial_Placement.claimx3)
        {
            ads.ShowInterstitial(true);
        }

        for (var i = 0; i < CurrencyRewards.Length; i++)
        {
            CurrencyRewards[i].Object.SetActive(false);
        }
    }

    private CurrencyInstance? PayCurrency() => CurrencyRewards.Length > 0 ? CurrencyRewards[0].Currency : null;

    private static int CurrentLevelId()
    {
        var levels = Levels;
        var id = levels.GetCurrentLevelID();
        return levels.GetLevel(id)?.LevelID ?? id;
    }
}
