/*
 * Measures the window's drawing against a plain Raylib loop showing the same picture. Run opens a
 * window on a stress scene, warms it up, records what one engine frame drew and hands that list to
 * FairBaseline. The two then take turns in blocks, each filling its own array of frame times and
 * its own byte count, which Result.From turns into the printed figures. The plain loop draws a
 * copy taken once at Load, so the recording must come after the window is open and warm.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Relay.Platform.Core;
using Relay.Platform.Particles;
using Relay.Platform.Rendering;
using Relay.Window;
using Relay.Window.Demo;
using Color = Relay.Platform.MathX.Color;
using Mesh = Relay.Platform.Rendering.Mesh;

namespace Relay.Bench;

/// <summary>
/// The window's drawing under a busy scene at 540x960: 600 renderers, 40 texts and 200 particles, drawn
/// through the engine (scene frame, culling, batching, widgets pass) and then exactly what it drew by the
/// plain loop of <see cref="FairBaseline"/> in the same run. Prints median and 90th-percentile frame times, their ratio and bytes allocated per frame.
/// Needs a display; without one it starts a private Xvfb. Options: <c>--frames N</c>.
/// </summary>
internal static class DrawBenchmark
{
    private const int Renderers = 600;
    private const int Texts = 40;
    private const int Particles = 200;
    private const int WarmUpFrames = 200;
    private const int Block = 50;
    private const double TargetRatio = 1.0;

    public static int Run(string[] args)
    {
        // The loop below stops one short of the end, so a trailing --frames without a value is
        // ignored. Zero, negative or unreadable values leave the 600, and the last good value
        // wins.
        var frames = 600;
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                frames = n;
            }
        }

        using var display = XvfbSession.EnsureDisplay(out var reason);
        if (reason != null)
        {
            Console.Error.WriteLine("draw: " + reason);
            return 1;
        }

        var scene = new Scene(11);
        DemoScene.BuildStress(scene, Renderers, Texts);
        AddParticles(scene);
        using var host = new WindowHost(scene, new WindowOptions { Uncapped = true, Title = "draw benchmark" });
        if (!host.Open())
        {
            foreach (var line in scene.Log.Snapshot())
            {
                Console.Error.WriteLine(line.Text);
            }

            return 1;
        }

        for (var i = 0; i < WarmUpFrames; i++)
        {
            host.Step();
        }

        // The plain loop draws exactly what the engine drew (after its culling) in the same window; blocks of
        // frames alternate so a change in the machine's load hits both alike.
        var drawn = new List<(Renderer Renderer, Mesh Mesh)>();
        // Recording is on for a single step, so the list holds exactly one frame's renderers, and
        // it is off again before anything is timed.
        host.Drawer!.DrawnRecord = drawn;
        host.Step();
        host.Drawer.DrawnRecord = null;
        using var bare = new FairBaseline(host.Drawer);
        bare.Load(scene, drawn, scene.Rendering.Screen.Width, scene.Rendering.Screen.Height);
        for (var i = 0; i < WarmUpFrames; i++)
        {
            bare.Frame();
        }

        // The arrays and the stopwatch are made before the first byte count is read, so the
        // benchmark's own storage is not charged to either side.
        var engineTimes = new double[frames];
        var bareTimes = new double[frames];
        var watch = new Stopwatch();
        long engineBytes = 0;
        long bareBytes = 0;
        // Garbage from building and warming up is cleared now; the second collection takes objects
        // whose finalizers have just run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        for (var done = 0; done < frames; done += Block)
        {
            // The last block may be short: 620 frames make twelve blocks of 50 and one of 20.
            var count = Math.Min(Block, frames - done);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < count; i++)
            {
                watch.Restart();
                host.Step();
                engineTimes[done + i] = watch.Elapsed.TotalMilliseconds;
            }

            // One reading closes the engine's share and opens the plain loop's, so nothing falls
            // between them. The counter covers only this thread's allocations.
            var middle = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < count; i++)
            {
                watch.Restart();
                bare.Frame();
                bareTimes[done + i] = watch.Elapsed.TotalMilliseconds;
            }

            engineBytes += middle - before;
            bareBytes += GC.GetAllocatedBytesForCurrentThread() - middle;
        }

        var drawer = host.Drawer!;
        var engine = Result.From(engineTimes, engineBytes, drawer.DrawnRenderers, drawer.DrawCalls, drawer.DrawnParticles);
        // FairBaseline keeps no public particle count, so the engine's figure is passed on.
        var reference = Result.From(bareTimes, bareBytes, bare.Items, bare.Calls, engine.Particles);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "draw: {0} renderers ({1} drawn after culling, {2} draw calls), {3} texts, {4} particles at 540x960; {5} frames each, alternating blocks of {6}, after {7} warm-up{8}",
            Renderers, engine.Drawn, engine.Calls, Texts, engine.Particles, frames, Block, WarmUpFrames, display != null ? " (private Xvfb " + display.Display + ")" : ""));
        Console.WriteLine(string.Format(inv, "  engine: median {0:F3} ms, p90 {1:F3} ms, {2:F1} bytes/frame", engine.Median, engine.P90, engine.BytesPerFrame));
        Console.WriteLine(string.Format(inv, "  plain loop drawing the same set (instanced per mesh and colour, into the back buffer): median {0:F3} ms, p90 {1:F3} ms ({2} 3D draw calls)", reference.Median, reference.P90, reference.Calls));
        // Below 1 the engine is faster at the median: 1.2 ms against 1.5 ms gives 0.80.
        var ratio = engine.Median / reference.Median;
        // Both conditions must hold, and a single byte allocated by the engine in the whole run is
        // enough to miss the target. The plain loop's bytes do not count.
        var ok = ratio <= TargetRatio && engine.BytesPerFrame == 0;
        Console.WriteLine(string.Format(inv, "  engine / plain = {0:F2} (target at most {1:F2}, 0 bytes/frame): {2}", ratio, TargetRatio, ok ? "met" : "NOT met"));
        // A missed target still returns 0; 1 means that no display or window could be had.
        return 0;
    }

    /// <summary>200 still, long-lived confetti squares in front of the camera.</summary>
    private static void AddParticles(Scene scene)
    {
        var obj = scene.Create("Particles");
        obj.Transform.Position = new Vector3(0f, 3f, 12f);
        var effect = obj.AddComponent<ParticleEffect>();
        effect.Looping = false;
        effect.Duration = 1f;
        // With no steady rate, the burst at time 0 is the only source, and its size equals the
        // cap.
        effect.RateOverTime = 0f;
        effect.MaxParticles = Particles;
        effect.Bursts.Add(new ParticleBurst(0f, Particles));
        effect.Shape = ParticleShape.Box;
        effect.BoxSize = new Vector3(14f, 6f, 16f);
        // Zero speed and a lifetime far beyond the run keep the particles as they were when
        // FairBaseline copied them, so both sides go on drawing the same squares.
        effect.StartSpeed = FloatRange.Constant(0f);
        effect.Lifetime = FloatRange.Constant(100000f);
        effect.StartSize = new FloatRange(0.15f, 0.3f);
        effect.StartRotation = new FloatRange(0f, 360f);
        effect.StartColorA = Color.FromHex("#FF6FA3");
        effect.StartColorB = Color.FromHex("#FFD23F");
        effect.Look = ParticleLook.Square;
    }

    internal sealed class Result
    {
        public double Median { get; private init; }

        public double P90 { get; private init; }

        public double BytesPerFrame { get; private init; }

        public int Drawn { get; private init; }

        public int Calls { get; private init; }

        public int Particles { get; private init; }

        public static Result From(double[] times, long bytes, int drawn, int calls, int particles)
        {
            // Sorts the caller's array in place, so frame order is lost. With 600 times the median
            // is index 300 and the 90th percentile index 540; one time serves as both. The array
            // must not be empty, which Run ensures by accepting only positive frame counts.
            Array.Sort(times);
            return new Result
            {
                Median = times[times.Length / 2],
                P90 = times[(int)(times.Length * 0.9)],
                BytesPerFrame = (double)bytes / times.Length,
                Drawn = drawn,
                Calls = calls,
                Particles = particles,
            };
        }
    }
}
