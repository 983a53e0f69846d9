/*
 * Measures the speed and allocations of the engine core without a window. Build fills a scene with
 * grouped objects, each with a Ticker, and gives some of them a Waiter routine or an endless tween
 * from StartTween. Run steps that scene through a HeadlessHost until it is warm, clears the
 * garbage, then times one long Step and compares the result with the targets. Everything that
 * allocates for setup has to happen before the first byte reading, because the target is exactly
 * zero bytes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Host;
using Relay.Platform.MathX;
using Relay.Platform.Routines;
using Relay.Platform.Tweening;

namespace Relay.Bench;

/// <summary>
/// The engine core under a busy scene, headless: 2,000 objects with a frame hook, 200 routines that
/// wait in a loop and 200 endless tweens, run for 1,000 frames of 1/60 s after a warm-up.
/// Prints frames per second and bytes allocated per frame. Options: <c>--frames N</c>.
/// </summary>
internal static class EngineBenchmark
{
    private const int ObjectCount = 2000;
    private const int RoutineCount = 200;
    private const int TweenCount = 200;
    private const int WarmUpFrames = 300;
    // Long enough for the runtime to recompile the hot methods optimised; a short warm-up measures unoptimised code.
    private const double WarmUpSeconds = 2.0;
    private const float FrameTime = 1f / 60f;
    private const double TargetFramesPerSecond = 5000;

    public static int Run(string[] args)
    {
        // Stays at 1000 unless --frames is followed by a positive whole number; a trailing
        // --frames without a value is never looked at.
        var frames = 1000;
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                frames = n;
            }
        }

        var scene = Build();
        var host = new HeadlessHost(scene, FrameTime);
        var warmUp = Stopwatch.StartNew();
        var warmUpFrames = 0;
        // Both limits must be passed: a fast machine goes on well beyond 300 frames until two
        // seconds are over, and a slow one still completes its 300. Stepping one frame at a time
        // lets the clock be checked after each.
        while (warmUpFrames < WarmUpFrames || warmUp.Elapsed.TotalSeconds < WarmUpSeconds)
        {
            host.Step(1);
            warmUpFrames++;
        }

        // Clears what building and warming up left, so that a collection during the timed run
        // points to the run itself. The second pass takes objects released by finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var collections = GC.CollectionCount(0);
        var watch = new Stopwatch();
        // Read after the stopwatch exists and before it starts, so the stopwatch object is not
        // counted.
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        host.Step(frames);
        watch.Stop();
        // Taken before any text is formatted, since the strings below allocate too.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        collections = GC.CollectionCount(0) - collections;

        var framesPerSecond = frames / watch.Elapsed.TotalSeconds;
        var bytesPerFrame = (double)bytes / frames;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "engine: {0} objects, {1} routines, {2} tweens playing; {3} frames after {4} warm-up frames",
            ObjectCount, scene.Routines.Count, scene.Tweens.Count, frames, warmUpFrames));
        Console.WriteLine(string.Format(inv, "  {0:F0} frames/s ({1:F3} ms a frame)", framesPerSecond, watch.Elapsed.TotalMilliseconds / frames));
        Console.WriteLine(string.Format(inv, "  {0:F1} bytes allocated a frame ({1} bytes in all, {2} gen-0 collections)", bytesPerFrame, bytes, collections));
        Console.WriteLine(string.Format(inv, "  faults: {0}", scene.FaultCount));
        // Tests the raw byte total, not the rounded average: 20 bytes over 1,000 frames prints as
        // 0.0 a frame but still misses.
        var met = bytes == 0 && framesPerSecond >= TargetFramesPerSecond && scene.FaultCount == 0;
        // The figures in these texts are typed out, so they must be changed together with
        // TargetFramesPerSecond.
        Console.WriteLine(met ? "  targets met (0 bytes a frame, at least 5,000 frames/s)" : "  TARGETS MISSED (0 bytes a frame, at least 5,000 frames/s)");
        return 0;
    }

    private static Scene Build()
    {
        var scene = new Scene(1);
        // Asks for 400 places. Of the 200 tweens, 33 are sequences made from three inner tweens
        // each, so about 300 are created in all.
        scene.Tweens.Reserve(TweenCount * 2);
        var tweens = scene.Tweens;
        var groups = ObjectCount / 10;
        var made = 0;
        for (var g = 0; g < groups; g++)
        {
            var root = scene.Create("group " + g);
            // Lays the 200 groups out in rows of 20; integer division gives the row, so group 45
            // stands at (5, 0, 2).
            root.Transform.Position = new Vector3(g % 20, 0f, g / 20);
            for (var c = 0; c < 10 && made < ObjectCount; c++, made++)
            {
                // The root counts as the group's first object, so ten objects are one root and
                // nine children.
                var obj = c == 0 ? root : scene.Create("item " + made, root.Transform);
                if (c != 0)
                {
                    obj.Transform.LocalPosition = new Vector3(0f, c, 0f);
                }

                obj.AddComponent<Ticker>();
                if (made < RoutineCount)
                {
                    // Waits run from 0.05 to 0.11 s, so the routines don't all wake on the same
                    // frame. Object 9 gets 0.05 + 2 * 0.01 = 0.07 s.
                    obj.AddComponent<Waiter>().Seconds = 0.05f + (made % 7 * 0.01f);
                }

                // 2000 / 200 = 10, so objects 1, 11, 21 and so on match: the first child of each
                // group. Object 21 passes index 2.
                if (made % (ObjectCount / TweenCount) == 1)
                {
                    StartTween(tweens, obj, made / (ObjectCount / TweenCount));
                }
            }
        }

        scene.Begin();
        return scene;
    }

    /// <summary>
    /// Spreads the tweens evenly over six kinds by index, so the figure covers different targets,
    /// easings and loop modes. Each one repeats forever, which keeps the load constant.
    /// </summary>
    private static void StartTween(TweenRunner tweens, SceneObject obj, int index)
    {
        var t = obj.Transform;
        switch (index % 6)
        {
            case 0:
                tweens.MoveLocal(t, t.LocalPosition + new Vector3(0f, 0f, 2f), 0.7f).Forever();
                break;
            case 1:
                // Minus 360 degrees is the same orientation as the start, so the path has to
                // follow the angles for anything to turn.
                tweens.RotateLocal(t, new Vector3(0f, 0f, -360f), 1.3f, RotationPath.Angles).Ease(Ease.Linear).Forever();
                break;
            case 2:
                tweens.Scale(t, 1.5f, 0.4f).Ease(Ease.InOutSine).Forever(LoopMode.PingPong);
                break;
            case 3:
                tweens.Tint(obj.AddComponent<Swatch>(), Color.Red, 0.9f).Forever(LoopMode.PingPong);
                break;
            case 4:
                var gauge = obj.AddComponent<Gauge>();
                // The two delegates are created once here, during setup, and not in the timed
                // frames.
                tweens.Value(gauge.Read, gauge.Write, 0f, 1.1f).Ease(Ease.OutBounce).Forever();
                break;
            default:
                // One sequence counts as one tween: a move, a joined turn, a pause and a call.
                var swatch = obj.AddComponent<Swatch>();
                // One round takes 0.3 s for the move and turn, 0.1 s of pause and 0.2 s of fade,
                // 0.6 s in all. The call restores full alpha, so each fade has something to do.
                tweens.Sequence()
                    .Then(tweens.MoveAxis(t, VectorAxis.X, t.Position.X + 1f, 0.3f))
                    .With(tweens.Rotate(t, new Vector3(0f, 90f, 0f), 0.3f))
                    .ThenWait(0.1f)
                    .ThenCall(swatch.Flip)
                    .Then(tweens.Fade(swatch, 0.2f, 0.2f))
                    .Forever();
                break;
        }
    }

    /// <summary>The cheapest useful frame hook.</summary>
    private sealed class Ticker : Component
    {
        public float Total;

        protected override void OnFrame() => Total += Time.DeltaTime;
    }

    /// <summary>Waits some game seconds, then a frame, forever.</summary>
    private sealed class Waiter : Component
    {
        /// <summary>
        /// Build replaces this default right after adding the component, before the scene begins.
        /// </summary>
        public float Seconds = 0.1f;

        protected override void OnStart() => this.StartRoutine(Loop());

        private IEnumerator<Wait> Loop()
        {
            // Each round uses both kinds of wait, by time and by frame, and the iterator never
            // finishes, so the routine count holds.
            while (true)
            {
                yield return Wait.GameSeconds(Seconds);
                yield return Wait.NextFrame;
            }
        }
    }

    /// <summary>
    /// Gives the tint and fade tweens a colour to write to without any renderer.
    /// </summary>
    private sealed class Swatch : Component, IColorTarget
    {
        public Color Color { get; set; } = Color.White;

        /// <summary>
        /// Sets alpha to 1 and toggles nothing, so calling it twice gives the same colour.
        /// </summary>
        public void Flip() => Color = Color.WithAlpha(1f);
    }

    /// <summary>
    /// A bare number behind a getter and a setter, for the tween that works through delegates.
    /// </summary>
    private sealed class Gauge : Component
    {
        public float Value;

        public float Read() => Value;

        public void Write(float v) => Value = v;
    }
}
