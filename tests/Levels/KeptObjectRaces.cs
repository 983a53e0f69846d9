using QuorvelGames;
using Relay.Platform.Storage;
using Relay.Tests.Proof;

namespace Relay.Tests.Levels;

/// <summary>
/// Twelve whole races from level 12 through wins, failures and restarts (rebuilds mid-race included), with one
/// kind of object kept across rebuilds or made anew: the runs must come out the same to the last position.
/// </summary>
internal static class KeptObjectRaces
{
    /// <param name="keep">switches keeping on or off for the kind under test</param>
    /// <param name="made">how many copies of that kind have been made so far</param>
    /// <returns>the run's digest and outcome as one line</returns>
    public static string Run(Action<TrackBlocks, bool> keep, Func<TrackBlocks, int> made, bool recycle, out int copied)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("Level", 12);
        var session = new PlaySession(ShippedContent.Load(), seed: 11, settings: settings) { RecklessRaceChance = 50 };
        session.Bot.RestartChance = 15;
        session.Step(1);
        var blocks = session.Refs.LevelManager.Blocks!;
        keep(blocks, recycle);
        var digest = session.Refs.GameManager.Object.AddComponent<RunDigest>();
        var before = made(blocks);
        Assert.True(session.PlayRaces(12, maxFrames: 12 * 60 * 120), $"only {session.Races} races in the frame budget");
        Assert.True(session.Wins > 0 && session.Fails > 0 && session.Bot.Restarts > 0,
            $"wins {session.Wins}, failures {session.Fails}, restarts {session.Bot.Restarts}");
        Assert.Equal(0, session.Scene.FaultCount);
        Assert.Equal(0, session.Scene.Log.ErrorCount);
        copied = made(blocks) - before;
        return $"digest {digest.Value}, frames {session.Frames}, wins {session.Wins}, failures {session.Fails}, restarts {session.Bot.Restarts}, "
            + $"level {session.Scene.Settings.GetInt("Level")}, coins {session.Scene.Settings.GetInt("COIN")}";
    }
}
