/*
 * Follows rewarded videos from the tap on an end-screen button to their result: triple coins, a
 * second chance, or nothing. The buttons are blocked once a video is asked for and must come back
 * when it is skipped, fails or never answers. Tests choose the outcome through the mediation
 * settings, with With changing single values, and then step the frames and press the display's own
 * buttons. Results are read from the analytics events, the coin counter and the active screens.
 */
using QuorvelGames;
using Relay.Platform.Ui;

namespace Relay.Tests.EndScreen;

public class RewardedTests
{
    /// <summary>
    /// Public because public theory methods take it as a parameter.
    /// </summary>
    public enum Outcome
    {
        Finished,
        Skipped,
        Failed,
    }

    [Theory]
    [InlineData(Outcome.Finished)]
    [InlineData(Outcome.Skipped)]
    [InlineData(Outcome.Failed)]
    public void The_x3_video_pays_three_times_only_when_watched_to_the_end(Outcome outcome)
    {
        var mediation = EndScreenGame.Instant(rewardedSeconds: 1f);
        // A failure rate of 1 makes the show fail for certain; the other outcomes are chosen by
        // the button pressed later.
        mediation = outcome == Outcome.Failed ? With(mediation, failureRate: 1f) : mediation;
        using var game = new EndScreenGame(EndScreenGame.AdsOn(), level: 4, mediation: mediation);
        game.WaitForRewarded();
        game.Open(win: true);
        var counter = game.Refs.GameManager.StartCurrency!;

        game.Tap(game.End.Getx3Button);
        Assert.Equal(5, Assert.Single(game.Named("level_completed_claimx3_tapped")).Level);
        // A failed show answers within the tap itself, so its buttons are already back. Otherwise
        // they stay blocked until the video gives a result.
        Assert.Equal(outcome != Outcome.Failed, game.NoButtonInteractable);
        // The video appears in the frame after the request.
        game.H.Host.Step(1);
        if (outcome == Outcome.Failed)
        {
            Assert.False(game.Display.FullScreen.ActiveSelf);
            Assert.True(game.ButtonsInteractable);
            // A video that never appeared must not report an impression, a skip or a completion.
            Assert.DoesNotContain(game.H.Analytics.Events, e => e.Name.StartsWith("rw_ad_", StringComparison.Ordinal));
            Assert.Equal(0, counter.GetCoin());
            return;
        }

        Assert.True(game.Display.FullScreen.ActiveInHierarchy);
        Assert.Equal(5, Assert.Single(game.Named("rw_ad_impression")).Level);

        // The advertisement covers the screen: Continue under it cannot be pressed.
        game.Tap(game.End.ContinueButton);
        Assert.Empty(game.Named("level_completed_claimx3_skipped"));
        Assert.True(game.Display.SkipButton.Object.ActiveInHierarchy);

        if (outcome == Outcome.Skipped)
        {
            game.Tap(game.Display.SkipButton);
            Assert.Equal(5, Assert.Single(game.Named("rw_ad_skipped")).Level);
            // The result arrives with the tap, so the buttons are back at once, while the video
            // itself leaves the screen a frame later.
            Assert.True(game.ButtonsInteractable);
            Assert.True(game.End.Object.ActiveInHierarchy);
            Assert.Equal(0, counter.GetCoin());
            game.H.Host.Step(1);
            Assert.False(game.Display.FullScreen.ActiveSelf);
            return;
        }

        game.Seconds(1.1f);
        Assert.False(game.Display.SkipButton.Object.ActiveInHierarchy);
        // Running to the end pays nothing yet; the coins come when the video is closed.
        Assert.Equal(0, counter.GetCoin());
        game.Tap(game.Display.CloseButton);
        Assert.Equal(5, Assert.Single(game.Named("rw_ad_completed")).Level);
        // Index 4 is the fifth level, worth 5 x 5 = 25 coins, and three times that is 75.
        Assert.Equal(75, counter.GetCoin());
        var paid = Assert.Single(game.H.Analytics.Events, e => e.Source == "level_completed_claimx3");
        // Amount is the gain and FinalAmount the balance after it; they are equal because the
        // counter started at 0.
        Assert.Equal((5, 75L, 75L), (paid.Level, paid.Amount, paid.FinalAmount));
        Assert.True(game.Ads.LastAdShowedTime > 0f);
        game.Seconds(1.1f);
        Assert.True(game.Refs.StartUI.Object.ActiveInHierarchy);
        Assert.Equal(0, game.H.Scene.FaultCount);
    }

    [Theory]
    [InlineData(Outcome.Finished)]
    [InlineData(Outcome.Skipped)]
    public void The_second_chance_revives_the_runner_only_when_watched_to_the_end(Outcome outcome)
    {
        using var game = new EndScreenGame(EndScreenGame.AdsOn(), level: 4);
        game.WaitForRewarded();
        var levels = game.Refs.LevelManager;
        // The revived runner is taken from this list and checked at the end as players[0].
        levels.players.Add(levels.mainPlayer);
        game.Open(win: false);
        // Unlike a win, a failure leaves the stored index at 4, so the played level is still that
        // index plus one.
        Assert.Equal(5, game.StoredLevel + 1);

        game.Tap(game.End.ContinueRewardedButton);
        var tapped = Assert.Single(game.Named("rw_level_failed_continue_tapped"));
        Assert.Equal(5, tapped.Level);
        Assert.Equal(game.Refs.LevelManager.GetCurrentLevelID(), tapped.GetInt("LevelID"));
        game.H.Host.Step(1);
        if (outcome == Outcome.Skipped)
        {
            game.Tap(game.Display.SkipButton);
            Assert.True(game.ButtonsInteractable);
            Assert.True(game.End.Object.ActiveInHierarchy);
            return;
        }

        game.Seconds(1.1f);
        game.Tap(game.Display.CloseButton);
        Assert.Equal(5, Assert.Single(game.Named("rw_ad_completed")).Level);
        // The revival comes between 0.15 and 0.25 seconds after the close: the end screen is still
        // up at the first check and gone at the second.
        game.Seconds(0.15f);
        Assert.True(game.End.Object.ActiveInHierarchy);
        game.Seconds(0.1f);
        Assert.True(game.Refs.GameplayState.Object.ActiveInHierarchy);
        Assert.False(game.End.Object.ActiveInHierarchy);
        Assert.Equal(PlayerState.Fever, levels.players[0].playerState);
    }

    [Fact]
    public void With_advertisements_off_the_rewarded_buttons_are_not_offered_and_a_call_gives_the_buttons_back_at_once()
    {
        // Built without AdsOn, so advertisements are off.
        using var game = new EndScreenGame();
        game.Open(win: true);
        Assert.False(game.End.Getx3Button.Object.ActiveInHierarchy);
        Assert.True(game.End.ContinueButton.Object.ActiveInHierarchy && game.End.ContinueButton.Interactable);

        // Continue takes the x3 button's place, so the pointer finds Continue there.
        var there = UiWorld.Of(game.H.Scene).SelectableAt(EndScreenGame.Centre(game.End.Getx3Button));
        Assert.Same(game.End.ContinueButton, there);

        // A control that still calls the handler gets the buttons back at once and nothing is paid.
        game.End.Getx3_OnClick();
        Assert.True(game.ButtonsInteractable);
        Assert.Equal(0, game.Refs.GameManager.StartCurrency!.GetCoin());
        Assert.Single(game.Named("level_completed_claimx3_tapped"));
        Assert.False(game.Display.FullScreen.ActiveSelf);

        // The failure screen offers no second chance either, nor its countdown; Retry is there.
        game.Tap(game.End.ContinueButton);
        // Gives the screen time to return to the start menu after Continue; the tap that follows
        // starts the next race, which is then failed.
        game.Seconds(1.5f);
        game.H.Tap();
        game.Open(win: false);
        game.H.Host.Step(1);
        Assert.False(game.End.ContinueRewardedButton.Object.ActiveInHierarchy);
        Assert.False(game.End.circleRectangle.ActiveInHierarchy);
        Assert.True(game.End.RetryButton.Object.ActiveInHierarchy && game.End.RetryButton.Interactable);
    }

    [Fact]
    public void A_video_that_never_answers_gives_the_buttons_back_after_the_time_out()
    {
        // A hang rate of 1 means that the show is accepted but never answered, so only the
        // time-out can release the buttons.
        using var game = new EndScreenGame(EndScreenGame.AdsOn(), mediation: With(EndScreenGame.Instant(), hangRate: 1f));
        game.WaitForRewarded();
        game.Open(win: true);
        game.Tap(game.End.Getx3Button);
        Assert.True(game.NoButtonInteractable);

        // The two checks at 1.9 and 2.1 seconds enclose the time-out; the video must not appear in
        // the meantime.
        game.Seconds(1.9f);
        Assert.True(game.NoButtonInteractable);
        Assert.False(game.Display.FullScreen.ActiveSelf);
        game.Seconds(0.2f);
        Assert.True(game.ButtonsInteractable);
        Assert.DoesNotContain(game.H.Analytics.Events, e => e.Name.StartsWith("rw_ad_", StringComparison.Ordinal));

        // The screen works again: Continue pays.
        game.Tap(game.End.ContinueButton);
        // The first level pays its plain 5 coins, not three times that, as no video was watched.
        Assert.Equal(5, game.Refs.GameManager.StartCurrency!.GetCoin());
    }

    [Fact]
    public void A_video_that_is_not_loaded_yet_dims_the_rewarded_button_until_it_is()
    {
        // Three seconds of loading leave the end screen time to open before the video is ready.
        var slow = With(EndScreenGame.Instant(), loadDelaySeconds: 3f);
        using var game = new EndScreenGame(EndScreenGame.AdsOn(), mediation: slow);
        game.Open(win: true);
        Assert.True(game.End.Getx3Button.Object.ActiveInHierarchy);
        Assert.False(game.End.Getx3Button.Interactable);
        Assert.True(EndScreenGame.NoteShown(game.End.Getx3Button));
        // A tap on the dimmed button must not count as a tap or block the other buttons.
        game.Tap(game.End.Getx3Button);
        Assert.Empty(game.Named("level_completed_claimx3_tapped"));
        Assert.True(game.ButtonsInteractable);

        // A control that still calls the handler gets the buttons back at once.
        game.End.Getx3_OnClick();
        Assert.True(game.ButtonsInteractable);
        Assert.False(game.Ads.IsRewardedReady);

        // The limit of 600 frames turns a video that never loads into a failure with a message
        // instead of an endless loop.
        Assert.True(game.H.Host.RunUntil(() => game.Ads.IsRewardedReady, 600), "the video never loaded");
        // The button takes up the change in the frame after the video becomes ready.
        game.H.Host.Step(1);
        Assert.True(game.End.Getx3Button.Interactable);
        Assert.False(EndScreenGame.NoteShown(game.End.Getx3Button));
    }

    [Fact]
    public void Taps_and_impressions_of_the_video_report_the_played_level_for_x3()
    {
        using var game = new EndScreenGame(EndScreenGame.AdsOn(), level: 5);
        game.WaitForRewarded();
        game.Open(win: true);
        game.Tap(game.End.Getx3Button);
        game.H.Host.Step(1);
        game.Tap(game.Display.PlayButton);
        // Index 5 is the sixth level. The win has already raised the stored value to 6, so adding
        // one to it here would wrongly report 7.
        Assert.Equal(6, Assert.Single(game.Named("rw_ad_tapped")).Level);
        Assert.Equal(6, Assert.Single(game.Named("rw_ad_impression")).Level);
    }

    /// <summary>
    /// Builds a new object and leaves s as it was. A null argument keeps the value from s, so 0 can
    /// still be passed as a real override.
    /// </summary>
    internal static MediationSettings With(MediationSettings s, float? failureRate = null, float? hangRate = null, float? loadDelaySeconds = null) => new()
    {
        InitDelaySeconds = s.InitDelaySeconds,
        LoadDelaySeconds = loadDelaySeconds ?? s.LoadDelaySeconds,
        FillRate = s.FillRate,
        FailureRate = failureRate ?? s.FailureRate,
        HangRate = hangRate ?? s.HangRate,
        RewardedSeconds = s.RewardedSeconds,
        InterstitialSeconds = s.InterstitialSeconds,
        AnswerTimeoutSeconds = s.AnswerTimeoutSeconds,
        Seed = s.Seed,
    };
}
