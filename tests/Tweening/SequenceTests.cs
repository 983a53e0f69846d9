/*
 * Checks when the steps, pauses and calls of a tween sequence happen and what values they leave
 * behind. A test makes a headless scene with TweenScene.Make, builds a sequence through the
 * scene's tween runner, advances it with host.Step and compares positions, colours or a journal of
 * frame numbers. Unless Make is given another frame time, a frame is 1/60 s and tweens made before
 * stepping first move on frame 1, so a moment t falls on frame 60 × t.
 */
using System.Numerics;
using Relay.Platform.Logging;
using Relay.Platform.MathX;
using Relay.Platform.Tweening;

namespace Relay.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Steps_pauses_and_calls_happen_at_their_frames()
    {
        var host = TweenScene.Make();
        var tweens = host.Tweens();
        var thing = host.Thing();
        var journal = new List<string>();
        void Note(string what) => journal.Add(what + "@" + host.Frame);

        // a: 0..0.5 s, b joins a: 0..0.25 s, a pause to 0.75 s, a call, c: 0.75..1.25 s.
        var a = tweens.MoveAxis(thing, VectorAxis.X, 1f, 0.5f).Ease(Ease.Linear).OnDone(() => Note("a"));
        var b = tweens.Value(0f, 1f, 0.25f, _ => { }).OnDone(() => Note("b"));
        var c = tweens.MoveAxis(thing, VectorAxis.Y, 1f, 0.5f).Ease(Ease.Linear).OnDone(() => Note("c"));
        var sequence = tweens.Sequence().Then(a).With(b).ThenWait(0.25f).ThenCall(() => Note("call")).Then(c)
            .OnDone(() => Note("sequence"));
        // The three tweens were made by the same runner, but once placed they belong to the
        // sequence, so only the sequence itself is counted.
        Assert.Equal(1, tweens.Count);

        host.Step(60);
        Assert.Equal(0.5f, thing.Position.Y, 3);
        Assert.True(sequence.IsPlaying);
        host.Step(20);
        // c and the sequence end on the same frame, and the step's OnDone has to run before that
        // of the sequence.
        Assert.Equal(new[] { "b@15", "a@30", "call@45", "c@75", "sequence@75" }, journal);
        Assert.Equal(new Vector3(1f, 1f, 0f), thing.Position);
        Assert.False(sequence.IsPlaying);
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void A_step_reads_its_start_values_when_it_begins()
    {
        var host = TweenScene.Make();
        var tweens = host.Tweens();
        var thing = host.Thing();
        tweens.Sequence()
            .Then(tweens.MoveAxis(thing, VectorAxis.X, 1f, 0.5f))
            .Then(tweens.MoveAxis(thing, VectorAxis.X, 3f, 0.5f).Ease(Ease.Linear));
        // Frame 45 is half-way through the second step: from 1 to 3 that gives 2, whereas a start
        // value of 0 read at creation would give 1.5.
        host.Step(45);
        Assert.Equal(2f, thing.Position.X, 3);
    }

    [Fact]
    public void Placing_at_a_time_and_calling_at_a_time_keep_time_order()
    {
        var host = TweenScene.Make();
        var tweens = host.Tweens();
        var journal = new List<string>();
        void Note(string what) => journal.Add(what + "@" + host.Frame);

        // The parts are added for 0 s, 0.5 s and 0.25 s but must run by time: the call on frame
        // 15, then the inserted delay at 0.5 + 0.25 s on frame 45.
        tweens.Sequence()
            .Then(tweens.Value(0f, 1f, 1f, _ => { }).OnDone(() => Note("long")))
            .At(0.5f, tweens.After(0.25f, () => Note("inserted")))
            .CallAt(0.25f, () => Note("call"))
            .OnDone(() => Note("sequence"));
        host.Step(70);
        Assert.Equal(new[] { "call@15", "inserted@45", "long@60", "sequence@60" }, journal);
    }

    [Fact]
    public void An_endless_colour_cycle_restarts_from_its_first_step()
    {
        var host = TweenScene.Make();
        var tweens = host.Tweens();
        var overlay = host.Scene.Create("overlay").AddComponent<Swatch>();
        var start = new Color(1f, 0f, 0f, 0.5f);
        var end = new Color(0f, 0f, 1f, 0.5f);
        overlay.Color = start;
        var cycle = tweens.Sequence()
            .Then(tweens.Tint(overlay, end, 0.5f).Ease(Ease.Linear))
            .Then(tweens.Tint(overlay, start, 0.5f).Ease(Ease.Linear))
            .Forever();

        host.Step(30);
        Assert.Equal(end, overlay.Color, ColorsClose);
        host.Step(30);
        Assert.Equal(start, overlay.Color, ColorsClose);
        host.Step(15);
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.5f), overlay.Color, ColorsClose);
        host.Step(15);
        Assert.Equal(end, overlay.Color, ColorsClose);
        host.Step(600);
        Assert.True(cycle.IsPlaying);

        // Stopped without completion, the colour stays where the cycle left it.
        host.Step(10);
        // Frame 700 lies 10 frames into the second tint, so the colour is a blend that can't be
        // mistaken for start or end.
        var now = overlay.Color;
        cycle.Stop();
        host.Step(10);
        Assert.Equal(now, overlay.Color);
        Assert.False(cycle.IsPlaying);
    }

    [Fact]
    public void Each_round_of_a_restarting_sequence_begins_from_the_start_values_of_every_step()
    {
        var host = TweenScene.Make();
        var tweens = host.Tweens();
        var thing = host.Thing();
        tweens.Sequence()
            .Then(tweens.MoveAxis(thing, VectorAxis.X, 1f, 0.5f).Ease(Ease.Linear))
            .Then(tweens.MoveAxis(thing, VectorAxis.Y, 1f, 0.5f).Ease(Ease.Linear))
            .Repeat(2);
        host.Step(45);
        Assert.Equal(new Vector3(1f, 0.5f, 0f), thing.Position, VectorsClose);
        // 15 frames into round two X is half-way again and Y is back at 0, although its own step
        // has not begun yet in this round.
        host.Step(30);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), thing.Position, VectorsClose);
        host.Step(45);
        Assert.Equal(new Vector3(1f, 1f, 0f), thing.Position);
    }

    [Fact]
    public void A_frame_that_jumps_over_steps_finishes_them_in_order()
    {
        // One frame of 0.25 s covers the steps ending at 0.1 s and 0.2 s, the call at 0.2 s and
        // half of the last step. The call must see X at 2, and the last step starts from there: 2
        // + (5 - 2) × 0.5 = 3.5.
        var host = TweenScene.Make(0.25f);
        var tweens = host.Tweens();
        var thing = host.Thing();
        var xAtCall = float.NaN;
        tweens.Sequence()
            .Then(tweens.MoveAxis(thing, VectorAxis.X, 1f, 0.1f))
            .Then(tweens.MoveAxis(thing, VectorAxis.X, 2f, 0.1f))
            .ThenCall(() => xAtCall = thing.Position.X)
            .Then(tweens.MoveAxis(thing, VectorAxis.X, 5f, 0.1f).Ease(Ease.Linear));
        host.Step(1);
        Assert.Equal(2f, xAtCall);
        Assert.Equal(3.5f, thing.Position.X, 3);
    }

    [Fact]
    public void Completing_a_sequence_runs_what_is_left_of_it_once()
    {
        var host = TweenScene.Make();
        var tweens = host.Tweens();
        var thing = host.Thing();
        var calls = 0;
        var sequence = tweens.Sequence()
            .ThenCall(() => calls++)
            .Then(tweens.Scale(thing, 2f, 1f))
            .ThenCall(() => calls++)
            .Then(tweens.MoveAxis(thing, VectorAxis.Z, 4f, 1f))
            .Repeat(3);
        // Half a second in, only the opening call has run and the scale is half-way, so calls is 1
        // before the stop.
        host.Step(30);
        sequence.Stop(complete: true);
        Assert.Equal(new Vector3(2f), thing.LocalScale);
        Assert.Equal(4f, thing.Position.Z);
        // The first call, the rest of the round that was playing, then the last round (the middle one is skipped).
        Assert.Equal(4, calls);
    }

    [Fact]
    public void A_ping_pong_sequence_plays_back_to_its_start()
    {
        var host = TweenScene.Make();
        var tweens = host.Tweens();
        var thing = host.Thing();
        tweens.Sequence()
            .Then(tweens.MoveAxis(thing, VectorAxis.X, 1f, 0.5f).Ease(Ease.Linear))
            .Then(tweens.MoveAxis(thing, VectorAxis.Y, 1f, 0.5f).Ease(Ease.Linear))
            .Repeat(2, LoopMode.PingPong);
        host.Step(60);
        Assert.Equal(new Vector3(1f, 1f, 0f), thing.Position, VectorsClose);
        // Going back, the steps unwind in reverse order: after 0.5 s of round two Y has returned
        // to 0 while X still stands at 1.
        host.Step(30);
        Assert.Equal(new Vector3(1f, 0f, 0f), thing.Position, VectorsClose);
        host.Step(30);
        Assert.Equal(Vector3.Zero, thing.Position);
    }

    [Fact]
    public void Steps_that_cannot_be_placed_are_refused_with_a_log_line()
    {
        var host = TweenScene.Make();
        var tweens = host.Tweens();
        var thing = host.Thing();
        var running = tweens.MoveAxis(thing, VectorAxis.X, 1f, 1f);
        host.Step(1);
        // A tween that has already played a frame can't become a step. It is left playing on its
        // own, which is why two tweens are counted.
        var sequence = tweens.Sequence().ThenWait(1f).Then(running);
        Assert.True(host.Scene.Log.Contains("Tween step not added", LogLevel.Error));
        Assert.True(running.IsPlaying);
        Assert.Equal(2, tweens.Count);

        host.Scene.Log.Clear();
        // After this frame the sequence is playing and takes no more steps. The refused scale runs
        // as a tween of its own, and the 60 frames below just cover its 1 s.
        host.Step(1);
        sequence.Then(tweens.Scale(thing, 2f, 1f));
        Assert.True(host.Scene.Log.Contains("before the sequence plays", LogLevel.Error));
        Assert.Equal(3, tweens.Count);
        host.Step(60);
        Assert.Equal(1f, thing.Position.X);
        Assert.Equal(new Vector3(2f), thing.LocalScale);
    }

    [Fact]
    public void Sequences_nest()
    {
        var host = TweenScene.Make();
        var tweens = host.Tweens();
        var thing = host.Thing();
        // Two rounds of 0.5 s take 1 s, so behind the wait the outer sequence ends at 1.5 s, frame
        // 90. Frame 45 is 0.25 s into the inner one, where X peaks at 1.
        var inner = tweens.Sequence()
            .Then(tweens.MoveAxis(thing, VectorAxis.X, 1f, 0.25f))
            .Then(tweens.MoveAxis(thing, VectorAxis.X, 0f, 0.25f))
            .Repeat(2);
        var doneAt = -1;
        tweens.Sequence().ThenWait(0.5f).Then(inner).OnDone(() => doneAt = host.Frame);
        host.Step(45);
        Assert.Equal(1f, thing.Position.X, 3);
        host.Step(60);
        Assert.Equal(90, doneAt);
        Assert.Equal(0f, thing.Position.X);
    }

    /// <summary>
    /// Allows for rounding, channel by channel. The hash is constant because values that compare as
    /// equal must share a hash.
    /// </summary>
    private static readonly IEqualityComparer<Color> ColorsClose = EqualityComparer<Color>.Create(
        (a, b) => MathF.Abs(a.R - b.R) < 1e-3f && MathF.Abs(a.G - b.G) < 1e-3f && MathF.Abs(a.B - b.B) < 1e-3f && MathF.Abs(a.A - b.A) < 1e-3f,
        _ => 0);

    private static readonly IEqualityComparer<Vector3> VectorsClose = EqualityComparer<Vector3>.Create(
        (a, b) => Vector3.Distance(a, b) < 1e-3f,
        _ => 0);
}
