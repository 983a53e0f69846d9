/*
 * Compares endless tweens on switched-off objects with identical tweens on objects that stay on.
 * Pair, or the test itself, builds a twin and a hidden object, and Play starts the same Kind of
 * tween on both in the same frame. The tests then switch, step, stop, change or destroy them and
 * compare the two. Both objects share one scene and its clock, so their tweens run in phase and a
 * difference can only come from being hidden.
 */
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Host;
using Relay.Platform.MathX;
using Relay.Platform.Tweening;

namespace Relay.Tests.Tweening;

/// <summary>
/// A forever tween on a switched-off object skips putting its target in place; each case plays it beside a
/// twin on an object that stays on and checks the hidden one stands exactly where the twin does whenever it
/// can be seen again: when it comes back on (as its own components hear of it), and when it is stopped.
/// </summary>
public class SwitchedOffTweenTests
{
    /// <summary>
    /// Play turns a kind into a tween. Its last arm is the discard, so a kind added here without an
    /// arm of its own would play as RealTimeScaleAfterDelay.
    /// </summary>
    public enum Kind
    {
        PingPongScale,
        LocalMoveAxis,
        LocalMove,
        LocalRotate,
        RealTimeScaleAfterDelay,
    }

    /// <summary>Notes its own placement at the moment it comes on, before any later frame code runs.</summary>
    private sealed class PlacementAtEnable : Component
    {
        public readonly List<(Vector3 Scale, Vector3 Position, Quaternion Rotation)> Seen = new();

        /// <summary>
        /// The test reads this entry straight after SetActive(true), with no Step in between, so it
        /// shows whether the tween had put its target in place before OnEnable ran.
        /// </summary>
        protected internal override void OnEnable() => Seen.Add((Transform.LocalScale, Transform.LocalPosition, Transform.LocalRotation));
    }

    private static TweenHandle Play(TweenRunner tweens, Transform t, Kind kind) => kind switch
    {
        Kind.PingPongScale => tweens.Scale(t, 1.12f, 0.45f).Repeat(-1, LoopMode.PingPong).Ease(Ease.InOutSine),
        Kind.LocalMoveAxis => tweens.MoveLocalAxis(t, VectorAxis.Y, 34f, 0.7f).Repeat(-1, LoopMode.PingPong).Ease(Ease.InOutSine),
        Kind.LocalMove => tweens.MoveLocal(t, new Vector3(3f, -2f, 5f), 0.3f).Forever(),
        Kind.LocalRotate => tweens.RotateLocal(t, Quaternion.CreateFromYawPitchRoll(1f, 0.3f, 0f), 0.5f).Repeat(-1, LoopMode.PingPong),
        _ => tweens.Scale(t, 0.5f, 0.6f).Delay(0.25f).Repeat(-1, LoopMode.PingPong).Ease(Ease.OutBack).RealTime(),
    };

    /// <summary>
    /// Compares exactly, without a tolerance: the hidden transform has to end on the very same
    /// floats as the twin.
    /// </summary>
    private static void AssertSamePlacement(Transform expected, Transform actual)
    {
        Assert.Equal(expected.LocalScale, actual.LocalScale);
        Assert.Equal(expected.LocalPosition, actual.LocalPosition);
        Assert.Equal(expected.LocalRotation, actual.LocalRotation);
    }

    /// <summary>
    /// Switch is either the hidden object itself or its parent, which hides it indirectly. Only
    /// local values are tweened and compared, so having a parent makes no difference to the
    /// numbers.
    /// </summary>
    private static (HeadlessHost Host, Transform Twin, Transform Hidden, SceneObject Switch, PlacementAtEnable Probe) Pair(Kind kind, bool switchParent)
    {
        var host = TweenScene.Make();
        var twin = host.Thing("twin");
        var parent = host.Thing("screen");
        var hidden = host.Scene.Create("pulse", parent).Transform;
        var probe = hidden.Object.AddComponent<PlacementAtEnable>();
        Play(host.Tweens(), twin, kind);
        Play(host.Tweens(), hidden, kind);
        return (host, twin, hidden, switchParent ? parent.Object : hidden.Object, probe);
    }

    [Theory]
    [InlineData(Kind.PingPongScale, false)]
    [InlineData(Kind.PingPongScale, true)]
    [InlineData(Kind.LocalMoveAxis, true)]
    [InlineData(Kind.LocalMove, false)]
    [InlineData(Kind.LocalRotate, true)]
    [InlineData(Kind.RealTimeScaleAfterDelay, true)]
    public void Coming_back_on_it_stands_where_playing_every_frame_would_have_left_it(Kind kind, bool switchParent)
    {
        var (host, twin, hidden, @switch, probe) = Pair(kind, switchParent);
        // Drops whatever was noted during set-up, so that Seen[^1] can only come from a later
        // switch-on.
        probe.Seen.Clear();
        // At frame 7 the 0.25 s delay of RealTimeScaleAfterDelay still has 8 frames to go. It runs
        // out in the second hidden span, frames 12 to 34, so that kind begins to move while
        // hidden.
        host.Step(7);
        @switch.SetActive(false);

        // Hidden over uneven spans, slow motion among them, so the phase on return is not a round number.
        foreach (var frames in new[] { 1, 23, 61, 140 })
        {
            // The slow span moves game time by only 61 × 0.3 / 60 = 0.305 s, while the real-time
            // kind advances by the full 61 frames. The scale also holds for the three visible
            // frames that follow.
            host.Scene.Clock.TimeScale = frames == 61 ? 0.3f : 1f;
            host.Step(frames);
            @switch.SetActive(true);
            Assert.Equal((twin.LocalScale, twin.LocalPosition, twin.LocalRotation), probe.Seen[^1]);
            AssertSamePlacement(twin, hidden);
            host.Step(3);
            AssertSamePlacement(twin, hidden);
            @switch.SetActive(false);
        }

        Assert.Equal(0, host.Scene.FaultCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stopped_while_hidden_it_stays_where_the_twin_stood_or_lands_on_its_end_values(bool complete)
    {
        var (host, twin, hidden, @switch, _) = Pair(Kind.PingPongScale, switchParent: true);
        host.Step(5);
        @switch.SetActive(false);
        // Frame 55 is about 0.917 s, just into the third round of 0.45 s. Completing must give the
        // end scale 1.12 in whatever round it happens, and the value is read while the object is
        // still off.
        host.Step(50);
        host.Tweens().StopAll(twin, complete);
        host.Tweens().StopAll(hidden, complete);
        Assert.Equal(complete ? new Vector3(1.12f) : twin.LocalScale, hidden.LocalScale);
        host.Step(10);
        @switch.SetActive(true);
        AssertSamePlacement(twin, hidden);
        Assert.Equal(0, host.Tweens().Count);
    }

    [Theory]
    [InlineData("repeat", 8)]
    [InlineData("step", 0)]
    public void Changed_through_its_handle_while_hidden_it_plays_on_as_the_twin_does(string change, int rounds)
    {
        var host = TweenScene.Make();
        var twin = host.Thing("twin");
        var hidden = host.Thing("pulse");
        var twinDone = 0;
        var hiddenDone = 0;
        var twinSteps = 0;
        var hiddenSteps = 0;
        var a = Play(host.Tweens(), twin, Kind.PingPongScale);
        var b = Play(host.Tweens(), hidden, Kind.PingPongScale);
        host.Step(3);
        hidden.Object.SetActive(false);
        host.Step(40);
        if (change == "repeat")
        {
            // Eight rounds of 0.45 s make 3.6 s, or 216 frames, and the rounds played before this
            // change count towards them. So both end within the 243 frames stepped in total, and
            // the even count leaves the scale at 1.
            a.Repeat(rounds, LoopMode.PingPong).OnDone(() => twinDone = host.Scene.Clock.FrameCount);
            b.Repeat(rounds, LoopMode.PingPong).OnDone(() => hiddenDone = host.Scene.Clock.FrameCount);
        }
        else
        {
            a.OnStep(() => twinSteps++);
            b.OnStep(() => hiddenSteps++);
        }

        host.Step(200);
        Assert.Equal(twinDone, hiddenDone);
        Assert.Equal(twinSteps, hiddenSteps);
        Assert.Equal(a.IsPlaying, b.IsPlaying);
        AssertSamePlacement(twin, hidden);
        if (change == "repeat")
        {
            // Without this the equality above would also hold if neither tween had ended.
            Assert.NotEqual(0, hiddenDone);
            Assert.Equal(Vector3.One, hidden.LocalScale);
        }
        else
        {
            Assert.Equal(200, hiddenSteps);
        }
    }

    [Fact]
    public void A_hidden_tween_whose_object_is_destroyed_ends_quietly_in_the_frame_the_twin_ends()
    {
        var host = TweenScene.Make();
        var twin = host.Thing("twin");
        var screen = host.Thing("screen");
        var hidden = host.Scene.Create("pulse", screen).Transform;
        var a = Play(host.Tweens(), twin, Kind.LocalMoveAxis);
        var b = Play(host.Tweens(), hidden, Kind.LocalMoveAxis);
        host.Step(5);
        screen.Object.SetActive(false);
        host.Step(5);
        host.Scene.Destroy(twin.Object);
        // The hidden object goes with its parent, the twin directly. The loop doesn't fix the
        // frame in which the tweens end, only that they agree before each step.
        host.Scene.Destroy(screen.Object);
        for (var frame = 0; frame < 3; frame++)
        {
            Assert.Equal(a.IsPlaying, b.IsPlaying);
            host.Step(1);
        }

        Assert.False(b.IsPlaying);
        Assert.Equal(0, host.Tweens().Count);
        Assert.Equal(0, host.Scene.FaultCount);
    }
}
