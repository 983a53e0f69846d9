using QuorvelGames;
using Relay.Platform.Storage;
using Relay.Tests.Proof;

namespace Relay.Tests.Levels;

public class WaitingRunnerTests
{
    /// <summary>
    /// Whole races through wins, failures and restarts (a rebuild mid-race, with runners launched, grown,
    /// hit and showing captions), once with every station seating a new copy and once with the runners
    /// kept across rebuilds: the runs must be the same to the last position.
    /// </summary>
    [Fact]
    public void Races_on_recycled_runners_play_exactly_as_on_fresh_copies()
    {
        RemoteConfig.GetInstance().Reset();
        using var analytics = Tessaly.Record();
        var fresh = Run(recycle: false, out var copiedFresh);
        var recycled = Run(recycle: true, out var copiedRecycled);

        Assert.Equal(fresh, recycled);
        Assert.True(copiedFresh > 0, "the fresh run copied runners at every build");
        Assert.Equal(0, copiedRecycled);
    }

    private static string Run(bool recycle, out int copied)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("Level", 12);
        var session = new PlaySession(ShippedContent.Load(), seed: 11, settings: settings) { RecklessRaceChance = 50 };
        session.Bot.RestartChance = 15;
        session.Step(1);
        var runners = session.Refs.LevelManager.Blocks!.Runners;
        runners.Recycles = recycle;
        var digest = session.Refs.GameManager.Object.AddComponent<RunDigest>();
        var made = runners.Made;
        Assert.True(session.PlayRaces(12, maxFrames: 12 * 60 * 120), $"only {session.Races} races in the frame budget");
        Assert.True(session.Wins > 0 && session.Fails > 0 && session.Bot.Restarts > 0,
            $"wins {session.Wins}, failures {session.Fails}, restarts {session.Bot.Restarts}");
        Assert.Equal(0, session.Scene.FaultCount);
        Assert.Equal(0, session.Scene.Log.ErrorCount);
        copied = runners.Made - made;
        return $"digest {digest.Value}, frames {session.Frames}, wins {session.Wins}, failures {session.Fails}, restarts {session.Bot.Restarts}, "
            + $"level {session.Scene.Settings.GetInt("Level")}, coins {session.Scene.Settings.GetInt("COIN")}";
    }
}
