/*
 * Checks how the runner's state decides its speed, animation rate and party lights, and how
 * failing and resetting end a run. The state is mostly forced by hand after the race has started,
 * then a single step is run and its effect read. RaceFixture supplies the runner, game, party
 * effect and camera, and takes settings such as the speed multiplier as text.
 */
using System.Globalization;
using System.Numerics;
using Relay.Platform.MathX;
using Relay.Platform.Physics;

namespace Relay.Tests.Racers;

public class SpeedTests
{
    /// <summary>
    /// Columns are state, multiplier, expected speed and animation rate. The Moving rows show the
    /// scaling: 4 x 1 = 4 and 4 x 1.5 = 6.
    /// </summary>
    [Theory]
    [InlineData(PlayerState.Moving, 1f, 4f, 1f)]
    [InlineData(PlayerState.Moving, 1.5f, 6f, 1f)]
    [InlineData(PlayerState.Fever, 1.5f, 6f, 1.5f)]
    [InlineData(PlayerState.Recovery, 2f, 2f, 1f)]
    [InlineData(PlayerState.Jumping, 1.5f, 9f, 1f)]
    public void Each_state_has_its_speed_and_only_running_and_recovery_are_scaled(PlayerState state, float multiplier, float speed, float animation)
    {
        // The invariant culture writes 1.5 with a point whatever the machine's regional settings
        // are.
        using var f = new RaceFixture(new() { ["character_speed"] = multiplier.ToString(CultureInfo.InvariantCulture) });
        f.OneStepPerFrame();
        f.Start();
        var r = f.Runner;
        r.playerState = state;
        f.Step();
        Assert.Equal(speed, r.speed, 4);
        Assert.Equal(animation, r.CurrentAnimator.Speed);
        // The body's velocity is compared to one decimal only, more loosely than the speed field
        // above.
        Assert.Equal(speed, r.rigidbody.Velocity.Z, 1);
    }

    [Theory]
    [InlineData(PlayerState.Moving, false)]
    [InlineData(PlayerState.Recovery, false)]
    [InlineData(PlayerState.Fever, true)]
    [InlineData(PlayerState.Jumping, true)]
    public void The_light_show_is_stopped_in_every_step_outside_fever_and_jumps(PlayerState state, bool keepsRunning)
    {
        using var f = new RaceFixture();
        f.OneStepPerFrame();
        f.Start();
        f.Game.feverTimer = 10f;
        // The lights are switched on by hand, so each row shows only whether the step leaves them
        // on or turns them off.
        f.Party.StartPartyEffect();
        f.Runner.playerState = state;
        f.Step();
        Assert.Equal(keepsRunning, f.Party.PartyLightsEffect.Object.ActiveSelf);
    }

    [Fact]
    public void A_failed_runner_is_driven_once_more_then_stops_for_good()
    {
        using var f = new RaceFixture();
        f.OneStepPerFrame();
        f.Start();
        var r = f.Runner;
        f.Step(10);
        r.playerState = PlayerState.Fail;
        f.Step();
        Assert.True(r.stopped);
        Assert.True(r.CurrentAnimator.GetBool("Fail"));
        // The step that handles the failure still sets the running speed of 4, although the runner
        // is already marked as stopped.
        Assert.Equal(4f, r.speed);

        // A slow 0.5 is planted here: if the runner were driven again, its forward speed would
        // jump back towards 4 and the check below would fail.
        r.rigidbody.Velocity = new Vector3(0f, 0f, 0.5f);
        f.Step();
        Assert.True(r.rigidbody.Velocity.Z <= 0.5f);
    }

    [Fact]
    public void Reset_puts_the_runner_back_standing_at_the_start()
    {
        using var f = new RaceFixture();
        f.Start();
        var r = f.Runner;
        f.RunSeconds(1f);
        // From here the runner is put out of order, so the checks after ResetPlayer can't pass on
        // values that were never changed.
        r.Transform.Rotation = Rotations.FromEulerDegrees(0f, 30f, 0f);
        r.softBodyCollider.SetActive(true);
        r.triggered = true;
        r.launched = true;
        r.ResetPlayer();
        Assert.Equal(Vector3.Zero, r.Transform.Position);
        Assert.Equal(Quaternion.Identity, r.Transform.Rotation);
        Assert.True(r.stopped);
        Assert.False(r.triggered);
        // ResetPlayer clears triggered but leaves launched as it was.
        Assert.True(r.launched);
        Assert.False(r.softBodyCollider.ActiveSelf);
        Assert.Equal("Idle", r.CurrentAnimator.CurrentStateName);
        Assert.Equal(28f, r.BodyWeight);
        Assert.Equal(Freeze.Rotation, r.rigidbody.Constraints);
        Assert.Same(r.Transform, f.Camera.target);
    }
}
