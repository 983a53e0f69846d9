/*
 * Pins down on which frame a tween starts and finishes, with delays, loops, time scales and odd
 * durations. The tests start tweens on a TweenScene host, step a counted number of frames and
 * compare values or the frame noted in OnDone, where -1 means it never ran. A tween first moves in
 * the frame after it was made, so at 60 frames a second a one-second tween ends 60 frames after
 * its making.
 */
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Tweening;

namespace Relay.Tests.Tweening;

public class TweenTimingTests
{
    [Theory]
    // Linear: half way at frame 30; the default ease (out-quad) is three quarters of the way there.
    [InlineData(true, 3f)]
    [InlineData(false, 4.5f)]
    public void A_one_second_tween_finishes_on_frame_sixty_exactly_on_its_end_value(bool linear, float xAtHalfTime)
    {
        var host = TweenScene.Make();
        var thing = host.Thing();
        var done = 0;
        var handle = host.Tweens().Move(thing, new Vector3(6f, 0f, 0f), 1f).OnDone(() => done++);
        if (linear)
        {
            handle.Ease(Ease.Linear);
        }

        host.Step(30);
        Assert.Equal(xAtHalfTime, thing.Position.X, 3);
        // Frame 59 must still be playing and frame 60 must land on 6 exactly, compared without a
        // tolerance. Ten more frames show that OnDone runs only once.
        host.Step(29);
        Assert.True(handle.IsPlaying);
        Assert.Equal(0, done);
        host.Step(1);
        Assert.Equal(new Vector3(6f, 0f, 0f), thing.Position);
        Assert.Equal(1, done);
        Assert.False(host.Tweens().IsPlaying(handle));
        host.Step(10);
        Assert.Equal(1, done);
        Assert.Equal(0, host.Tweens().Count);
    }

    /// <summary>Starts a one-second move in its frame hook at frame 5.</summary>
    private sealed class StartsAtFrameFive : Component
    {
        public int FirstMove = -1;
        public int Done = -1;

        protected internal override void OnFrame()
        {
            if (Time.FrameCount == 5)
            {
                // OnStep runs on each frame of the move but keeps only the first frame number,
                // with -1 marking that none has come yet.
                Scene.Tweens.MoveAxis(Transform, VectorAxis.X, 1f, 1f)
                    .OnStep(() => FirstMove = FirstMove < 0 ? Time.FrameCount : FirstMove)
                    .OnDone(() => Done = Time.FrameCount);
            }
        }
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_moves_in_the_next_frame()
    {
        var host = TweenScene.Make();
        var starter = host.Scene.Create("starter").AddComponent<StartsAtFrameFive>();
        host.Step(70);
        // Made on frame 5, the move takes frames 6 to 65, so the frame of its making doesn't count
        // towards its second.
        Assert.Equal(6, starter.FirstMove);
        Assert.Equal(65, starter.Done);
        Assert.Equal(1f, starter.Transform.Position.X);
    }

    [Theory]
    // Frame times summed in floating point fall a hair short of one second at 50 frames a second.
    [InlineData(1f / 60f, 60)]
    [InlineData(0.02f, 50)]
    [InlineData(1f / 30f, 30)]
    public void Rounding_of_frame_times_does_not_cost_a_frame(float frameTime, int expectedFrame)
    {
        var host = TweenScene.Make(frameTime);
        var doneAt = -1;
        host.Tweens().Value(0f, 1f, 1f, _ => { }).OnDone(() => doneAt = host.Frame);
        // The five spare frames let a late finish show up as its own number, such as 51 in place
        // of 50, rather than as -1.
        host.Step(expectedFrame + 5);
        Assert.Equal(expectedFrame, doneAt);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_values_when_the_delay_is_over()
    {
        var host = TweenScene.Make();
        var thing = host.Thing();
        var handle = host.Tweens().Move(thing, new Vector3(10f, 0f, 0f), 1f).Ease(Ease.Linear).Delay(0.5f);
        // The delay lasts 30 frames and x is changed on frame 15, inside it. Frame 60 is then half
        // of the way from 2 to 10, which is 6; a start read at creation would give 5.
        host.Step(15);
        thing.Position = new Vector3(2f, 0f, 0f);
        host.Step(45);
        // Half a second into the move that began at x 2.
        Assert.Equal(6f, thing.Position.X, 3);
        host.Step(29);
        Assert.True(handle.IsPlaying);
        host.Step(1);
        Assert.False(handle.IsPlaying);
        Assert.Equal(10f, thing.Position.X);
    }

    [Fact]
    public void Restart_loops_play_the_given_number_of_rounds_from_the_start_values()
    {
        var host = TweenScene.Make();
        var values = new List<float>();
        var doneAt = -1;
        // The setter collects one value per frame, 3 × 60 = 180, and none after the end. A value
        // falls only where a round starts over, from 1 to about 0.017, so three rounds show two
        // falls.
        host.Tweens().Value(0f, 1f, 1f, values.Add).Ease(Ease.Linear).Repeat(3).OnDone(() => doneAt = host.Frame);
        host.Step(200);

        var restarts = 0;
        for (var i = 1; i < values.Count; i++)
        {
            restarts += values[i] < values[i - 1] ? 1 : 0;
        }

        Assert.Equal(2, restarts);
        Assert.Equal(180, doneAt);
        Assert.Equal(180, values.Count);
        Assert.Equal(1f, values[^1]);
    }

    [Fact]
    public void Ping_pong_rounds_alternate_and_an_even_count_ends_on_the_start_value()
    {
        var host = TweenScene.Make();
        var gauge = host.Scene.Create("gauge").AddComponent<Gauge>();
        // A Gauge starts out full, so without this the tween would run from 1 to 1.
        gauge.FillAmount = 0f;
        gauge.TweenFill(1f, 1f).Ease(Ease.Linear).Repeat(2, LoopMode.PingPong);
        host.Step(60);
        Assert.Equal(1f, gauge.FillAmount, 3);
        host.Step(30);
        Assert.Equal(0.5f, gauge.FillAmount, 3);
        host.Step(30);
        Assert.Equal(0f, gauge.FillAmount);
        Assert.Equal(0, host.Tweens().Count);
    }

    [Fact]
    public void An_endless_tween_never_finishes()
    {
        var host = TweenScene.Make();
        var thing = host.Thing();
        var done = false;
        var handle = host.Tweens().Scale(thing, 2f, 0.5f).Forever().OnDone(() => done = true);
        // Ten seconds are 20 rounds of 0.5 s, and the end of a round must not count as done.
        host.Step(600);
        Assert.True(handle.IsPlaying);
        Assert.False(done);
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 120)]
    [InlineData(0f, -1)]
    public void Real_time_tweens_ignore_the_time_scale_and_game_time_tweens_follow_it(float scale, int gameTimeDoneFrame)
    {
        var host = TweenScene.Make();
        host.Scene.Clock.TimeScale = scale;
        var realDone = -1;
        var gameDone = -1;
        host.Tweens().After(1f, () => realDone = host.Frame).RealTime();
        host.Tweens().After(1f, () => gameDone = host.Frame);
        // 150 frames cover the 120 that half speed needs. At scale 0 game time stands still and
        // gameDone keeps its -1, while the real-time one still ends on frame 60.
        host.Step(150);
        Assert.Equal(60, realDone);
        Assert.Equal(gameTimeDoneFrame, gameDone);
    }

    [Fact]
    public void Zero_and_bad_durations_finish_on_the_next_frame()
    {
        var host = TweenScene.Make();
        var thing = host.Thing();
        host.Tweens().MoveAxis(thing, VectorAxis.X, 4f, 0f);
        host.Tweens().MoveAxis(thing, VectorAxis.Y, 5f, float.NaN);
        // With a negative duration even Forever ends after one frame instead of looping, which the
        // Count of 0 below confirms.
        host.Tweens().MoveAxis(thing, VectorAxis.Z, 6f, -1f).Forever();
        // Even a zero duration changes nothing at creation; the value is set when the next frame
        // runs.
        Assert.Equal(Vector3.Zero, thing.Position);
        host.Step(1);
        Assert.Equal(new Vector3(4f, 5f, 6f), thing.Position);
        Assert.Equal(0, host.Tweens().Count);
    }
}
