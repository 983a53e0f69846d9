/*
 * Checks the coin counter: that the balance is stored and survives a restart, that paying changes
 * balance and text together, and that an animated update counts up over a second. The restart test
 * runs two whole games on one settings file; the others use a bare scene built by Counter.
 */
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Storage;
using Relay.Tests.Storage;

namespace Relay.Tests.EndScreen;

public class CurrencyTests
{
    [Fact]
    public void Paid_coins_are_stored_and_survive_a_restart()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        // The block ends the first game before the second opens the same file.
        using (var first = new EndScreenGame(prepare: s => s.Settings = new FileSettingsStore(path, s.Log)))
        {
            Assert.Equal("0", first.Refs.GameManager.StartCurrency!.coinText!.Text);
            first.Open(win: true);
            first.Tap(first.End.ContinueButton);
            first.Seconds(1.2f);
            Assert.Equal(5, first.Refs.GameManager.StartCurrency.GetCoin());
        }

        using var second = new EndScreenGame(prepare: s => s.Settings = new FileSettingsStore(path, s.Log));
        var counter = second.Refs.GameManager.StartCurrency!;
        Assert.Equal(5, counter.GetCoin());
        Assert.Equal("5", counter.coinText!.Text);
        var initial = Assert.Single(second.H.Analytics.Events, e => e.Source == "initial");
        // The win moved the stored level from 0 to 1, so the new game reports level 2, with the 5
        // coins as its final amount.
        Assert.Equal((2, 0L, 5L), (initial.Level, initial.Amount, initial.FinalAmount));
    }

    /// <summary>
    /// With nothing stored the sum starts from the default: 100 + 5 = 105. A balance may go below
    /// zero: 20 - 30 = -10.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 5)]
    [InlineData(100, 5, 105)]
    [InlineData(20, -30, -10)]
    public void SetCoin_adds_to_the_balance_from_the_default_and_shows_it_at_once(int defaultStart, int paid, int balance)
    {
        var (scene, counter) = Counter(defaultStart);
        counter.SetCoin(paid, anim: true);
        // The fallback of -999 would show up if nothing had been stored.
        Assert.Equal(balance, scene.Settings.GetInt("COIN", -999));
        Assert.Equal(balance.ToString(System.Globalization.CultureInfo.InvariantCulture), counter.coinText!.Text);
        Assert.Equal(balance >= 12, counter.IsBuyable(12));
    }

    [Fact]
    public void UpdateCoin_counts_from_the_shown_number_to_the_balance_over_a_second()
    {
        var (scene, counter) = Counter(0);
        // Stored behind the counter's back, so the text can say 40 while the balance is 100.
        scene.Settings.SetInt("COIN", 100);
        counter.coinText!.Text = "40";
        counter.UpdateCoin(anim: true);
        var seen = new List<int>();
        for (var i = 0; i < 62; i++)
        {
            scene.RunFrame(1f / 60f);
            seen.Add(int.Parse(counter.coinText.Text, System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.True(seen[0] > 40 && seen[0] < 100);
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.Equal(100, seen[^1]);
        // Index 58 is the 59th frame, so the count is complete just before the full second.
        Assert.Equal(100, seen[58]);
    }

    private static (Scene Scene, CurrencyInstance Counter) Counter(int defaultStart)
    {
        var scene = new Scene();
        var canvas = QuorvelGames.Ui.Canvas(scene, "Canvas", 0);
        var counter = canvas.Object.AddComponent<CurrencyInstance>();
        // Set before Begin, so that the default and the text are in place when the counter starts.
        counter.DefaultStart = defaultStart;
        counter.coinText = QuorvelGames.Ui.Text(canvas.Transform, "Text", "", QuorvelGames.Ui.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 100), 40f, Color.White);
        scene.Begin();
        return (scene, counter);
    }
}
