/*
 * Measures that tweens already playing and tweens being started allocate no memory once the scene
 * has warmed up. The test sets endless tweens of many kinds beside a Churn component that starts
 * short ones in its frame hook, steps past the warm-up, then has AllocationProbe measure further
 * frames.
 */
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Tweening;
using Relay.Tests.Core;

namespace Relay.Tests.Tweening;

public class TweenAllocationTests
{
    /// <summary>Every frame starts short tweens, a delayed call and now and then a sequence, with delegates made once.</summary>
    private sealed class Churn : Component
    {
        public Transform? Mover;
        public Swatch? Swatch;
        public int Finished;
        private Action? _done;

        protected internal override void OnFrame()
        {
            // A lambda that uses Finished captures the component and would allocate a delegate on
            // each evaluation, so it is made once and kept.
            _done ??= () => Finished++;
            var tweens = Scene.Tweens;
            tweens.MoveAxis(Mover!, VectorAxis.X, Time.FrameCount % 3, 0.05f).OnDone(_done);
            tweens.After(0.02f, _done);
            if (Time.FrameCount % 10 == 0)
            {
                // One run takes 0.1 + 2 × 0.1 = 0.3 s, or 18 frames, and a new one starts after
                // 10, so runs overlap.
                tweens.Sequence()
                    .Then(tweens.Tint(Swatch!, Color.Red, 0.1f))
                    .With(tweens.Scale(Mover!, 2f, 0.05f))
                    .ThenCall(_done)
                    .Then(tweens.Fade(Swatch!, 0f, 0.1f).Repeat(2, LoopMode.PingPong))
                    .OnDone(_done);
            }
        }
    }

    [Fact]
    public void Playing_and_starting_tweens_allocates_nothing_once_warm()
    {
        var host = TweenScene.Make();
        var tweens = host.Tweens();
        var value = 0f;
        Func<float> get = () => value;
        Action<float> set = v => value = v;
        Action noop = () => { };

        var a = host.Thing("a");
        var b = host.Scene.Create("b", a).Transform;
        var swatch = b.Object.AddComponent<Swatch>();
        var gauge = b.Object.AddComponent<Gauge>();
        tweens.Move(a, new Vector3(1f, 2f, 3f), 0.3f).Forever();
        tweens.MoveLocalAxis(b, VectorAxis.Y, 2f, 0.4f).Ease(Ease.OutElastic).Forever(LoopMode.PingPong);
        tweens.RotateLocal(b, new Vector3(0f, 0f, -360f), 0.5f, RotationPath.Angles).Forever();
        tweens.Rotate(a, new Vector3(0f, 90f, 0f), 0.6f).Forever(LoopMode.PingPong);
        tweens.Face(b, new Vector3(5f, 0f, 5f), 0.7f).RealTime().Forever();
        tweens.Fill(gauge, 0f, 0.3f).Forever();
        tweens.Value(get, set, 10f, 0.2f).OnStep(noop).Forever();
        tweens.Sequence()
            .Then(tweens.Tint(new PlainColor(), Color.Blue, 0.1f))
            .ThenWait(0.05f)
            .ThenCall(noop)
            .Then(tweens.Sequence().Then(tweens.Scale(a, 0.5f, 0.1f)).Repeat(2))
            .Forever();
        var churn = host.Scene.Create("churn").AddComponent<Churn>();
        churn.Mover = host.Thing("mover");
        churn.Swatch = swatch;

        // Churn makes its delegate and starts some 30 sequences in these frames, so first-time
        // allocations fall outside the measurement.
        host.Step(300);
        var finishedBefore = churn.Finished;
        var allocated = AllocationProbe.LeastOf(3, () => host.Step(100));

        Assert.Equal(0, allocated);
        // Guards against measuring an idle scene: 100 frames finish about 2 × 100 + 2 × 10 = 220
        // callbacks, so 300 frames give about 660.
        Assert.True(churn.Finished - finishedBefore > 600);
        Assert.Equal(0, host.Scene.FaultCount);
    }
}
