using LevelEditor;
using QuorvelGames;
using Relay.Platform.Logging;
using static Relay.Tests.Levels.TrackHarness;

namespace Relay.Tests.Levels;

/// <summary>Races that cannot end by themselves end as failures; a second chance and the restart then work as in any race.</summary>
public class RaceWatchdogTests
{
    private const int Bound = 60 * 30;

    /// <summary>Runs until the end screen opens; returns the frames it took, or fails past the bound.</summary>
    private static int RunToEndScreen(Flow.GameHarness h)
    {
        for (var frame = 1; frame <= Bound; frame++)
        {
            h.Host.Step(1);
            if (h.Refs.EndUI.Object.ActiveInHierarchy)
            {
                return frame;
            }
        }

        Assert.Fail("the race never reached the end screen");
        return -1;
    }

    // A start platform whose station leads nowhere (no tap drops the runner on the balloon, and there is no
    // platform after it), and a runner held still where it stands.
    [Theory]
    [InlineData("gap", "fell below the track")]
    [InlineData("held", "made no progress for 8 seconds")]
    public void A_race_that_cannot_end_fails_and_offers_a_second_chance(string fixture, string reason)
    {
        var level = fixture == "gap"
            ? Record(1, (PlatformType.START_PLATFORM, 4))
            : Record(1, (PlatformType.START_PLATFORM, 8), (PlatformType.END_PLATFORM, 8));
        using var h = Game(level);
        h.Tap();
        if (fixture == "held")
        {
            h.Host.Step(30);
            h.Refs.LevelManager.mainPlayer.stopped = true;
        }

        var frames = RunToEndScreen(h);
        Assert.Equal(reason, h.Refs.RaceWatchdog.LastReason);
        Assert.True(h.Scene.Log.Contains("Race: the runner " + reason + "; the race ends as a failure."));
        Assert.False(h.Refs.EndUI.IsWin);
        // With advertisements off (the default) REVIVE is not shown; the second chance is given as a finished video would.
        Assert.Single(h.Analytics.Events, e => e.Kind == AnalyticsKind.LevelFailed);
        Assert.InRange(frames, 60, 15 * 60);

        // The second chance resumes the same race, back on the ground after a fall, and counts as running.
        h.Refs.EndUI.GiveSecondChanceReward();
        h.Host.Step(20);
        var runner = h.Refs.LevelManager.mainPlayer;
        Assert.True(h.Refs.GameManager.IsGameRunning);
        Assert.True(h.Refs.GameplayState.Object.ActiveInHierarchy);
        Assert.NotEqual(PlayerState.Fail, runner.playerState);
        Assert.True(runner.Transform.Position.Y > -2f, $"revived at {runner.Transform.Position}");
        Assert.True(h.Scene.FaultCount == 0, string.Join("\n", h.Scene.Log.Snapshot().Where(l => l.Level == LogLevel.Error).Select(l => l.Text)));
    }

    [Fact]
    public void A_revived_race_counts_as_running_for_the_restart_and_the_place_display()
    {
        using var h = Game(Record(1, (PlatformType.START_PLATFORM, 30), (PlatformType.END_PLATFORM, 8)));
        h.Tap();
        h.Host.Step(60);
        h.Refs.LevelManager.mainPlayer.FailStuck();
        RunToEndScreen(h);
        Assert.False(h.Refs.GameManager.IsGameRunning);

        // A failure during a jump's camera shots had locked the restart.
        h.Refs.LevelManager.mGameIsRestartable = false;
        h.Refs.EndUI.GiveSecondChanceReward();
        h.Host.Step(20);
        Assert.True(h.Refs.GameManager.IsGameRunning);

        // The revived runner runs in fever past both rivals: the place display follows it to first place.
        var rank = h.Refs.GameManager.OpponentsIndicatorController;
        h.Host.Step(240);
        var levels = h.Refs.LevelManager;
        Assert.True(levels.mainPlayer.Transform.Position.Z > Math.Max(levels.mainAi1.Transform.Position.Z, levels.mainAi2.Transform.Position.Z));
        Assert.True(rank.FirstRankObject!.ActiveSelf);

        h.Refs.RestartButton.OnClick.Invoke();
        Assert.Single(h.Analytics.Named("restart_tapped"));
        Assert.True(h.Refs.StartUI.Object.ActiveInHierarchy);
        Assert.True(h.Scene.FaultCount == 0, string.Join("\n", h.Scene.Log.Snapshot().Where(l => l.Level == LogLevel.Error).Select(l => l.Text)));
    }

    [Fact]
    public void The_restart_stays_locked_for_a_second_through_the_rebuild_and_the_next_tap()
    {
        using var h = Game(Record(1, (PlatformType.START_PLATFORM, 8), (PlatformType.END_PLATFORM, 8)));
        var levels = h.Refs.LevelManager;
        h.Tap();
        h.Refs.RestartButton.OnClick.Invoke();
        Assert.False(levels.mGameIsRestartable);

        // A new race inside the second: its restart is ignored and it runs on.
        h.Host.Step(5);
        h.Tap();
        Assert.True(h.Refs.GameManager.IsGameRunning);
        h.Refs.RestartButton.OnClick.Invoke();
        Assert.Single(h.Analytics.Named("restart_tapped"));
        Assert.True(h.Refs.GameplayState.Object.ActiveInHierarchy);

        h.Host.Step(60);
        h.Refs.RestartButton.OnClick.Invoke();
        Assert.Equal(2, h.Analytics.Named("restart_tapped").Count);
        Assert.True(h.Scene.FaultCount == 0, string.Join("\n", h.Scene.Log.Snapshot().Where(l => l.Level == LogLevel.Error).Select(l => l.Text)));
    }
}
