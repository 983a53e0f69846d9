/*
 * Covers the ways a tween ends early: through its handle, through the target it belongs to, by the
 * destruction of that target, or because of a callback that stops it or a setter that throws. A
 * test starts tweens on a headless scene, steps some frames, ends them and often steps on to see
 * that nothing moves or calls back any more. What counts is the value left behind, whether OnDone
 * ran, and whether the runner still holds the tween.
 */
using System.Numerics;
using Relay.Platform.Logging;
using Relay.Platform.MathX;
using Relay.Platform.Tweening;

namespace Relay.Tests.Tweening;

public class TweenStopTests
{
    [Theory]
    [InlineData(false, 5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Stopping_leaves_the_value_or_completes_it(bool complete, float expectedX, int expectedDone)
    {
        var host = TweenScene.Make();
        var thing = host.Thing();
        var done = 0;
        var handle = host.Tweens().Move(thing, new Vector3(10f, 0f, 0f), 1f).Ease(Ease.Linear).OnDone(() => done++);
        // 30 of 60 linear frames leave X at 5; completing jumps to 10 and runs OnDone. The 60
        // frames after the stop would expose a tween that went on or finished a second time.
        host.Step(30);
        host.Tweens().Stop(handle, complete);
        host.Step(60);
        Assert.Equal(expectedX, thing.Position.X, 3);
        Assert.Equal(expectedDone, done);
        Assert.False(handle.IsPlaying);
        Assert.Equal(0, host.Tweens().Count);
    }

    [Fact]
    public void Completing_a_tween_still_in_its_delay_or_repeating_forever_lands_on_the_end_values()
    {
        var host = TweenScene.Make();
        var waiting = host.Thing("waiting");
        var looping = host.Thing("looping");
        var delayed = host.Tweens().Scale(waiting, 3f, 1f).Delay(5f);
        var endless = host.Tweens().MoveAxis(looping, VectorAxis.Y, 2f, 1f).Forever(LoopMode.PingPong);
        // At 1.5 s the scale is still waiting out its 5 s delay and the ping-pong is on its way
        // back. Completing gives the end value in both cases, not the start value a ping-pong
        // returns to.
        host.Step(90);
        delayed.Stop(complete: true);
        endless.Stop(complete: true);
        Assert.Equal(new Vector3(3f), waiting.LocalScale);
        Assert.Equal(2f, looping.Position.Y);
    }

    [Fact]
    public void A_stale_handle_never_touches_the_tween_that_reuses_its_object()
    {
        var host = TweenScene.Make();
        var a = host.Thing("a");
        var b = host.Thing("b");
        var old = host.Tweens().MoveAxis(a, VectorAxis.X, 1f, 1f);
        host.Step(1);
        old.Stop();
        var capacity = host.Tweens().Capacity;
        var fresh = host.Tweens().MoveAxis(b, VectorAxis.X, 7f, 1f);
        // The same capacity shows that fresh was made without growing the runner, after old had
        // given its place back.
        Assert.Equal(capacity, host.Tweens().Capacity);

        // None of this may reach fresh: a 3 s delay would keep b from arriving at 7 within 60
        // frames, and the throwing OnDone would raise FaultCount.
        old.Ease(Ease.InBounce).Delay(3f).OnDone(() => throw new InvalidOperationException("stale"));
        host.Tweens().Stop(old);
        old.Stop(complete: true);
        Assert.False(host.Tweens().IsPlaying(old));
        Assert.True(host.Tweens().IsPlaying(fresh));
        host.Step(60);
        Assert.Equal(7f, b.Position.X);
        Assert.Equal(0, host.Scene.FaultCount);
    }

    /// <summary>
    /// A scene object stands for its transform, its components and what is bound to either, while a
    /// transform or a component stands only for itself. Null matches nothing, so no tween stops.
    /// </summary>
    [Theory]
    // Tweens: a move of A's transform, a tint of a swatch on A, a value bound to A, a value bound to the swatch, a move of B.
    [InlineData("transform", "move")]
    [InlineData("object", "move tint boundToObject boundToSwatch")]
    [InlineData("swatch", "tint boundToSwatch")]
    [InlineData("nothing", "")]
    public void Stopping_the_tweens_of_a_target(string target, string expectedStopped)
    {
        var host = TweenScene.Make();
        var a = host.Scene.Create("a");
        var swatch = a.AddComponent<Swatch>();
        var b = host.Thing("b");
        var tweens = host.Tweens();
        var handles = new Dictionary<string, TweenHandle>
        {
            ["move"] = tweens.Move(a.Transform, Vector3.One, 1f),
            ["tint"] = tweens.Tint(swatch, Color.Red, 1f),
            ["boundToObject"] = tweens.Value(0f, 1f, 1f, _ => { }).BindTo(a),
            ["boundToSwatch"] = tweens.Value(0f, 1f, 1f, _ => { }).BindTo(swatch),
            ["other"] = tweens.Move(b, Vector3.One, 1f),
        };
        host.Step(5);

        object? which = target switch
        {
            "transform" => a.Transform,
            "object" => a,
            "swatch" => swatch,
            _ => null,
        };
        tweens.StopAll(which);

        var stopped = handles.Where(h => !h.Value.IsPlaying).Select(h => h.Key).ToArray();
        // The names are compared in order, so expectedStopped has to follow the order of the
        // dictionary above. Dropping empty entries turns an empty text into no names instead of
        // one empty name.
        Assert.Equal(expectedStopped.Split(' ', StringSplitOptions.RemoveEmptyEntries), stopped);
    }

    [Fact]
    public void Stopping_the_tweens_under_a_subtree_reaches_deep_parts_and_sequences_and_nothing_outside()
    {
        var host = TweenScene.Make();
        var holder = host.Scene.Create("holder", active: false);
        var runner = host.Scene.Create("runner", holder.Transform);
        var caption = host.Scene.Create("caption", host.Scene.Create("head", runner.Transform).Transform);
        var swatch = caption.AddComponent<Swatch>();
        var outside = host.Thing("outside");
        var tweens = host.Tweens();
        var handles = new Dictionary<string, TweenHandle>
        {
            ["root"] = tweens.Move(holder.Transform, Vector3.One, 1f),
            ["deep"] = tweens.Scale(caption.Transform, 2f, 1f),
            ["tint"] = tweens.Tint(swatch, Color.Red, 1f),
            ["bound"] = tweens.Value(0f, 1f, 1f, _ => { }).BindTo(swatch),
            ["outside"] = tweens.Move(outside, Vector3.One, 1f),
        };
        // Five frames in, only the first step is playing, and it moves outside. The later step on
        // runner is enough to have the whole sequence stopped.
        var sequence = tweens.Sequence().Then(tweens.Move(outside, Vector3.Zero, 0.5f)).Then(tweens.Rotate(runner.Transform, Quaternion.Identity, 0.5f));
        host.Step(5);

        tweens.StopAllUnder(holder.Transform);

        var playing = handles.Where(h => h.Value.IsPlaying).Select(h => h.Key).ToArray();
        Assert.Equal(new[] { "outside" }, playing);
        Assert.False(sequence.IsPlaying);
    }

    [Fact]
    public void Stopping_the_tweens_of_a_target_can_complete_them()
    {
        var host = TweenScene.Make();
        var thing = host.Thing();
        var done = 0;
        thing.TweenLocalPosition(new Vector3(1f, 2f, 3f), 1f).OnDone(() => done++);
        thing.TweenScale(0.5f, 2f).OnDone(() => done++);
        host.Step(10);
        // After 10 frames neither the 1 s nor the 2 s tween is near its end, so the end values and
        // both OnDone calls can only come from this stop.
        thing.StopTweens(complete: true);
        Assert.Equal(new Vector3(1f, 2f, 3f), thing.LocalPosition);
        Assert.Equal(new Vector3(0.5f), thing.LocalScale);
        Assert.Equal(2, done);
    }

    [Theory]
    [InlineData("object")]
    [InlineData("component")]
    [InlineData("bound owner")]
    [InlineData("step of a sequence")]
    public void A_tween_whose_target_is_destroyed_stops_quietly(string destroyed)
    {
        var host = TweenScene.Make();
        var obj = host.Scene.Create("target");
        var swatch = obj.AddComponent<Swatch>();
        var tweens = host.Tweens();
        var calls = 0;
        var done = 0;
        // The sequence case loses its swatch on frame 10, long before the fade begins at 0.5 s.
        // The sequence must end all the same, together with the running step that doesn't touch
        // the swatch.
        TweenHandle handle = destroyed switch
        {
            "object" => tweens.Move(obj.Transform, Vector3.One, 1f).OnStep(() => calls++),
            "component" => tweens.Tint(swatch, Color.Red, 1f).OnStep(() => calls++),
            "bound owner" => tweens.Value(0f, 1f, 1f, _ => calls++).BindTo(swatch),
            _ => tweens.Sequence()
                .Then(tweens.Value(0f, 1f, 0.5f, _ => calls++))
                .Then(swatch.TweenAlpha(0f, 0.5f)),
        };
        handle.OnDone(() => done++);
        host.Step(10);
        if (destroyed == "object")
        {
            host.Scene.Destroy(obj);
        }
        else
        {
            host.Scene.Destroy(swatch);
        }

        // Leaves the runner one frame to notice the destruction; a call made in that frame is
        // still accepted, later ones are not.
        host.Step(1);
        var callsAfterDestruction = calls;
        host.Step(100);
        Assert.Equal(callsAfterDestruction, calls);
        Assert.Equal(0, done);
        Assert.False(handle.IsPlaying);
        Assert.Equal(0, host.Scene.FaultCount);
    }

    [Fact]
    public void Tweens_keep_running_on_switched_off_objects()
    {
        var host = TweenScene.Make();
        var thing = host.Thing();
        var done = false;
        thing.TweenPosition(Vector3.UnitX, 0.5f).OnDone(() => done = true);
        thing.Object.SetActive(false);
        // 30 frames are exactly the 0.5 s of the move, so being switched off must cost it no time.
        host.Step(30);
        Assert.True(done);
        Assert.Equal(Vector3.UnitX, thing.Position);
    }

    [Fact]
    public void A_tween_may_stop_itself_or_others_from_its_callbacks()
    {
        var host = TweenScene.Make();
        var tweens = host.Tweens();
        var steps = 0;
        var done = 0;
        // Declared before the tween is made because the step callback captures the variable, which
        // holds the real handle by the time the callback first runs.
        var self = TweenHandle.None;
        var other = tweens.Value(0f, 1f, 1f, _ => { }).OnDone(() => done++);
        self = tweens.Value(0f, 1f, 1f, _ => { }).OnStep(() =>
        {
            if (++steps == 3)
            {
                tweens.Stop(self);
                tweens.Stop(other, complete: true);
            }
        }).OnDone(() => done += 10);
        host.Step(60);
        Assert.Equal(3, steps);
        // The 1 comes from completing other. Had stopping self run its OnDone too, the sum would
        // be 11.
        Assert.Equal(1, done);
        Assert.Equal(0, tweens.Count);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_a_throwing_setter_drops_only_its_tween()
    {
        var host = TweenScene.Make();
        var tweens = host.Tweens();
        var thing = host.Thing();
        var setterCalls = 0;
        tweens.After(0.1f, () => throw new InvalidOperationException("callback broke"));
        tweens.Value(0f, 1f, 1f, _ =>
        {
            setterCalls++;
            throw new InvalidOperationException("setter broke");
        });
        thing.TweenPositionAxis(VectorAxis.Z, 3f, 1f);
        host.Step(60);
        // A setter that stayed in play would have been called 60 times. The two faults are one
        // from the delayed callback and one from this setter.
        Assert.Equal(1, setterCalls);
        Assert.Equal(2, host.Scene.FaultCount);
        Assert.True(host.Scene.Log.Contains("callback broke", LogLevel.Error));
        Assert.Equal(3f, thing.Position.Z);
    }
}
