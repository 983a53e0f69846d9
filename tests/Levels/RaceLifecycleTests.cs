/*
 * Follows a race through its start tap, the hand-overs from runner to runner, and the restart.
 * Tests build a small track, start it with Tap, then call ChangePlayer or Restart and read the
 * LevelManager's players, solvers and currentPlayer. A hand-over has two halves: the launch and
 * camera change happen within the call, while switching off the old runner and balloon and
 * readying the next ones waits about a second, so tests must step the host to see it.
 */
using LevelEditor;
using QuorvelGames;
using Relay.Platform.Physics;
using static Relay.Tests.Levels.TrackHarness;

namespace Relay.Tests.Levels;

public class RaceLifecycleTests
{
    /// <summary>Start, <paramref name="middles"/> middle platforms and an end: one station per platform but the last.</summary>
    private static Level Chain(int middles)
    {
        // Chain(1) has two stations and so three runners: the main one plus one for each station.
        // Chain(0) has two runners, Chain(2) four.
        var platforms = new List<(PlatformType, int)> { (PlatformType.START_PLATFORM, 8) };
        for (var i = 0; i < middles; i++)
        {
            platforms.Add((PlatformType.MIDDLE_PLATFORM, 8));
        }

        platforms.Add((PlatformType.END_PLATFORM, 8));
        return Record(1, platforms.ToArray());
    }

    [Fact]
    public void Start_tap_orders_runners_and_balloons_along_the_track_and_readies_the_first_station()
    {
        using var h = Game(Chain(middles: 1));
        h.Tap();
        var levels = h.Refs.LevelManager;

        Assert.Equal(3, levels.players.Count);
        Assert.Same(levels.mainPlayer, levels.players[0]);
        Assert.True(levels.players[1].Transform.Position.Z < levels.players[2].Transform.Position.Z);
        Assert.Equal(2, levels.solvers.Count);
        Assert.True(levels.solvers[0].Transform.Position.Z < levels.solvers[1].Transform.Position.Z);
        // Only the balloon that is next to be used is simulated; later ones wait switched off
        // until the chain reaches them.
        Assert.True(levels.solvers[0].Enabled);
        Assert.False(levels.solvers[1].Enabled);

        Assert.True(levels.players[0].Object.ActiveSelf);
        Assert.True(levels.players[1].Object.ActiveSelf);
        Assert.False(levels.players[1].rigidbody.IsKinematic);
        // The third runner stays off until the first hand-over, though it is already in the Moving
        // state like the others.
        Assert.False(levels.players[2].Object.ActiveSelf);
        Assert.All(levels.players, p => Assert.Equal(PlayerState.Moving, p.playerState));

        // Inactive objects are included so that the balloons further along the track are checked
        // as well.
        var soft = levels.lastCreatedLevelRoot!.GetComponentsInChildren<SoftBodyCollider>(includeInactive: true);
        Assert.NotEmpty(soft);
        Assert.All(soft, c => Assert.Equal(199, c.collisionPhase));
        Assert.Equal(0, h.Scene.FaultCount);
    }

    [Fact]
    public void Level_without_stations_races_the_main_runner_alone()
    {
        // The end platform carries no station, so there is no balloon and nobody to hand over to.
        using var h = Game(Record(1, (PlatformType.END_PLATFORM, 8)));
        h.Tap();
        var levels = h.Refs.LevelManager;
        Assert.Same(levels.mainPlayer, Assert.Single(levels.players));
        Assert.Empty(levels.solvers);
        Assert.True(levels.mainPlayer.Object.ActiveSelf);
    }

    [Fact]
    public void Hand_over_launches_the_next_runner_at_once_and_moves_the_chain_on_a_second_later()
    {
        using var h = Game(Chain(middles: 1));
        h.Tap();
        var levels = h.Refs.LevelManager;
        var p = levels.players;
        // A weight other than zero is set so that the zero after the hand-over proves a reset.
        levels.Weight = 8;

        levels.ChangePlayer(BaloonArea.Green);

        Assert.Equal(1, levels.currentPlayer);
        Assert.True(p[1].launched);
        Assert.True(p[1].airborne);
        Assert.Equal(0, levels.Weight);
        Assert.Same(p[1].Transform, CameraManager.Instance.target);
        Assert.Same(p[1].lookTarget, CameraManager.Instance.target2);

        // The step waits in real time: slow motion does not stretch it.
        h.Scene.Clock.TimeScale = 0.5f;
        // The second ends between step 55 and step 65. At half speed a wait in game time would
        // need about twice as many steps, and the checks after the next ten would fail.
        h.Host.Step(55);
        Assert.True(p[0].Object.ActiveSelf);
        h.Host.Step(10);
        Assert.False(levels.solvers[0].Enabled);
        Assert.False(p[0].Object.ActiveSelf);
        Assert.True(p[2].Object.ActiveSelf);
        Assert.False(p[2].rigidbody.IsKinematic);
        Assert.True(levels.solvers[1].Enabled);
    }

    [Fact]
    public void Two_hand_overs_within_a_second_both_act_on_the_newest_runner()
    {
        using var h = Game(Chain(middles: 2));
        h.Tap();
        var levels = h.Refs.LevelManager;
        var p = levels.players;
        levels.ChangePlayer(BaloonArea.Red);
        h.Host.Step(10);
        levels.ChangePlayer(BaloonArea.Red);
        // Both delayed halves run in these steps and read currentPlayer when they run, not when
        // they were queued. It is 2 by then, so both switch off runner 1 and ready runner 3, and
        // runner 0 is never switched off.
        h.Host.Step(70);

        Assert.Equal(2, levels.currentPlayer);
        Assert.True(p[0].Object.ActiveSelf);
        Assert.False(p[1].Object.ActiveSelf);
        Assert.True(p[3].Object.ActiveSelf);
        Assert.False(levels.solvers[1].Enabled);
        Assert.True(levels.solvers[2].Enabled);
    }

    [Fact]
    public void Hand_over_past_the_last_runner_only_switches_the_bounced_one_off()
    {
        using var h = Game(Chain(middles: 0));
        h.Tap();
        var levels = h.Refs.LevelManager;
        levels.ChangePlayer(BaloonArea.Green);
        levels.ChangePlayer(BaloonArea.Green);
        // The second call moves currentPlayer to 2, one past the last of two runners. The delayed
        // half must still switch off the runner before that index, and find no next one without
        // raising a fault.
        h.Host.Step(70);
        Assert.Equal(2, levels.currentPlayer);
        Assert.False(levels.players[1].Object.ActiveSelf);
        Assert.Equal(0, h.Scene.FaultCount);
    }

    [Fact]
    public void Restart_button_rebuilds_the_level_and_acts_only_during_a_race()
    {
        using var h = Game(Chain(middles: 0));
        var levels = h.Refs.LevelManager;
        // No race has started yet, so the button must do nothing, not even send its event.
        h.Refs.RestartButton.OnClick.Invoke();
        Assert.Empty(h.Analytics.Named("restart_tapped"));

        h.Tap();
        var raced = levels.lastCreatedLevelRoot!;
        h.Refs.RestartButton.OnClick.Invoke();
        // The button has already rebuilt the level and ended the race, so this second call must
        // neither send an event nor build again.
        levels.Restart();

        var restart = Assert.Single(h.Analytics.Named("restart_tapped"));
        Assert.Equal(1, restart.Level);
        Assert.NotSame(raced, levels.lastCreatedLevelRoot);
        Assert.False(h.Refs.GameManager.IsGameRunning);
        Assert.True(h.Refs.StartUI.Object.ActiveInHierarchy);
        Assert.Equal(0f, levels.mainPlayer.Transform.Position.Z);
        // The old level goes only once a frame has passed, so its removal is checked after this
        // step.
        h.Host.Step(1);
        Assert.True(IsGone(raced));
        Assert.DoesNotContain(levels.CurrentPoolObjects, o => o.IsDestroyed);

        // A camera shot holds the lock; the next race can restart once it is released.
        h.Tap();
        // Setting the flag by hand stands for the shot: the locked call leaves the event count at
        // one, and the same call after release raises it to two.
        levels.mGameIsRestartable = false;
        levels.Restart();
        Assert.Single(h.Analytics.Named("restart_tapped"));
        levels.mGameIsRestartable = true;
        levels.Restart();
        Assert.Equal(2, h.Analytics.Named("restart_tapped").Count);
        Assert.Equal(0, h.Scene.FaultCount);
    }
}
