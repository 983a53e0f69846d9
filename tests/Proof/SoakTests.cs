using QuorvelGames;
using Relay.Platform.Routines;
using Relay.Platform.Tweening;

namespace Relay.Tests.Proof;

/// <summary>Many races in a row with the bot: nothing thrown, nothing leaking, progress consistent with what was played.</summary>
public class SoakTests
{
    [Fact]
    public void Twenty_races_in_a_row_stay_clean_and_consistent()
    {
        RemoteConfig.GetInstance().Reset();
        using var analytics = Tessaly.Record();
        // From the middle of the play order on, where levels have enough obstacles to lose on.
        const int firstLevel = 12;
        var settings = new Relay.Platform.Storage.MemorySettingsStore();
        settings.SetInt("Level", firstLevel);
        var session = new PlaySession(ShippedContent.Load(), seed: 11, settings: settings) { RecklessRaceChance = 50 };
        session.Bot.RestartChance = 15;
        Assert.True(session.PlayRaces(20, maxFrames: 20 * 60 * 120), $"only {session.Races} races in the frame budget");

        // The run went through wins, failures (retried) and restarts. Advertisements are off here, so no second chance
        // is offered (its button is not shown) and the bot never takes one.
        Assert.True(session.Wins > 0 && session.Fails > 0 && session.Bot.Restarts > 0,
            $"wins {session.Wins}, failures {session.Fails}, restarts {session.Bot.Restarts}");
        Assert.Equal(0, session.Bot.SecondChances);
        Assert.True(session.BackToStart(60 * 30));

        var errors = string.Join("\n", session.Scene.Log.Snapshot().Where(l => l.Level == Relay.Platform.Logging.LogLevel.Error).Select(l => l.Text).Take(5));
        Assert.True(session.Scene.FaultCount == 0 && session.Scene.Log.ErrorCount == 0, errors);

        // Every win advanced the stored level once; every completed level was reported.
        var events = analytics.Events;
        var completed = events.Count(e => e.Kind == AnalyticsKind.LevelCompleted);
        var failed = events.Count(e => e.Kind == AnalyticsKind.LevelFailed);
        Assert.Equal(session.Wins, completed);
        Assert.Equal(session.Fails, failed);
        Assert.Equal(firstLevel + completed, session.Scene.Settings.GetInt("Level"));

        // Coins stored are exactly the coins the transactions report.
        var paid = events.Where(e => e.Kind == AnalyticsKind.Transaction).Sum(e => e.Amount);
        Assert.Equal(paid, session.Scene.Settings.GetInt("COIN"));
    }

    [Fact]
    public void With_advertisements_on_the_bot_closes_them_and_goes_through_levels()
    {
        RemoteConfig.GetInstance().SetValues(new Dictionary<string, string?> { ["show_ads"] = "true", ["ad_interval"] = "0" });
        try
        {
            using var analytics = Tessaly.Record();
            var session = new PlaySession(ShippedContent.Load(), seed: 3) { RecklessRaceChance = 30 };
            Assert.True(session.PlayRaces(8, maxFrames: 8 * 60 * 120), $"only {session.Races} races in the frame budget");
            Assert.True(session.BackToStart(60 * 60));

            var events = analytics.Events;
            Assert.True(session.Bot.AdsClosed > 0 && events.Any(e => e.Name == "int_ad_impression"), $"{session.Bot.AdsClosed} advertisements closed");
            Assert.DoesNotContain(events, e => e.Name == "int_ad_tapped");
            Assert.Equal(session.Wins, events.Count(e => e.Kind == AnalyticsKind.LevelCompleted));
            Assert.Equal(session.Wins, session.Scene.Settings.GetInt("Level"));
            Assert.Equal(0, session.Scene.FaultCount);
        }
        finally
        {
            RemoteConfig.GetInstance().Reset();
        }
    }

    [Fact]
    public void Pools_stop_growing_after_the_first_pass_through_the_levels()
    {
        RemoteConfig.GetInstance().Reset();
        using var analytics = Tessaly.Record();
        var session = new PlaySession(ShippedContent.Load(), seed: 5);
        session.PlayRaces(6, 6 * 60 * 120);
        var pooled = PooledCopies(session);
        var routines = session.Scene.Routines.Capacity;
        var tweens = session.Scene.Tweens.Capacity;
        session.PlayRaces(6, 6 * 60 * 120);
        session.BackToStart(60 * 30);

        // The lanes and waiting runners are made per level, but pooled copies must not grow once every kind was used.
        var grown = string.Join("\n", session.Scene.Log.Snapshot().Where(l => l.Text.Contains("pool", StringComparison.Ordinal)).Select(l => l.Text).Take(5));
        Assert.True(pooled == PooledCopies(session), $"pooled copies {pooled} -> {PooledCopies(session)}: {grown}");
        Assert.InRange(session.Scene.Routines.Capacity, 0, routines + 16);
        Assert.InRange(session.Scene.Tweens.Capacity, 0, tweens + 64);
    }

    /// <summary>Copies made by the catalogue's pools and by the pools of track blocks.</summary>
    private static int PooledCopies(PlaySession session)
    {
        var total = session.Refs.LevelManager.Blocks!.Made;
        foreach (var entry in LevelEditor.LevelDataManager.Instance!.objectEntries)
        {
            total += entry.basicPool!.Objects.Count;
        }

        return total;
    }
}
