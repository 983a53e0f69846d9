/*
 * Checks when routines start, resume and end by stepping a hosted scene a known number of frames
 * and looking at what the routine bodies left behind. Each test builds its own host and owner
 * through TestScenes.WithHost, starts an iterator on the owner and calls host.Step. The Mark
 * iterator serves where only the frame of resumption matters; local iterators serve where the body
 * has to do more. Frame numbers are those of the scene clock, which reads 1 during the first step.
 */
using Relay.Platform.Logging;
using Relay.Platform.Routines;
using Relay.Platform.Time;

namespace Relay.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Stores the frame number after each wait, so the list shows when the routine was resumed and
    /// how often. With NextFrame and 3 times, started before the first step, it holds 1, 2, 3.
    /// Nothing is stored while a wait is pending, so an empty list means it never ended.
    /// </summary>
    private static IEnumerator<Wait> Mark(List<int> frames, Clock clock, Wait wait, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            yield return wait;
            frames.Add(clock.FrameCount);
        }
    }

    [Theory]
    // 1 s of game time at 60 fps resumes on frame 60 at scale 1 and frame 120 at scale 0.5; never at scale 0.
    [InlineData(1f, 60)]
    [InlineData(0.5f, 120)]
    [InlineData(0f, -1)]
    public void Game_seconds_follow_the_time_scale(float scale, int expectedFrame)
    {
        var (host, owner) = TestScenes.WithHost();
        host.Scene.Clock.TimeScale = scale;
        var frames = new List<int>();
        owner.StartRoutine(Mark(frames, host.Scene.Clock, Wait.GameSeconds(1f)));
        // At 60 fps this is about 3.3 s, well past frame 120, so an empty list at scale 0 is not
        // just a run that was too short.
        host.Step(200);
        if (expectedFrame < 0)
        {
            Assert.Empty(frames);
        }
        else
        {
            // Summed float frame times can fall just short of the wait, so one frame more is
            // accepted. Single also shows that the routine was resumed once only.
            Assert.InRange(Assert.Single(frames), expectedFrame, expectedFrame + 1);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void Real_seconds_ignore_the_time_scale(float scale)
    {
        var (host, owner) = TestScenes.WithHost();
        host.Scene.Clock.TimeScale = scale;
        var frames = new List<int>();
        owner.StartRoutine(Mark(frames, host.Scene.Clock, Wait.RealSeconds(0.5f)));
        // One second of real time at 60 fps. The half second ends near frame 30 at each scale,
        // even at 0, where game time stands still.
        host.Step(60);
        Assert.InRange(Assert.Single(frames), 30, 31);
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_and_zero_waits_resume_next_frame()
    {
        var (host, owner) = TestScenes.WithHost();
        var steps = new List<string>();
        IEnumerator<Wait> Body()
        {
            steps.Add("first");
            yield return Wait.GameSeconds(0f);
            steps.Add("after zero wait @" + host.Scene.Clock.FrameCount);
        }

        // Brings the count to 1 before the start, so that a resume on the next frame can be told
        // by its number, 2.
        host.Step(1);
        owner.StartRoutine(Body());
        // No step has run since the start, so StartRoutine itself must have advanced the body to
        // its first yield.
        Assert.Equal(new[] { "first" }, steps);
        host.Step(1);
        Assert.Equal(new[] { "first", "after zero wait @2" }, steps);
    }

    [Fact]
    public void Physics_and_end_of_frame_waits_resume_at_their_points()
    {
        var (host, owner) = TestScenes.WithHost(0.02f);
        var frames = new List<int>();
        var physicsSteps = new List<long>();
        IEnumerator<Wait> OnPhysics()
        {
            yield return Wait.PhysicsStep;
            // The expected value is 0: during the first physics step the count has not been raised
            // yet, so it gives the steps completed before this one.
            physicsSteps.Add(host.Scene.Clock.PhysicsStepCount);
            Assert.True(host.Scene.Clock.InPhysicsStep);
        }

        owner.StartRoutine(OnPhysics());
        owner.StartRoutine(Mark(frames, host.Scene.Clock, Wait.EndOfFrame));
        host.Step(1);
        Assert.Equal(new long[] { 0 }, physicsSteps);
        Assert.Equal(new[] { 1 }, frames);
    }

    [Fact]
    public void Until_checks_each_frame_after_the_yield()
    {
        var (host, owner) = TestScenes.WithHost();
        var open = false;
        var frames = new List<int>();
        owner.StartRoutine(Mark(frames, host.Scene.Clock, Wait.Until(() => open)));
        // The condition is false for five frames, and a resume in any of them would put a number
        // before the expected 6. It turns true between frames 5 and 6, so the check on frame 6 is
        // the first to see it.
        host.Step(5);
        open = true;
        host.Step(1);
        Assert.Equal(new[] { 6 }, frames);
    }

    [Theory]
    // How the awaited routine ends: its body finishes on frame 3 (the waiter goes on in that same pass), it is
    // stopped after frame 4, or it is not running at all.
    [InlineData("finishes", 3)]
    [InlineData("stopped", 5)]
    [InlineData("not running", 2)]
    public void A_routine_waits_for_another_routine_to_end(string how, int expectedFrame)
    {
        var (host, owner) = TestScenes.WithHost();
        var inner = new List<int>();
        var frames = new List<int>();
        var awaited = how switch
        {
            "finishes" => owner.StartRoutine(Mark(inner, host.Scene.Clock, Wait.NextFrame, 3)),
            "stopped" => owner.StartRoutine(Mark(inner, host.Scene.Clock, Wait.NextFrame, 100)),
            _ => RoutineHandle.None,
        };
        // The awaited routine gets a frame ahead. With three NextFrame waits it is resumed on
        // frames 1, 2 and 3, and its body ends on the third.
        host.Step(1);
        // Waiting for None does not go on at once: the waiter starts after frame 1 and resumes on
        // frame 2, so a wait that is already over still costs a frame.
        owner.StartRoutine(Mark(frames, host.Scene.Clock, Wait.For(awaited)));
        for (var frame = 2; frame <= 8; frame++)
        {
            host.Step(1);
            // The stop falls between frames 4 and 5, so the waiter can notice it on frame 5 at the
            // earliest. Left alone, the awaited routine would outlast the loop.
            if (how == "stopped" && frame == 4)
            {
                owner.StopRoutine(awaited);
            }
        }

        Assert.Equal(new[] { expectedFrame }, frames);
    }

    [Fact]
    public void Routines_end_with_their_host_object_and_by_handle_and_stale_handles_do_nothing()
    {
        var (host, owner) = TestScenes.WithHost();
        var frames = new List<int>();
        var handle = owner.StartRoutine(Mark(frames, host.Scene.Clock, Wait.NextFrame, 100));
        host.Step(2);
        owner.StopRoutine(handle);
        host.Step(2);
        // Frames 1 and 2 gave one entry each; the two frames after the stop gave none.
        Assert.Equal(2, frames.Count);

        // The slot is reused by a new routine; the old handle must not stop it.
        var second = owner.StartRoutine(Mark(frames, host.Scene.Clock, Wait.NextFrame, 100));
        // With equal slots the next stop is a real test: the old handle has to be told from the
        // new one by something other than its slot.
        Assert.Equal(handle.Slot, second.Slot);
        owner.StopRoutine(handle);
        host.Step(1);
        Assert.Equal(3, frames.Count);

        // Switching the object off ends the routine and does not pause it: the count stays at 3
        // both while the object is off and after it is on again.
        owner.Object.SetActive(false);
        host.Step(3);
        Assert.Equal(3, frames.Count);
        Assert.False(host.Scene.Routines.IsRunning(second));
        owner.Object.SetActive(true);
        host.Step(3);
        Assert.Equal(3, frames.Count);
    }

    [Fact]
    public void A_routine_that_switches_its_object_off_and_starts_another_leaves_the_new_one_running()
    {
        var (host, owner) = TestScenes.WithHost();
        // The second routine needs an object of its own, because a start on the first object,
        // inactive by then, would be refused.
        var other = host.Scene.Create("other").AddComponent<RoutineHost>();
        var frames = new List<int>();
        var started = RoutineHandle.None;
        IEnumerator<Wait> HandOver()
        {
            yield return Wait.NextFrame;

            // Ends this routine, so its slot is free for the one started next.
            owner.Object.SetActive(false);
            // This start happens while the body of HandOver is still executing, in the slot it has
            // just lost. When HandOver then runs to its end, finishing it must not clear the slot,
            // which now belongs to the new routine.
            started = other.StartRoutine(Mark(frames, host.Scene.Clock, Wait.EndOfFrame, 2));
        }

        var first = owner.StartRoutine(HandOver());
        host.Step(3);
        Assert.Equal(first.Slot, started.Slot);
        // Two EndOfFrame waits fit into the three frames. Had the new routine been ended together
        // with the old one, entries would be missing.
        Assert.Equal(2, frames.Count);
    }

    [Fact]
    public void Starting_on_an_inactive_object_is_refused_with_a_log_line()
    {
        var (host, owner) = TestScenes.WithHost();
        owner.Object.SetActive(false);
        var handle = owner.StartRoutine(Mark(new List<int>(), host.Scene.Clock, Wait.NextFrame));
        // A refused start is reported by the None handle and an error line, not by an exception,
        // so callers can go on.
        Assert.True(handle.IsNone);
        Assert.True(host.Scene.Log.Contains("not active", LogLevel.Error));
    }

    [Fact]
    public void A_throwing_routine_ends_and_is_logged()
    {
        var (host, owner) = TestScenes.WithHost();
        IEnumerator<Wait> Bad()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("routine broke");
        }

        owner.StartRoutine(Bad());
        // The exception is thrown inside the step and must not come out of it. The frames after it
        // still run, and the routine no longer counts as running.
        host.Step(3);
        Assert.Equal(0, host.Scene.Routines.Count);
        Assert.True(host.Scene.Log.Contains("routine broke", LogLevel.Error));
    }
}
