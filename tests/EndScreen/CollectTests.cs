/*
 * Plays the end screen after a won or lost race: collecting the payout, the flying coins, the
 * delays before the buttons show, and the retry. EndScreenGame opens the screen without a race,
 * and the tests then tap its buttons and step frames. A tap on Continue pays at once, locks the
 * buttons and moves to the next level about a second later; Retry returns to the start screen with
 * the stored level unchanged.
 */
using QuorvelGames;
using Relay.Platform.Ui;

namespace Relay.Tests.EndScreen;

public class CollectTests
{
    [Fact]
    public void Continue_pays_the_plain_payout_reports_it_and_opens_the_next_level_after_a_second()
    {
        using var game = new EndScreenGame(level: 1);
        game.Open(win: true, place: 2);
        Assert.True(game.End.ContinueButton.Object.ActiveInHierarchy);

        game.Tap(game.End.ContinueButton);
        Assert.True(game.NoButtonInteractable);
        Assert.Equal(6, game.Refs.GameManager.StartCurrency!.GetCoin());
        Assert.Equal("6", game.Refs.GameManager.StartCurrency.coinText!.Text);
        var paid = Assert.Single(game.H.Analytics.Events, e => e.Kind == AnalyticsKind.Transaction && e.Source == "level_completed");
        // The payout is reported for the level just played, 2 from the stored 1, while the
        // skipped-claim event below already carries the next one, 3.
        Assert.Equal((2, 6L, 6L, "star"), (paid.Level, paid.Amount, paid.FinalAmount, paid.Currency));
        Assert.Equal(3, Assert.Single(game.Named("level_completed_claimx3_skipped")).Level);

        // The two waits sit on either side of the second: 0.9 s is too early, 1.1 s is enough.
        game.Seconds(0.9f);
        Assert.True(game.End.Object.ActiveInHierarchy);
        game.Seconds(0.2f);
        Assert.True(game.Refs.StartUI.Object.ActiveInHierarchy);
        Assert.False(game.End.Object.ActiveInHierarchy);
        Assert.Equal("3", game.Refs.LevelText.Text);
        Assert.Equal(0, game.H.Scene.FaultCount);
    }

    [Fact]
    public void A_second_tap_is_ignored_until_the_screen_is_prepared_again()
    {
        using var game = new EndScreenGame();
        game.Open(win: true);
        game.Tap(game.End.ContinueButton);
        game.Tap(game.End.ContinueButton);
        // Five is a single payout for first place, so the second tap paid nothing.
        Assert.Equal(5, game.Refs.GameManager.StartCurrency!.GetCoin());
        Assert.Single(game.Named("level_completed_claimx3_skipped"));

        game.Seconds(1.2f);
        game.Open(win: true);
        Assert.True(game.ButtonsInteractable);
    }

    /// <summary>
    /// At 60 frames a second 1.5 s is 90 frames: still hidden after 89, shown after one more. A
    /// delay of 0 still takes one frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1.5f, 90)]
    public void Continue_and_Retry_show_after_their_tunable_delays(float seconds, int frames)
    {
        var text = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var game = new EndScreenGame(new Dictionary<string, string?> { ["claimx3_skip_interval"] = text, ["failed_retry_interval"] = text });
        // SetContent leaves the button hidden; the wait is counted from the change to EndUI.
        game.End.SetContent(1, true);
        Assert.False(game.End.ContinueButton.Object.ActiveSelf);
        game.Refs.MainStateMachine.SetMenuState(MenuStates.EndUI);
        game.H.Host.Step(frames - 1);
        Assert.False(game.End.ContinueButton.Object.ActiveSelf);
        game.H.Host.Step(1);
        Assert.True(game.End.ContinueButton.Object.ActiveSelf);

        game.Refs.MainStateMachine.SetMenuState(MenuStates.StartUI);
        game.End.SetContent(-1, false);
        Assert.False(game.End.RetryButton.Object.ActiveSelf);
        game.Refs.MainStateMachine.SetMenuState(MenuStates.EndUI);
        game.H.Host.Step(frames);
        Assert.True(game.End.RetryButton.Object.ActiveSelf);
    }

    [Fact]
    public void At_most_nine_coins_fly_before_the_display_hides()
    {
        using var game = new EndScreenGame();
        // The 1200 steps of 1/500 s below cover 2.4 s, well past the second after which the screen
        // changes.
        game.H.Host.FrameTime = 1f / 500f;
        game.Open(win: true);
        var display = game.End.CurrencyRewards[0];
        var coins = display.CurrenyIconPool!.Objects;
        Assert.Equal(2 * display.CollectAnimationItemCount, coins.Count);
        Assert.True(display.CollectAnimationItemCount > 9);

        // A set, so a coin seen active over many frames counts once.
        var released = new HashSet<Image>();
        var target = display.Currency.CurrencyIcon!.Transform.Position;
        game.Tap(game.End.ContinueButton);
        var landed = false;
        for (var frame = 0; frame < 1200; frame++)
        {
            foreach (var coin in coins)
            {
                if (coin.Object.ActiveSelf)
                {
                    released.Add(coin);
                }
            }

            game.H.Host.Step(1);
        }

        foreach (var coin in released)
        {
            // One coin near the counter's icon is enough; the rest need not arrive.
            landed |= Vector3Near(coin.Transform.Position, target);
        }

        Assert.Equal(9, released.Count);
        Assert.True(landed);
        Assert.All(coins, c => Assert.False(c.Object.ActiveSelf));
        Assert.Equal(0, game.H.Scene.FaultCount);
    }

    [Fact]
    public void Coins_start_on_the_x3_button_after_a_rewarded_payout()
    {
        using var game = new EndScreenGame();
        game.Open(win: true);
        var display = game.End.CurrencyRewards[0];
        // Called directly, so no ad has to be watched, and no frame is run, so the coin is still
        // where it started.
        game.End.GiveCoinReward();
        var first = display.CurrenyIconPool!.Objects.First(c => c.Object.ActiveSelf);
        Assert.Equal(display.Getx3Reference.Transform.LocalPosition, first.Transform.LocalPosition);
        Assert.Equal(display.Getx3Reference.Transform.LocalScale, first.Transform.LocalScale);
        // Three times the plain payout of 5.
        Assert.Equal(15, display.Currency.GetCoin());
    }

    [Fact]
    public void Retry_opens_the_start_screen_on_the_same_level_before_it_is_reported()
    {
        using var game = new EndScreenGame(level: 4);
        game.Open(win: false);
        var levelId = game.Refs.LevelManager.GetCurrentLevelID();
        // Reads the screens at the moment the event arrives, which the end state alone couldn't
        // show.
        using var probe = new StateAtEvent("level_failed_retry_tapped", () => game.Refs.StartUI.Object.ActiveInHierarchy && !game.End.Object.ActiveInHierarchy);
        Tessaly.AddSink(probe);
        try
        {
            game.Tap(game.End.RetryButton);
        }
        finally
        {
            // Tessaly is static, so a sink left behind would go on receiving events from later
            // tests.
            Tessaly.RemoveSink(probe);
        }

        Assert.Equal(new[] { true }, probe.Seen);
        var retry = Assert.Single(game.Named("level_failed_retry_tapped"));
        Assert.Equal((5, levelId), (retry.Level, retry.GetInt("LevelID")));
        Assert.Equal(4, game.StoredLevel);
        Assert.Equal("5", game.Refs.LevelText.Text);
        Assert.True(game.Refs.LevelManager.mainPlayer.stopped);
    }

    private sealed class StateAtEvent(string name, Func<bool> state) : IAnalyticsSink, IDisposable
    {
        public List<bool> Seen { get; } = new();

        public void OnEvent(AnalyticsEvent e)
        {
            if (e.Name == name)
            {
                Seen.Add(state());
            }
        }

        public void Dispose() => Tessaly.RemoveSink(this);
    }

    private static bool Vector3Near(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => (a - b).Length() < 0.5f;
}
