/*
 * Checks when an interstitial may appear around the end screen, by driving a simulated game and
 * counting "int_ad_impression" events. Paced builds a game that already has an interstitial
 * loaded, so that a refused request comes from the pacing rules and not from a missing
 * advertisement. Tests set the tunable of a rule they do not examine to "0". RunTo then brings the
 * clock to an exact time, and CloseInterstitial clears the screen and waits for the next load
 * before another request is made.
 */
using QuorvelGames;

namespace Relay.Tests.EndScreen;

public class InterstitialTests
{
    [Fact]
    public void The_first_end_screen_after_start_shows_none_and_the_next_one_after_a_win_does()
    {
        using var game = new EndScreenGame(EndScreenGame.AdsOn());
        game.H.Host.FrameTime = 0.25f;
        // 31 seconds is longer than the 30-second interval that the 130 and 130.5 cases below
        // bracket.
        game.Seconds(31f);
        game.Open(win: true);
        Assert.Empty(game.Named("int_ad_impression"));

        game.Refs.MainStateMachine.SetMenuState(MenuStates.StartUI);
        game.Open(win: true);
        Assert.Equal(2, Assert.Single(game.Named("int_ad_impression")).Level);

        // On screen in the frame after the request; that is the time of the last advertisement.
        Assert.True(game.Display.FullScreen.ActiveInHierarchy);
        Assert.Equal(game.H.Scene.Clock.RealTime, game.Ads.LastAdShowedTime, 3);
    }

    /// <summary>
    /// The advertisement is stamped at 100 s, so 130 is exactly 30 seconds later and still refused,
    /// while 130.5 is past the interval and allowed.
    /// </summary>
    [Theory]
    [InlineData(130f, false)]
    [InlineData(130.5f, true)]
    public void An_interstitial_needs_strictly_more_than_the_interval_since_the_last_advertisement(float at, bool shown)
    {
        using var game = Paced(("ad_level_interval", "0"));
        RunTo(game, 100f);
        // Calling the handler directly stamps the time without recording an impression or putting
        // anything on screen, so the final count covers only the request below.
        game.Ads.OnInterstitialShownEvent(EndScreenGame.Interstitial);
        Assert.Equal(100f, game.Ads.LastAdShowedTime);
        RunTo(game, at);
        game.Ads.ShowInterstitial();
        Assert.Equal(shown ? 1 : 0, game.Named("int_ad_impression").Count);
    }

    [Fact]
    public void Interstitials_wait_for_the_level_interval_counted_in_won_levels()
    {
        // With the time interval at 0, the number of levels alone decides.
        using var game = Paced(("ad_interval", "0"), ("ad_level_interval", "2"));
        var shownAt = new List<int>();
        for (var won = 1; won <= 6; won++)
        {
            game.H.Scene.Settings.SetInt("Level", won);
            var before = game.Named("int_ad_impression").Count;
            game.Ads.ShowInterstitial();
            if (game.Named("int_ad_impression").Count > before)
            {
                shownAt.Add(won);
                // An interstitial left open, or a next one not yet loaded, would make the
                // following request fail for a reason other than the level count.
                CloseInterstitial(game);
            }
        }

        // With an interval of 2, level 1 is one short, 2 shows, 3 is only one past the last
        // showing, and 4 shows again.
        Assert.Equal(new[] { 2, 4, 6 }, shownAt);
    }

    /// <summary>
    /// The stored index itself is compared with the start level: 2 is below 3 and refused, 3 is
    /// enough, although index 3 is the fourth level played.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Interstitials_start_at_the_start_level(int storedIndex, bool shown)
    {
        using var game = Paced(("ad_interval", "0"), ("ad_level_interval", "0"), ("interstitial_start_level", "3"));
        game.H.Scene.Settings.SetInt("Level", storedIndex);
        game.Ads.ShowInterstitial();
        Assert.Equal(shown ? 1 : 0, game.Named("int_ad_impression").Count);
    }

    [Fact]
    public void A_finished_rewarded_video_also_holds_interstitials_back_for_the_interval()
    {
        using var game = Paced(("ad_level_interval", "0"), ("interstitial_placement", "claimx3"));
        RunTo(game, 50f);
        game.WaitForRewarded();
        game.Open(win: true);
        game.Tap(game.End.Getx3Button);
        game.Seconds(1.25f);
        game.Tap(game.Display.CloseButton);
        var finished = game.Ads.LastAdShowedTime;
        // A stamp of at least 51 s shows that the time is taken when the video ends, not when it
        // was opened at about 50 s.
        Assert.InRange(finished, 51f, 53f);

        // Closing the end screen a second later asks for one, too early.
        game.Seconds(1.1f);
        Assert.True(game.Refs.StartUI.Object.ActiveInHierarchy);

        // The two requests lie a quarter of a second either side of the 30-second interval,
        // counted from the end of the video.
        RunTo(game, finished + 29.75f);
        game.Ads.ShowInterstitial();
        Assert.Empty(game.Named("int_ad_impression"));
        RunTo(game, finished + 30.25f);
        game.Ads.ShowInterstitial();
        Assert.Single(game.Named("int_ad_impression"));
    }

    [Fact]
    public void A_failed_level_repeated_shows_at_most_one_interstitial_until_a_win()
    {
        using var game = Paced(("ad_interval", "0"));
        game.H.Scene.Settings.SetInt("Level", 1);
        for (var i = 0; i < 3; i++)
        {
            // The stored level stays at 1, so after the first showing no level is gained and the
            // next two requests are refused. Closing is called on each pass, also when nothing was
            // shown.
            game.Ads.ShowInterstitial();
            CloseInterstitial(game);
        }

        Assert.Single(game.Named("int_ad_impression"));
    }

    /// <summary>
    /// Public because the public theory method takes it as a parameter.
    /// </summary>
    public enum Leave
    {
        Collect,
        Retry,
        SecondChance,
    }

    [Theory]
    [InlineData(Leave.Collect)]
    [InlineData(Leave.Retry)]
    [InlineData(Leave.SecondChance)]
    public void With_the_claimx3_placement_the_interstitial_comes_when_the_end_screen_closes(Leave leave)
    {
        // The time interval must be 0 here: the video watched in the SecondChance case counts as
        // an advertisement and would otherwise hold the interstitial back.
        using var game = new EndScreenGame(EndScreenGame.AdsOn(("interstitial_placement", "claimx3"), ("ad_interval", "0"), ("ad_level_interval", "0")), level: 3);
        game.WaitForInterstitial();
        game.WaitForRewarded();
        var levels = game.Refs.LevelManager;
        // The second chance revives a runner from this list, so it needs an entry.
        levels.players.Add(levels.mainPlayer);
        game.Open(win: leave == Leave.Collect);
        Assert.Empty(game.Named("int_ad_impression"));

        switch (leave)
        {
            case Leave.Collect:
                game.Tap(game.End.ContinueButton);
                game.Seconds(1.1f);
                break;
            case Leave.Retry:
                game.Tap(game.End.RetryButton);
                break;
            case Leave.SecondChance:
                game.Tap(game.End.ContinueRewardedButton);
                game.H.Host.Step(1);
                game.Seconds(1.1f);
                game.Tap(game.Display.CloseButton);
                // The end screen closes a fraction of a second after the video, so the checks
                // below have to wait for it.
                game.Seconds(0.3f);
                break;
        }

        Assert.False(game.End.Object.ActiveInHierarchy);
        var impression = Assert.Single(game.Named("int_ad_impression"));
        // A win moves the stored level from 3 to 4 and a failure leaves it at 3, so the expected
        // level depends on the way out.
        Assert.Equal(game.StoredLevel, impression.Level);
    }

    [Fact]
    public void A_placement_that_names_none_is_reported_once_and_reads_as_level_end()
    {
        // Only the capital C differs from the valid "claimx3", so names are matched by case. The
        // value is read twice below to show that the second read adds no log line.
        using var game = new EndScreenGame(new Dictionary<string, string?> { ["interstitial_placement"] = "Claimx3" });
        Assert.Equal(Interstitial_Placement.level_end, game.Ads.InterstitialPlacement);
        Assert.Equal(Interstitial_Placement.level_end, game.Ads.InterstitialPlacement);
        Assert.Single(game.H.Scene.Log.Snapshot(), l => l.Text.Contains("interstitial_placement", StringComparison.Ordinal));
    }

    private static EndScreenGame Paced(params (string Key, string Value)[] tunables)
    {
        // The caller owns the returned game and disposes of it.
        var game = new EndScreenGame(EndScreenGame.AdsOn(tunables));
        game.WaitForInterstitial();
        return game;
    }

    /// <summary>
    /// Moves the clock forward to realTime in quarter-second frames, then one shorter frame for the
    /// rest: from 50.1 to 50.7 takes two full frames and one of 0.1. A target behind the clock runs
    /// no frame and fails the closing assertion.
    /// </summary>
    private static void RunTo(EndScreenGame game, float realTime)
    {
        game.H.Host.FrameTime = 0.25f;
        var clock = game.H.Scene.Clock;
        // The small tolerance keeps float drift from dropping a last full frame.
        while (clock.RealTime + 0.25f <= realTime + 1e-4f)
        {
            game.H.Host.Step(1);
        }

        game.H.Host.FrameTime = realTime - clock.RealTime;
        if (game.H.Host.FrameTime > 0f)
        {
            game.H.Host.Step(1);
        }

        // Later steps count on ordinary frames, so the frame time must not stay at the remainder,
        // which can be zero.
        game.H.Host.FrameTime = 1f / 60f;
        Assert.Equal(realTime, clock.RealTime, 3);
    }

    private static void CloseInterstitial(EndScreenGame game)
    {
        // The request reaches the screen a frame later, so closing at once would come too early.
        game.H.Host.Step(2);
        game.Mediation.Close();
        game.WaitForInterstitial();
    }
}
