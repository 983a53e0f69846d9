using System.Diagnostics;
using System.Globalization;
using LevelEditor;
using QuorvelGames;
using Relay.Platform;
using Relay.Window;

namespace Relay.Bench;

/// <summary>
/// The whole game, played by the autoplay bot. Headless: race seconds simulated per wall second, bytes
/// allocated per race frame, the build time of the largest level. In a window under Xvfb at 540x960:
/// median and 99th-percentile frame time split into update, physics and drawing, against a bare Raylib
/// loop drawing the pictures of eight moments of the race; time from the start of a fresh process to the
/// first drawn frame; peak memory.
/// Options: <c>--races N</c> (headless), <c>--frames N</c> (window), <c>--no-window</c>.
/// </summary>
internal static class GameBenchmark
{
    /// <summary>Moments of the race whose pictures the bare loop draws, spread evenly over the measured frames.</summary>
    private const int Moments = 8;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Run(string[] args)
    {
        var races = Option(args, "--races", 4);
        var frames = Option(args, "--frames", 1500);
        RemoteConfig.GetInstance().Reset();
        using var quiet = Tessaly.Record();
        var loaded = GameContentLoader.Load(GameContentLoader.DefaultFolder, new Log());
        if (!loaded.Ok)
        {
            Console.Error.WriteLine(loaded.Error);
            return 1;
        }

        Headless(loaded.Content!, races);
        Smoothness(loaded.Content!);
        BuildTime(loaded.Content!);
        SoundBenchmark.Run(loaded.Content!, races);
        return args.Contains("--no-window") ? 0 : Window(loaded.Content!, frames);
    }

    private static void Headless(GameContent content, int races)
    {
        // The first race of the process pays for compiling the game's code; three races in all warm it up,
        // since the runtime optimises the hot paths only after they have run for a while.
        var session = new PlaySession(content, seed: 21);
        var first = Races(session, 1);
        session.PlayRaces(2, 2 * 60 * 200);
        var measured = Races(session, races);
        Console.WriteLine(string.Format(Inv, "game (headless): {0} races after three warm-up races, {1:F0} s of racing simulated in {2:F2} s: {3:F0} x real time (target 200 x)",
            races, measured.Seconds, measured.Wall, measured.Speed));
        Console.WriteLine(string.Format(Inv, "  first race of the process: {0:F0} x real time", first.Speed));
        Console.WriteLine(string.Format(Inv, "  allocated during races: {0:F1} bytes a frame over {1} frames (target 0)", (double)measured.Bytes / Math.Max(1, measured.Frames), measured.Frames));
        Console.WriteLine(string.Format(Inv, "  {0} wins, {1} failures; places won: 1st {2}, 2nd {3}, 3rd {4}", session.Wins, session.Fails, session.Places[0], session.Places[1], session.Places[2]));
    }

    /// <summary>
    /// How evenly the drawn camera advances, frame to frame, over one second of the first race's straight
    /// run at several frame rates, beside the real (stepped) camera, which stands still in some frames.
    /// </summary>
    private static void Smoothness(GameContent content)
    {
        foreach (var fps in new[] { 60, 75, 144 })
        {
            var frameTime = 1f / fps;
            var session = new PlaySession(content, seed: 21);
            while (!session.Refs.GameManager.IsGameRunning && session.Frames < 600)
            {
                session.Step(1, frameTime);
            }

            session.Step((int)(1.5f * fps), frameTime);
            var camera = session.Refs.Camera.Transform;
            double min = double.MaxValue, max = 0, sum = 0;
            var stillDrawn = 0;
            var stillReal = 0;
            var lastDrawn = camera.DrawPosition.Z;
            var lastReal = camera.Position.Z;
            for (var i = 0; i < fps; i++)
            {
                session.Step(1, frameTime);
                var d = camera.DrawPosition.Z - lastDrawn;
                stillDrawn += d <= 0f ? 1 : 0;
                stillReal += camera.Position.Z - lastReal <= 0f ? 1 : 0;
                min = Math.Min(min, d);
                max = Math.Max(max, d);
                sum += d;
                lastDrawn = camera.DrawPosition.Z;
                lastReal = camera.Position.Z;
            }

            var mean = sum / fps;
            Console.WriteLine(string.Format(Inv, "  drawn camera at {0} frames/s: advance {1:F4} to {2:F4} a frame (spread {3:F1} % of the mean), frames without advance: drawn {4}, stepped pose {5} of {0}",
                fps, min, max, mean > 0 ? 100 * (max - min) / mean : double.NaN, stillDrawn, stillReal));
        }
    }

    /// <summary>Plays <paramref name="races"/> races, timing and weighing the frames that are all race.</summary>
    private static RaceFigures Races(PlaySession session, int races)
    {
        var figures = default(RaceFigures);
        var target = session.Races + races;
        var budget = session.Frames + (races * 60 * 200);
        while (session.Races < target && session.Frames < budget)
        {
            var racing = session.Refs.GameManager.IsGameRunning;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            session.Step();
            if (racing && session.Refs.GameManager.IsGameRunning)
            {
                figures.Ticks += Stopwatch.GetTimestamp() - t;
                figures.Bytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
                figures.Frames++;
            }
        }

        return figures;
    }

    private static void BuildTime(GameContent content)
    {
        var session = new PlaySession(content, seed: 3);
        session.Step(2);
        Level? largest = null;
        foreach (var level in content.Levels)
        {
            if (largest == null || Length(level) > Length(largest))
            {
                largest = level;
            }
        }

        var levels = session.Refs.LevelManager;
        levels.CreateLevel(largest!);
        session.Step(1);
        var pooled = Pooled(levels);

        // Right after the races the tiered compiler is still optimising the build's code, which takes
        // it about fifty back-to-back builds (a handful in a game, where a race separates two builds).
        // Both figures are shown: the first builds, and builds once that is done.
        const int Builds = 50;
        const int WarmUp = 100;
        var first = TimeBuilds(session, largest!, Builds);
        TimeBuilds(session, largest!, WarmUp);
        var ms = TimeBuilds(session, largest!, Builds);
        Console.WriteLine(string.Format(Inv, "  build of the largest level (ID {0}, {1} platforms, {2} objects): {3:F2} ms with its frame after {4} builds (target 5 ms), {5:F2} ms for the first {6}; pooled copies made by rebuilds: {7}",
            largest!.LevelID, largest.platformDatas.Count, largest.objectDatas.Count, ms, Builds + WarmUp, first, Builds, Pooled(levels) - pooled));
    }

    /// <summary>Milliseconds a build of <paramref name="level"/> takes with the frame it is built in, over <paramref name="builds"/> builds.</summary>
    private static double TimeBuilds(PlaySession session, Level level, int builds)
    {
        var levels = session.Refs.LevelManager;
        var t = Stopwatch.GetTimestamp();
        for (var i = 0; i < builds; i++)
        {
            levels.CreateLevel(level);
            session.Step(1);
        }

        return (Stopwatch.GetTimestamp() - t) * 1000.0 / Stopwatch.Frequency / builds;
    }

    private static float Length(Level level)
    {
        var end = 0f;
        foreach (var p in level.platformDatas)
        {
            end = MathF.Max(end, p.zPosition + (p.groundCount * 5f));
        }

        return end;
    }

    /// <summary>Copies made by the catalogue's pools and the track's block pools.</summary>
    private static int Pooled(LevelManager levels)
    {
        var total = levels.Blocks?.Made ?? 0;
        foreach (var entry in LevelDataManager.Instance!.objectEntries)
        {
            total += entry.basicPool!.Objects.Count;
        }

        return total;
    }

    private static int Window(GameContent content, int frames)
    {
        using var display = XvfbSession.EnsureDisplay(out var reason);
        if (reason != null)
        {
            Console.WriteLine("game (window): skipped, " + reason);
            return 0;
        }

        var scene = new Scene(8);
        var refs = GameScene.Build(scene, content);
        using var host = new WindowHost(scene, new WindowOptions { Uncapped = true, Title = "game benchmark" });
        host.InputOverride = new AutoplayBot(refs, 99, 80);
        if (!host.Open())
        {
            Console.WriteLine("game (window): the window could not be opened");
            return 1;
        }

        host.Step();
        var total = new double[frames];
        var update = new double[frames];
        var physics = new double[frames];
        var draw = new double[frames];
        var watch = new Stopwatch();
        var measured = 0;
        var snapshots = new List<DrawBenchmark.Snapshot>();
        var every = Math.Max(1, frames / Moments);
        for (var i = 0; i < frames * 4 && measured < frames; i++)
        {
            watch.Restart();
            host.Step();
            var elapsed = watch.Elapsed.TotalMilliseconds;
            if (!refs.GameManager.IsGameRunning)
            {
                continue;
            }

            total[measured] = elapsed;
            update[measured] = scene.Timings.UpdateMs;
            physics[measured] = scene.Timings.PhysicsMs;
            draw[measured] = scene.Timings.DrawMs;
            measured++;
            if (measured % every == every / 2 && snapshots.Count < Moments)
            {
                snapshots.Add(DrawBenchmark.Snapshot.Take(scene));
            }
        }

        Array.Resize(ref total, measured);
        var bareMedian = BareMedian(snapshots, measured, watch);
        Array.Sort(total);
        Console.WriteLine(string.Format(Inv, "game (window, 540x960, autoplayed race{0}): {1} race frames", display != null ? ", private Xvfb" : "", measured));
        Console.WriteLine(string.Format(Inv, "  frame: median {0:F2} ms, p99 {1:F2} ms; update {2:F3} ms, physics {3:F3} ms, drawing {4:F2} ms (medians)",
            Pick(total, 0.5), Pick(total, 0.99), Median(update, measured), Median(physics, measured), Median(draw, measured)));
        Console.WriteLine(string.Format(Inv, "  bare Raylib loop drawing the same pictures ({0} moments of the race): median {1:F2} ms; engine / bare = {2:F2} (target 1.25)", snapshots.Count, bareMedian, Pick(total, 0.5) / bareMedian));
        var firstFrame = FirstFrameProbe.Measure();
        Console.WriteLine(string.Format(Inv, "  first drawn frame {0} after the start of a fresh process (target 1.5 s); peak memory {1:F0} MiB",
            firstFrame.HasValue ? firstFrame.Value.ToString("F2", Inv) + " s" : "not measured (the probe failed)",
            Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0)));
        return 0;
    }

    /// <summary>
    /// The bare loop's median over the race's moments in turn, an equal share of frames each: a busy view
    /// costs twice a quiet one, so a single moment would make the ratio depend on where the race stood.
    /// </summary>
    private static double BareMedian(List<DrawBenchmark.Snapshot> snapshots, int frames, Stopwatch watch)
    {
        if (snapshots.Count == 0)
        {
            return double.NaN;
        }

        const int WarmUp = 10;
        var share = Math.Max(1, frames / snapshots.Count);
        var times = new double[share * snapshots.Count];
        var n = 0;
        foreach (var snapshot in snapshots)
        {
            using var bare = new DrawBenchmark.BareLoop(snapshot);
            for (var i = 0; i < WarmUp; i++)
            {
                bare.Frame();
            }

            for (var i = 0; i < share; i++)
            {
                watch.Restart();
                bare.Frame();
                times[n++] = watch.Elapsed.TotalMilliseconds;
            }
        }

        Array.Sort(times);
        return times[n / 2];
    }

    private static double Median(double[] values, int count)
    {
        var copy = values[..count];
        Array.Sort(copy);
        return count == 0 ? double.NaN : copy[count / 2];
    }

    private static double Pick(double[] sorted, double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];

    private struct RaceFigures
    {
        public int Frames;
        public long Ticks;
        public long Bytes;

        public readonly double Seconds => Frames / 60.0;

        public readonly double Wall => Ticks / (double)Stopwatch.Frequency;

        public readonly double Speed => Seconds / Wall;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == name && int.TryParse(args[i + 1], NumberStyles.Integer, Inv, out var v) && v > 0)
            {
                return v;
            }
        }

        return fallback;
    }
}
