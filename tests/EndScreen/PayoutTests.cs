/*
 * Checks how many coins the end screen shows and pays for each place, level and set of tunables.
 * The tests set the stored level, open the screen, and compare its texts with amounts worked out
 * here, or with the balance and the transaction event. The stored level is a zero-based index, so
 * it is one less than the level being played. A game that opens the screen more than once goes
 * back to the start menu in between.
 */
using QuorvelGames;

namespace Relay.Tests.EndScreen;

public class PayoutTests
{
    // Third place with the default tunables, for level rewards 5 x k, k = 1..20 (halves go to the even coin).
    private static readonly int[] ThirdPlace = { 2, 3, 4, 6, 8, 9, 10, 12, 14, 15, 16, 18, 20, 21, 22, 24, 26, 27, 29, 30 };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_place_pays_its_share_of_the_level_reward_on_levels_1_to_25(int place)
    {
        using var game = new EndScreenGame();
        for (var level = 1; level <= 25; level++)
        {
            game.H.Scene.Settings.SetInt("Level", level - 1);
            game.Open(win: true, place);
            // The reward stops growing at level 20, so levels 21 to 25 pay the same: 100 in first
            // place, 60 in second and 30 in third.
            var k = Math.Min(level, 20);
            // First and fourth place share the last arm and are paid the full 5 x k. Second place
            // gets 0.6 of it, which is always whole: 3 x k.
            var expected = place switch
            {
                2 => 3 * k,
                3 => ThirdPlace[k - 1],
                _ => 5 * k,
            };

            Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), game.End.ContinueCoinText.Text);
            Assert.Equal((3 * expected).ToString(System.Globalization.CultureInfo.InvariantCulture), game.End.GetxRewarCoinText.Text);
            // The win is stored when the screen opens, before any button is pressed.
            Assert.Equal(level, game.StoredLevel);
            game.Refs.MainStateMachine.SetMenuState(MenuStates.StartUI);
        }

        Assert.Equal(0, game.H.Scene.FaultCount);
    }

    /// <summary>
    /// 0.3f is slightly more than 0.3, so a plain product in double precision gives a little over
    /// 4.5 for 15 coins and would round to 5. The expected 4 requires the share to be taken as the
    /// decimal it was written as.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 15, 4)] // 4.5 goes down to the even 4
    [InlineData(0.3f, 5, 2)] // 1.5 goes up to the even 2
    [InlineData(0.3f, 35, 10)] // 10.5
    [InlineData(0.3f, 65, 20)] // 19.5
    [InlineData(0.6f, 5, 3)]
    [InlineData(0.5f, 25, 12)] // set as "0.5": 12.5 pays 12
    public void A_share_rounds_to_the_nearest_coin_with_halves_to_even(float share, int reward, int paid)
    {
        Assert.Equal(paid, EndUI.SharePayout(share, reward));
    }

    [Fact]
    public void Place_shares_come_from_the_tunables_in_the_invariant_culture()
    {
        // German uses a comma for decimals, so reading "0.5" by the current culture would give a
        // wrong share. Declared before the game, the scope is disposed of after it.
        using var culture = new Publisher.CultureScope("de-DE");
        using var game = new EndScreenGame(new Dictionary<string, string?>
        {
            ["second_place_reward_multiplier"] = "0.5",
            ["endgame_coin_amount"] = "7",
            ["endgame_coin_multiplier"] = "4",
        }, level: 2);
        game.Open(win: true, place: 2);

        // Reward 21 on the third level, half of it 10.5 pays the even 10; x4 pays 40.
        Assert.Equal("10", game.End.ContinueCoinText.Text);
        Assert.Equal("40", game.End.GetxRewarCoinText.Text);
        Assert.Equal("4", game.End.XRewardText.Text);
    }

    // Second place on level 1: tunables that used to pay 30 or wrap round pay the sound amount, and the
    // transaction reports exactly what the balance gained.
    [Theory]
    [InlineData("0,6", "5", "3", 3, 9)]
    [InlineData("-0.6", "5", "3", 3, 9)]
    [InlineData("0.6", "-5", "3", 3, 9)]
    [InlineData("0.6", "5", "-3", 3, 9)]
    [InlineData("1", "2147483647", "3", int.MaxValue, int.MaxValue)]
    [InlineData("2147483647", "5", "2147483647", int.MaxValue, int.MaxValue)]
    public void Payouts_are_never_read_wrongly_nor_wrap_round(string share, string coin, string multiplier, int continuePays, int x3Shows)
    {
        using var game = new EndScreenGame(new Dictionary<string, string?>
        {
            ["second_place_reward_multiplier"] = share,
            ["endgame_coin_amount"] = coin,
            ["endgame_coin_multiplier"] = multiplier,
        });
        // A balance above zero lets the largest payout run past the int range when it is added.
        game.H.Scene.Settings.SetInt("COIN", 100);
        game.Open(win: true, place: 2);
        Assert.Equal(continuePays.ToString(System.Globalization.CultureInfo.InvariantCulture), game.End.ContinueCoinText.Text);
        Assert.Equal(x3Shows.ToString(System.Globalization.CultureInfo.InvariantCulture), game.End.GetxRewarCoinText.Text);

        game.End.Continue_OnClick();
        var paid = game.H.Analytics.Events.Last(e => e.Kind == AnalyticsKind.Transaction);
        var balance = game.H.Scene.Settings.GetInt("COIN", 0);
        // The event must carry what the balance gained, not the amount on the button: from 100 the
        // largest payout adds only 2147483547.
        Assert.Equal(balance - 100, paid.Amount);
        // The long literal keeps the expected sum itself from overflowing before it is capped.
        Assert.Equal(Math.Min(100L + continuePays, int.MaxValue), balance);
        Assert.Equal(0, game.H.Scene.FaultCount);
    }

    [Fact]
    public void The_reward_table_follows_the_coin_unit_and_stops_at_twenty_levels()
    {
        using var game = new EndScreenGame(new Dictionary<string, string?> { ["endgame_coin_amount"] = "7" });
        var display = game.End.CurrencyRewards[0];
        // The argument is a zero-based level index: 0 gives 7, 19 gives 20 x 7 = 140, and 25 is
        // held at the last entry.
        Assert.Equal(7, display.SetCurrency(0));
        Assert.Equal(140, display.SetCurrency(19));
        Assert.Equal(140, display.SetCurrency(25));
        Assert.Equal(Enumerable.Range(1, 20).Select(i => 7 * i), display.CurrencyRewards!);
    }

    [Fact]
    public void A_failure_keeps_place_one_and_leaves_the_badges_alone()
    {
        using var game = new EndScreenGame(level: 3);
        // The earlier win in second place leaves its badge and place behind, which the failure
        // then has to cope with.
        game.Open(win: true, place: 2);
        game.Refs.MainStateMachine.SetMenuState(MenuStates.StartUI);
        game.Open(win: false);

        Assert.Equal(1, game.End.MyPlace);
        Assert.False(game.End.IsWin);
        // The second-place badge is still switched on itself, but it does not show while the win
        // content is inactive.
        Assert.True(game.End.PlaceContents[1].ActiveSelf);
        Assert.False(game.End.WinContent.ActiveInHierarchy);
        Assert.True(game.End.FailContent.ActiveInHierarchy);
        var failed = Assert.Single(game.H.Analytics.Events, e => e.Kind == AnalyticsKind.LevelFailed);
        Assert.False(failed.Has("position"));
        // The win moved the stored level from 3 to 4, and the failure did not move it again.
        Assert.Equal(4, game.StoredLevel);
    }
}
