/*
 * Pins down how the animator picks states, blends poses and keeps time. Each test builds its own
 * RiggedRunner, steps it by seconds or single frames, then reads the animator's state or the rig's
 * bones. Play changes the current state at once, while bool transitions wait for the next update,
 * so many checks depend on whether a frame has run in between.
 */
using System.Numerics;
using QuorvelGames;
using Relay.Platform.Animation;
using Relay.Platform.Logging;
using Relay.Platform.MathX;

namespace Relay.Tests.Animation;

public class AnimatorTests
{
    [Fact]
    public void Starts_in_the_default_state_and_plays_states_by_name()
    {
        var runner = new RiggedRunner();
        runner.Run(0.1f);
        Assert.Equal("Idle", runner.Animator.CurrentStateName);

        runner.Animator.Play("Run");
        Assert.Equal("Run", runner.Animator.CurrentStateName);
        Assert.True(runner.Animator.IsInTransition);

        runner.Run(0.2f);
        Assert.False(runner.Animator.IsInTransition);
        // State time counts from Play, through the fade: 0.2 s of a 0.6 s state is about 0.33.
        Assert.Equal(0.2f / 0.6f, runner.Animator.NormalizedTime, 2);
    }

    [Fact]
    public void Playing_the_current_state_again_does_not_restart_it_unless_a_time_is_given()
    {
        var runner = new RiggedRunner();
        runner.Animator.Play("Run");
        runner.Run(0.3f);

        runner.Animator.Play("Run");
        Assert.Equal(0.3f, runner.Animator.StateTime, 2);

        runner.Animator.Play("Run", 0f);
        // Compared exactly, since no frame has run since the restart.
        Assert.Equal(0f, runner.Animator.StateTime);
    }

    [Fact]
    public void An_unknown_state_is_logged_and_ignored()
    {
        var runner = new RiggedRunner();
        runner.Animator.Play("Run");

        runner.Animator.Play("Swim");

        Assert.Equal("Run", runner.Animator.CurrentStateName);
        Assert.True(runner.Scene.Log.Contains("Swim", LogLevel.Error));
    }

    [Fact]
    public void A_cross_fade_blends_from_the_shown_pose_to_the_new_state()
    {
        var runner = new RiggedRunner();
        runner.Animator.Play("Fail");
        runner.Run(1f); // lying on the back
        var lying = runner.Rig.Body!.LocalRotation;

        runner.Animator.Play("Sit");
        // This stops partway through the fade; the further 0.2 s below lets it finish.
        runner.Run(0.075f);
        var halfway = runner.Rig.Body!.LocalRotation;
        runner.Run(0.2f);
        var sitting = runner.Rig.Body!.LocalRotation;

        var whole = Rotations.Angle(lying, sitting);
        // The two poses must lie far apart, or the range below would prove little. For a whole
        // angle of 80 it accepts 20 to 60, which leaves the exact blend curve open.
        Assert.True(whole > 60f);
        Assert.InRange(Rotations.Angle(lying, halfway), whole * 0.25f, whole * 0.75f);
    }

    [Fact]
    public void The_fail_bool_sends_any_state_to_fail_until_cleared()
    {
        var runner = new RiggedRunner();
        runner.Animator.Play("Run");
        runner.Run(0.1f);

        runner.Animator.SetBool("Fail", true);
        Assert.Equal("Run", runner.Animator.CurrentStateName); // transitions are taken on the update
        runner.Run(0.05f);
        Assert.Equal("Fail", runner.Animator.CurrentStateName);
        Assert.True(runner.Animator.GetBool("Fail"));

        // The bool is cleared before Play; left on, it would send the runner back to Fail on the
        // next update.
        runner.Animator.SetBool("Fail", false);
        runner.Animator.Play("Run");
        runner.Run(0.5f);
        Assert.Equal("Run", runner.Animator.CurrentStateName);
        Assert.False(runner.Animator.GetBool("Never set"));
    }

    [Fact]
    public void Custom_transitions_can_be_limited_to_one_state()
    {
        var runner = new RiggedRunner();
        // Applies only in Fly: when Landed is true there, the animator goes to Roll. Landed is set
        // while still in Idle, to show that the bool alone does not trigger it.
        runner.Animator.Transitions.Add(new BoolTransition("Fly", "Landed", true, "Roll"));
        runner.Animator.SetBool("Landed", true);
        runner.Run(0.1f);
        Assert.Equal("Idle", runner.Animator.CurrentStateName);

        runner.Animator.Play("Fly");
        runner.Run(0.05f);
        Assert.Equal("Roll", runner.Animator.CurrentStateName);
    }

    [Fact]
    public void A_disabled_animator_freezes_the_pose_and_takes_up_new_states_when_enabled()
    {
        var runner = new RiggedRunner();
        runner.Animator.Play(AnimatorStates.Squash);
        runner.Run(0.1f);
        runner.Animator.Enabled = false;
        var frozen = runner.Snapshot();

        runner.Run(0.5f);
        // Play on a disabled animator still changes the current state name; only the pose waits
        // until it is enabled again.
        runner.Animator.Play("Fly");
        runner.Run(0.5f);
        Assert.Equal(frozen, runner.Snapshot());
        Assert.Equal("Fly", runner.Animator.CurrentStateName);

        runner.Animator.Enabled = true;
        runner.Run(0.3f);
        Assert.NotEqual(frozen, runner.Snapshot());
    }

    /// <summary>
    /// Half a second at speed 1 gives 0.5, so Dance lasts one second. A negative speed is expected
    /// to hold the time at zero, not run it backwards.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(-3f, 0f)]
    public void Speed_scales_the_state_time(float speed, float expected)
    {
        var runner = new RiggedRunner();
        runner.Animator.Play("Dance");
        runner.Animator.Speed = speed;

        runner.Run(0.5f);

        Assert.Equal(expected, runner.Animator.NormalizedTime, 2);
    }

    /// <summary>
    /// Read from the AnimatorStates table, so a state added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> StateNames
    {
        get
        {
            var names = new TheoryData<string>();
            for (var i = 0; i < AnimatorStates.Count; i++)
            {
                names.Add(AnimatorStates.Get(i).Name);
            }

            return names;
        }
    }

    [Theory]
    [MemberData(nameof(StateNames))]
    public void Every_state_moves_the_rig_and_one_shot_states_hold_their_last_pose(string state)
    {
        var runner = new RiggedRunner();
        var rest = runner.Snapshot();
        var info = AnimatorStates.Get(AnimatorStates.IndexOf(state));
        // With a zero fade the state poses the rig alone, with no blend from the default state
        // mixed in.
        runner.Animator.CrossFade(state, 0f);

        var moved = false;
        // The cast drops any part frame, so this loop can stop just short of the state's end.
        for (var i = 0; i < (int)(info.Length / RiggedRunner.Frame); i++)
        {
            runner.Scene.RunFrame(RiggedRunner.Frame);
            moved |= !runner.Snapshot().SequenceEqual(rest);
            foreach (var (position, rotation, scale) in runner.Snapshot())
            {
                // One NaN or infinite term makes the whole sum non-finite, so a single check
                // covers all five components.
                Assert.True(float.IsFinite(position.X + position.Y + position.Z + rotation.W + scale.Y));
            }
        }

        Assert.True(moved);
        if (!info.Loops)
        {
            // Carries a one-shot state past its end before the pose is taken; half a second more
            // must then leave it unchanged.
            runner.Run(0.2f);
            var end = runner.Snapshot();
            runner.Run(0.5f);
            Assert.Equal(end, runner.Snapshot());
        }
    }

    [Fact]
    public void A_copied_runner_animates_its_own_bones()
    {
        var runner = new RiggedRunner();
        var copy = runner.Scene.Instantiate(runner.Animator.Object);
        var copied = copy.GetComponent<Animator>()!;

        copied.Play("Run");
        // The copy was made through the same scene, so running the first runner advances both
        // animators.
        runner.Run(0.2f);

        Assert.NotSame(runner.Rig, copied.Rig);
        // The copy's rig must point at the Body under the copied object; sharing bones would make
        // one animator move the other's runner.
        Assert.Same(copy.Transform.Find("Body"), copied.Rig!.Body);
        Assert.NotEqual(runner.Rig.LegL!.LocalRotation, copied.Rig.LegL!.LocalRotation);
        Assert.Equal("Idle", runner.Animator.CurrentStateName);
    }
}
