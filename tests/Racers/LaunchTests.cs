/*
 * Takes a runner through jump, slow motion, drop, landing and launch in the headless scene that
 * RaceFixture builds. Launches are tested on a second, seated runner from Waiting, with Deploy
 * called directly. Jumps and landings use the main runner after Start, with Touch handing it a
 * contact as the physics would. Game time passes only through the fixture's stepping calls, so a
 * value read straight after Deploy or Touch shows the immediate effect, and later effects need
 * Step or RunSeconds first. Each test builds its own fixture and disposes it.
 */
using System.Numerics;
using QuorvelGames;
using Relay.Platform.Input;
using Relay.Platform.MathX;
using Relay.Platform.Physics;

namespace Relay.Tests.Racers;

public class LaunchTests
{
    /// <summary>
    /// At 4 the area makes no difference (7 up, 4.5 forward for Green and Red). Higher up it does:
    /// 14 on Red or Yellow gives 6.2 forward, less than the 6.5 that 9 gives on Green.
    /// </summary>
    [Theory]
    [InlineData(18f, BaloonArea.Green, 10f, 11f)]
    [InlineData(14f, BaloonArea.Red, 10f, 6.2f)]
    [InlineData(14f, BaloonArea.Yellow, 10f, 6.2f)]
    [InlineData(4f, BaloonArea.Green, 7f, 4.5f)]
    [InlineData(4f, BaloonArea.Red, 7f, 4.5f)]
    [InlineData(9f, BaloonArea.Green, 10f, 6.5f)]
    public void The_launch_grows_with_the_value_and_the_area(float value, BaloonArea area, float up, float forward)
    {
        using var f = new RaceFixture();
        var r = f.Waiting(new Vector3(0f, 0f, 40f));
        r.Deploy(value, area);
        // Read before any step, so gravity has not yet changed the launch velocity.
        AssertNear(new Vector3(0f, up, forward), r.rigidbody.Velocity);
        // Waiting made the body kinematic; Deploy has to undo that, or the velocity would not
        // carry the runner.
        Assert.False(r.rigidbody.IsKinematic);
        Assert.True(r.airborne && r.launched && !r.stopped);
        Assert.Equal("Fly", r.CurrentAnimator.CurrentStateName);
        Assert.False(r.softBodyCollider.ActiveSelf);
    }

    [Fact]
    public void A_runner_is_launched_once_and_reported_with_its_area()
    {
        using var f = new RaceFixture(prepare: s => s.Settings.SetInt("Level", 2));
        var r = f.Waiting(new Vector3(0f, 0f, 40f));
        r.Deploy(14f, BaloonArea.Red);
        // A stronger launch on purpose: if it took effect, the forward speed would be 11 instead
        // of 6.2 and a second event would be recorded.
        r.Deploy(18f, BaloonArea.Green);
        AssertNear(new Vector3(0f, 10f, 6.2f), r.rigidbody.Velocity);
        var bounce = Assert.Single(f.H.Analytics.Named("bounced_from_bubble"));
        // The event carries the stored level plus one: 2 in the settings is reported as 3.
        Assert.Equal(3, bounce.Level);
        Assert.Equal("Red", Assert.Single(bounce.Parameters, p => p.Key == "position").Value.Text);
    }

    [Fact]
    public void A_launch_during_fever_carries_the_fever_on_without_a_caption()
    {
        using var f = new RaceFixture();
        var r = f.Waiting(new Vector3(0f, 0f, 40f));
        f.Game.feverTimer = 3f;
        f.Step();
        // Counted after the step, so a caption that the fever itself brings up is part of the
        // baseline and only one from Deploy would raise the count.
        var captions = f.Captions<ButtStateAnimation>(r).Count;
        r.Deploy(10f, BaloonArea.Green);
        Assert.Equal(80f, r.BodyWeight);
        Assert.Equal(PlayerState.Fever, r.playerState);
        Assert.Equal(captions, f.Captions<ButtStateAnimation>(r).Count);
    }

    [Fact]
    public void A_launched_runner_lands_rolls_and_runs_on()
    {
        using var f = new RaceFixture();
        var r = f.Waiting(new Vector3(6f, 0.5f, 40f));
        // Cleared by hand so that the check after the flight proves the landing set it again.
        f.Levels.mGameIsRestartable = false;
        r.Deploy(5f, BaloonArea.Green);
        Assert.True(f.H.Host.RunUntil(() => !r.airborne, 300));
        Assert.Equal("Roll", r.CurrentAnimator.CurrentStateName);
        Assert.True(f.Levels.mGameIsRestartable);
        Assert.Equal(Freeze.Rotation, r.rigidbody.Constraints);
        var z = r.Transform.Position.Z;
        f.RunSeconds(1f);
        Assert.Equal("Run", r.CurrentAnimator.CurrentStateName);
        Assert.True(r.Transform.Position.Z > z + 3f);
    }

    [Fact]
    public void Ground_contact_without_a_flight_changes_nothing()
    {
        using var f = new RaceFixture();
        f.Start();
        // The counterpart of the landing test: with no flight before it, touching the ground must
        // leave this flag cleared and the run animation playing.
        f.Levels.mGameIsRestartable = false;
        f.Runner.Transform.Position = new Vector3(0f, 0.3f, 1f);
        f.RunSeconds(0.5f);
        Assert.False(f.Levels.mGameIsRestartable);
        Assert.Equal("Run", f.Runner.CurrentAnimator.CurrentStateName);
    }

    [Fact]
    public void The_jump_slows_the_game_after_half_a_second_of_real_time()
    {
        using var f = new RaceFixture();
        f.Start();
        var r = f.Runner;
        f.RunSeconds(0.5f);
        f.Touch("Jump");
        Assert.Equal(PlayerState.Jumping, r.playerState);
        Assert.True(f.Camera.isLookAt);
        Assert.True(r.softBodyCollider.ActiveSelf);
        Assert.Equal("Jump", r.CurrentAnimator.CurrentStateName);
        Assert.True(r.rigidbody.Velocity.Y > 1f);

        // The two waits bracket the half second: 0.45 s is still normal speed, 0.55 s is slow
        // motion at half the time scale.
        f.RunSeconds(0.45f);
        Assert.False(r.isSlowMo);
        Assert.Equal(1f, f.Scene.Clock.TimeScale);
        f.RunSeconds(0.1f);
        Assert.True(r.isSlowMo);
        Assert.True(r.indicatorIsOn);
        Assert.Equal(0.5f, f.Scene.Clock.TimeScale);

        // Over the drop, the marker lies on what is below the runner.
        Lift(r);
        f.Step();
        Assert.True(r.indicator.ActiveSelf);
        // The test ground's top is at 0 (centre -0.5, height 1), so the marker floats 0.2 above
        // the surface it finds.
        Assert.Equal(0.2f, r.indicator.Transform.Position.Y, 3);
    }

    [Fact]
    public void Before_the_launch_tutorial_was_shown_a_tap_in_slow_motion_is_ignored()
    {
        using var f = new RaceFixture();
        f.Start();
        var r = f.Runner;
        f.Touch("Jump");
        f.RunSeconds(0.6f);
        Assert.True(r.isSlowMo);
        f.Press();
        Assert.True(r.isSlowMo);
        Assert.False(r.IsFalling);

        // Written in the middle of the jump: the setting is consulted at the tap, so the same
        // press that did nothing above now drops the runner and restores normal time.
        f.Scene.Settings.SetInt("tutorial_launch", 1);
        f.Press();
        Assert.False(r.isSlowMo);
        Assert.True(r.IsFalling);
        Assert.Equal(1f, f.Scene.Clock.TimeScale);
        Assert.Equal(Freeze.All, r.rigidbody.Constraints);
    }

    [Fact]
    public void Space_drops_the_runner_like_a_tap()
    {
        using var f = new RaceFixture(prepare: s => s.Settings.SetInt("tutorial_launch", 1));
        f.Start();
        f.Touch("Jump");
        f.RunSeconds(0.6f);
        // Input is queued by frame number, so the tap must be scheduled for the next frame before
        // the step that plays it.
        f.Input.KeyTap(f.NextFrame, Key.Space);
        f.Step();
        Assert.True(f.Runner.IsFalling);
    }

    [Fact]
    public void Over_the_middle_of_the_balloon_the_first_time_the_game_freezes_for_the_tap()
    {
        using var f = new RaceFixture();
        f.Start();
        var r = f.Runner;
        f.Touch("Jump");
        f.RunSeconds(0.55f);
        Assert.True(r.isSlowMo);

        // Over a solid whose middle lies just below, its top above the ground: no freeze unless it is a balloon's pad
        // (a ramp's slope has its origin mid-slope too).
        Lift(r);
        var z = r.Transform.Position.Z;
        // The top is at -0.15 + 0.25 = 0.1, just above the ground, and the box reaches from z -
        // 2.7 to z + 3.3, so it stays under the runner for both steps.
        var slope = f.Box("Slope", "Untagged", new Vector3(0f, -0.15f, z + 0.3f), new Vector3(4f, 0.5f, 6f));
        f.Step(2);
        Assert.Equal(0.5f, f.Scene.Clock.TimeScale);
        Assert.False(f.Game.TutorialManager.CheckLaunchTutorial());
        // Switched off so that the balloon box, of the same size and height, is the only one of
        // the two left below; the BalloonPad is then what makes the difference.
        slope.Object.SetActive(false);

        f.Box("Balloon", "Untagged", new Vector3(0f, -0.15f, r.Transform.Position.Z + 0.3f), new Vector3(4f, 0.5f, 6f)).Object.AddComponent<BalloonPad>();
        f.Step(2);
        Assert.Equal(0f, f.Scene.Clock.TimeScale);
        Assert.True(f.Game.TutorialManager.CheckLaunchTutorial());
        Assert.True(f.Game.TutorialManager.anims[(int)TutorialAnims.CLICK_TO_LAUNCH].ActiveSelf);
        var frozenAt = r.Transform.Position;
        f.Step(30);
        // Exact equality is meant: at time scale 0 thirty frames must not move the runner at all.
        Assert.Equal(frozenAt, r.Transform.Position);

        f.Press();
        Assert.Equal(1f, f.Scene.Clock.TimeScale);
        Assert.False(f.Game.TutorialManager.anims[(int)TutorialAnims.CLICK_TO_LAUNCH].ActiveSelf);
        f.RunSeconds(0.5f);
        // The runner comes to rest on the balloon's top, -0.15 + 0.25 = 0.1.
        Assert.Equal(0.1f, r.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_green_landing_counts_once_and_hands_over_half_a_second_later()
    {
        using var f = new RaceFixture();
        f.Start();
        var r = f.Runner;
        f.Levels.Weight = 2;
        f.Touch("GreenArea");
        // Green adds three: 2 becomes 5.
        Assert.Equal(5, f.Levels.Weight);
        Assert.True(r.stopped && r.triggered && !r.indicatorIsOn);
        Assert.True(f.Camera.isLookAt2);
        Assert.Equal(Freeze.PositionY, r.rigidbody.Constraints);
        var caption = Assert.Single(f.Captions<BaloonTextAnimation>());
        Assert.Equal("       ", caption.tm.Text);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), caption.tm.Color);

        f.Touch("GreenArea");
        // Once triggered, a red contact is ignored as well; otherwise it would take one off and
        // leave 4.
        f.Touch("RedArea");
        Assert.Equal(5, f.Levels.Weight);
        Assert.Single(f.Captions<BaloonTextAnimation>());

        f.RunSeconds(0.45f);
        // The hand-over falls between 0.45 s and 0.55 s after the landing; only then does the next
        // runner become current and this one's animator stop.
        Assert.Equal(0, f.Levels.currentPlayer);
        f.RunSeconds(0.1f);
        Assert.Equal(1, f.Levels.currentPlayer);
        Assert.False(r.CurrentAnimator.Enabled);
    }

    [Theory]
    [InlineData(3, 3, false)]
    [InlineData(4, 3, true)]
    [InlineData(9, 8, true)]
    public void A_red_landing_costs_one_above_three(int before, int after, bool caption)
    {
        using var f = new RaceFixture();
        f.Start();
        f.Levels.Weight = before;
        f.Touch("RedArea");
        Assert.Equal(after, f.Levels.Weight);
        var captions = f.Captions<BaloonTextAnimation>();
        Assert.Equal(caption ? 1 : 0, captions.Count);
        if (caption)
        {
            Assert.Equal("    ", captions[0].tm.Text);
            Assert.Equal(new Color(1f, 0.92156863f, 0.015686275f, 1f), captions[0].tm.Color);
        }

        // Holds for the free landing too: the runner stops whether or not it cost anything.
        Assert.True(f.Runner.stopped);
    }

    private static void Lift(PlayerController r)
    {
        // Keeps the distance run and the forward speed but clears sideways and vertical motion, so
        // the steps that follow start from a known height without leftover rise or fall.
        r.Transform.Position = new Vector3(0f, 3f, r.Transform.Position.Z);
        r.rigidbody.Velocity = new Vector3(0f, 0f, r.rigidbody.Velocity.Z);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_drop_that_misses_the_balloon_is_let_go_and_lands_on_the_balloon_ahead()
    {
        using var f = new RaceFixture(prepare: s => s.Settings.SetInt("tutorial_launch", 1));
        f.Start();
        var r = f.Runner;
        f.Touch("Jump");
        f.RunSeconds(0.55f);

        // Tapped too early: below is only the ramp; the balloon's areas begin a little further on.
        var z = r.Transform.Position.Z;
        // Solid, with its top at 0.5, and ending at z + 1.5, exactly where the green area begins.
        // A drop straight down from z therefore meets the ramp and no area.
        f.Box("Ramp", "Untagged", new Vector3(0f, 0.25f, z), new Vector3(4f, 0.5f, 3f), trigger: false);
        f.Box("Green", "GreenArea", new Vector3(0f, 0.2f, z + 3f), new Vector3(2f, 0.6f, 3f));
        r.Transform.Position = new Vector3(0f, 2f, z);
        f.Press();
        f.RunSeconds(1f);
        // A second later the drop has been given up: the runner is jumping again with its marker
        // on and has not counted a landing.
        Assert.Equal(PlayerState.Jumping, r.playerState);
        Assert.False(r.triggered);
        Assert.True(r.indicatorIsOn);
        Assert.Equal(Freeze.All, r.rigidbody.Constraints);

        // No further input is queued, so the resumed flight alone has to carry the runner into the
        // green area.
        Assert.True(f.H.Host.RunUntil(() => r.triggered, 120));
        Assert.True(r.stopped);
    }
}
