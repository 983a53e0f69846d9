using System.Diagnostics;
using System.Globalization;
using LevelEditor;
using QuorvelGames;
using Relay.Platform.Logging;
using Relay.Window;

namespace Relay.Bench;

/// <summary>
/// The whole game, played by the autoplay bot. Headless: game seconds simulated per wall second over whole
/// races (start screen, build, race, end screen) and the whole process's allocation; builds of the largest
/// level and of one ten times as long. In a window (<see cref="WindowRaces"/>): level 1, the largest level
/// and one three times as long at 540x960 and 1080x1920 against the fair baseline; time from the start of
/// a fresh process to the first drawn frame; peak memory.
/// Options: <c>--races N</c> and <c>--rounds N</c> (headless: races a round, and rounds), <c>--frames N</c> (race frames timed per window case),
/// <c>--no-window</c>, <c>--headless-only</c> (the headless races alone), <c>--window-only</c>, <c>--small-window-only</c> or
/// <c>--large-window-only</c> (one window size), <c>--build-only</c> (the build figures alone).
/// </summary>
internal static class GameBenchmark
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private static readonly bool LogAllocations = Environment.GetEnvironmentVariable("RELAY_BENCH_ALLOCATIONS") == "1";

    public static int Run(string[] args)
    {
        var races = Option(args, "--races", 4);
        var frames = Option(args, "--frames", 600);
        var rounds = Option(args, "--rounds", 7);
        RemoteConfig.GetInstance().Reset();
        var loaded = GameContentLoader.Load(GameContentLoader.DefaultFolder, new Log());
        if (!loaded.Ok)
        {
            Console.Error.WriteLine(loaded.Error);
            return 1;
        }

        if (args.Contains("--build-only"))
        {
            BuildTime(loaded.Content!);
            return 0;
        }

        if (!args.Contains("--window-only"))
        {
            Headless(loaded.Content!, races, rounds);
            if (args.Contains("--headless-only"))
            {
                return 0;
            }

            Smoothness(loaded.Content!);
            BuildTime(loaded.Content!);
            SoundBenchmark.Run(loaded.Content!, races);
        }

        var sizes = args.Contains("--small-window-only") ? new[] { (540, 960) } : args.Contains("--large-window-only") ? new[] { (1080, 1920) } : new[] { (540, 960), (1080, 1920) };
        return args.Contains("--no-window") ? 0 : Window(loaded.Content!, frames, sizes);
    }

    private static void Headless(GameContent content, int races, int rounds)
    {
        // The first race of the process would pay for compiling the game's code, loading its types and making
        // its caches: the process's first session first plays a rehearsal race on a scene of its own, and each
        // session brings its own scene and first level to life before its first frame. Both are load time, shown apart;
        // the first race counts every frame from the session's first to its end screen. Three races in all warm
        // the runtime up, since it optimises the hot paths only after they have run for a while. Every frame
        // counts: start screen, build, race, end screen; the bytes are the whole process's, the analytics writer
        // too (queuing every event to a file of its own, as the game does).
        var queue = Directory.CreateTempSubdirectory("relay-bench-");
        Tessaly.Configure(new TessalyOptions { DataFolder = queue.FullName, Log = new Log() });
        var session = new PlaySession(content, seed: 21);
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var compiling = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        var first = Races(session, 1);
        compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiled;
        compiling = System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - compiling;
        MachineProbe.Time();
        session.PlayRaces(2, 2 * 60 * 200);
        var measured = Races(session, races);

        // A handful of races is a few hundredths of a second, and this machine's speed moves by up to 1.7 x from
        // second to second with the other work it runs: more rounds of the same races show the spread, and the
        // fixed work timed after each says how fast the machine was then.
        var speeds = new List<double>();
        var machine = new System.Text.StringBuilder();
        for (var i = 0; i < rounds; i++)
        {
            var speed = i == 0 ? measured.Speed : Races(session, races).Speed;
            var (arithmetic, walk) = MachineProbe.Time();
            speeds.Add(speed);
            machine.Append(string.Format(Inv, "{0}{1:F0} ({2:F1}, {3:F1})", i == 0 ? "" : ", ", speed, arithmetic, walk));
        }

        speeds.Sort();
        Tessaly.Shutdown();
        queue.Delete(recursive: true);
        Console.WriteLine(string.Format(Inv, "game (headless): {0} whole races after three warm-up races (start screen, build, race, end screen), {1:F0} s of game simulated in {2:F2} s: {3:F0} x real time; race frames alone {4:F0} x (targets 2,000 x)",
            races, measured.Seconds, measured.Wall, measured.Speed, measured.RaceSpeed));
        Console.WriteLine(string.Format(Inv, "  {0} rounds of {1} whole races: min {2:F0}, median {3:F0}, max {4:F0} x real time",
            speeds.Count, races, speeds[0], speeds[speeds.Count / 2], speeds[^1]));
        Console.WriteLine("  each round in order, x real time (then ms of a fixed arithmetic loop and of a fixed walk through 8 MB timed after it, the machine's speed then): " + machine);
        Console.WriteLine(string.Format(Inv, "  first race of the process, whole, after the rehearsal: {0:F0} x real time (target 1,000 x); {1} methods compiled on the game thread in it ({2:F1} ms)",
            first.Speed, compiled, compiling.TotalMilliseconds));
        ColdFirstRaces(5);
        Console.WriteLine(string.Format(Inv, "  load time before the session's first frame: rehearsal race {0:F0} ms (once a process), the session's scene built and brought to life with its first level {1:F0} ms",
            FirstRaceRehearsal.Milliseconds ?? 0, session.StartMilliseconds));
        Console.WriteLine(string.Format(Inv, "  allocated by the whole process: {0:F1} bytes a frame over {1} frames, {2:F1} over the {3} frames without a level build, {4:F1} in race frames (the game's thread; target 0); {5} builds, {6:F0} KiB each; first race {7:F0} bytes a frame",
            (double)measured.Bytes / Math.Max(1, measured.Frames), measured.Frames, (double)(measured.Bytes - measured.BuildBytes) / Math.Max(1, measured.Frames - measured.BuildFrames),
            measured.Frames - measured.BuildFrames, (double)measured.RaceBytes / Math.Max(1, measured.RaceFrames), measured.BuildFrames,
            measured.BuildBytes / 1024.0 / Math.Max(1, measured.BuildFrames), (double)first.Bytes / Math.Max(1, first.Frames)));
        Console.WriteLine(string.Format(Inv, "  {0} wins, {1} failures; places won: 1st {2}, 2nd {3}, 3rd {4}", session.Wins, session.Fails, session.Places[0], session.Places[1], session.Places[2]));
    }

    private const string ColdFirstRaceCommand = "cold-first-race";
    private const string ColdFirstRacePrefix = "cold first race x ";
    private const string ColdCompiledPrefix = "cold first race, methods compiled: ";
    private const string ColdLoadPrefix = "cold first race, session made in ms: ";
    private const string ColdWarmUpPrefix = "cold first race, short rehearsal in ms: ";

    public static bool IsColdFirstRaceCommand(string name) => name == ColdFirstRaceCommand;

    /// <summary>
    /// The first race of a process that does not rehearse (as the window does not): a child process per round,
    /// since only a fresh process has code, types and caches still unused.
    /// </summary>
    private static void ColdFirstRaces(int rounds)
    {
        var speeds = new List<double>();
        var compiled = new List<double>();
        var loads = new List<double>();
        var warmUps = new List<double>();
        for (var i = 0; i < rounds; i++)
        {
            var numbers = ChildRun.NumbersFromSelf(ColdFirstRaceCommand, ColdFirstRacePrefix, ColdCompiledPrefix, ColdLoadPrefix, ColdWarmUpPrefix);
            if (numbers[0] is { } speed)
            {
                speeds.Add(speed);
                compiled.Add(numbers[1] ?? double.NaN);
                loads.Add(numbers[2] ?? double.NaN);
                warmUps.Add(numbers[3] ?? double.NaN);
            }
        }

        if (speeds.Count == 0)
        {
            Console.WriteLine("  first race of a process after a short rehearsal: no child run reported");
            return;
        }

        speeds.Sort();
        compiled.Sort();
        loads.Sort();
        warmUps.Sort();
        Console.WriteLine(string.Format(Inv, "  first race of a process after a short rehearsal, not a whole one (as in the window), {0} fresh processes: min {1:F0}, median {2:F0}, max {3:F0} x real time (target 1,000 x); {4:F0} methods compiled on the game thread in it (median)",
            speeds.Count, speeds[0], speeds[speeds.Count / 2], speeds[^1], compiled[compiled.Count / 2]));
        Console.WriteLine(string.Format(Inv, "  load time before its first frame (medians): the short rehearsal {0:F0} ms, then the session made {1:F0} ms",
            warmUps[warmUps.Count / 2], loads[loads.Count / 2]));
    }

    /// <summary>
    /// The child of <see cref="ColdFirstRaces"/>: the short rehearsal a window or headless run plays while it loads,
    /// then one session and its first whole race.
    /// </summary>
    public static int ColdFirstRace()
    {
        RemoteConfig.GetInstance().Reset();
        var loaded = GameContentLoader.Load(GameContentLoader.DefaultFolder, new Log());
        if (!loaded.Ok)
        {
            Console.Error.WriteLine(loaded.Error);
            return 1;
        }

        var queue = Directory.CreateTempSubdirectory("relay-bench-");
        Tessaly.Configure(new TessalyOptions { DataFolder = queue.FullName, Log = new Log() });
        var warmUp = FirstRaceRehearsal.Run(loaded.Content!, FirstRaceRehearsal.ShortRaceFrames);
        var session = new PlaySession(loaded.Content!, seed: 21, rehearse: false);
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var first = Races(session, 1);
        compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiled;
        Tessaly.Shutdown();
        queue.Delete(recursive: true);
        Console.WriteLine(ColdFirstRacePrefix + first.Speed.ToString("F1", Inv));
        Console.WriteLine(ColdCompiledPrefix + compiled.ToString(Inv));
        Console.WriteLine(ColdLoadPrefix + session.StartMilliseconds.ToString("F1", Inv));
        Console.WriteLine(ColdWarmUpPrefix + warmUp.ToString("F1", Inv));
        return 0;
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
            // The blend between physics steps is what is measured, and a scene blends only when it is drawn.
            var session = new PlaySession(content, seed: 21);
            session.Scene.DrawsNothing = false;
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

    /// <summary>Plays <paramref name="races"/> whole races, timing every frame and weighing its bytes, and the race frames apart.</summary>
    private static RaceFigures Races(PlaySession session, int races)
    {
        var figures = default(RaceFigures);
        var target = session.Races + races;
        var budget = session.Frames + (races * 60 * 200);
        var levels = session.Refs.LevelManager;
        var built = false;
        // Each frame weighs the game thread's bytes, which is cheap; the whole process's are weighed once, over all
        // the frames, so what the analytics writer allocates counts in the totals. (Weighing the whole process at
        // every frame makes the runtime interrupt every thread, which cost the timed frames a tenth of their speed.)
        var start = GC.GetTotalAllocatedBytes(true);
        while (session.Races < target && session.Frames < budget)
        {
            var racing = session.Refs.GameManager.IsGameRunning;
            var root = levels.lastCreatedLevelRoot;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            session.Step();
            var ticks = Stopwatch.GetTimestamp() - t;
            var used = GC.GetAllocatedBytesForCurrentThread() - bytes;
            figures.Ticks += ticks;
            figures.Bytes += used;
            figures.Frames++;

            // A level build's frame and the next, in which the objects it made start, are counted apart.
            var build = built || !ReferenceEquals(root, levels.lastCreatedLevelRoot);
            built = !ReferenceEquals(root, levels.lastCreatedLevelRoot);
            if (build)
            {
                figures.BuildBytes += used;
                figures.BuildFrames++;
            }

            if (used > 0 && LogAllocations)
            {
                Console.WriteLine(string.Format(Inv, "    frame {0}: {1} bytes ({2})", session.Frames, used, Phase(session, racing, build)));
            }

            if (racing && session.Refs.GameManager.IsGameRunning)
            {
                figures.RaceTicks += ticks;
                figures.RaceBytes += used;
                figures.RaceFrames++;
            }
        }

        // The writer thread may have worked between two frames: whatever it still had to do counts too.
        Tessaly.Flush();
        figures.Bytes = GC.GetTotalAllocatedBytes(true) - start;
        return figures;
    }

    private static string Phase(PlaySession session, bool wasRacing, bool built)
    {
        var screen = session.OnStartScreen ? "start screen" : session.OnEndScreen ? "end screen" : wasRacing || session.Refs.GameManager.IsGameRunning ? "race" : "between screens";
        return built ? screen + ", level build" : screen;
    }

    private static void BuildTime(GameContent content)
    {
        var largest = StretchedLevel.Largest(content);
        var session = new PlaySession(content, seed: 3);
        session.Step(2);
        var levels = session.Refs.LevelManager;
        levels.CreateLevel(largest);
        session.Step(1);
        var pooled = Pooled(levels);

        // Right after the races the tiered compiler is still optimising the build's code, which takes
        // it about fifty back-to-back builds (a handful in a game, where a race separates two builds).
        // Both figures are shown: the first builds, and builds once that is done.
        const int Builds = 50;
        const int WarmUp = 100;
        var first = TimeBuilds(session, largest, Builds);
        TimeBuilds(session, largest, WarmUp);
        var ms = TimeBuilds(session, largest, Builds);
        var shortBytes = BytesOfRebuild(session, largest);
        Console.WriteLine(string.Format(Inv, "  build of the largest level (ID {0}, {1} platforms, {2} objects), each with its frame, after {3} builds: {4} (target 5 ms); the first {5}: {6}; a rebuild allocates {7:N0} bytes; pooled copies made by rebuilds: {8}",
            largest.LevelID, largest.platformDatas.Count, largest.objectDatas.Count, Builds + WarmUp, Spread(ms), Builds, Spread(first), shortBytes, Pooled(levels) - pooled));

        // Ten times as long: the first build grows the pools; the figures are of builds after it.
        var tenfold = StretchedLevel.Make(largest, 10);
        var firstLong = TimeBuilds(session, tenfold, 1);
        TimeBuilds(session, tenfold, 5);
        pooled = Pooled(levels);
        var longMs = TimeBuilds(session, tenfold, 20);
        var longBytes = BytesOfRebuild(session, tenfold);
        Console.WriteLine(string.Format(Inv, "  build of a level ten times as long ({0} platforms, {1} objects): {2}, median {3:F1} x the largest's (target 10 x); its first build {4:F1} ms; a rebuild allocates {5:N0} bytes; pooled copies made by its rebuilds: {6}",
            tenfold.platformDatas.Count, tenfold.objectDatas.Count, Spread(longMs), Median(longMs) / Median(ms), firstLong[0], longBytes, Pooled(levels) - pooled));
        // Work a rebuild does per scene object of the level, as the level grows: flat while the level
        // fits the processor's caches, higher once it does not.
        var byLength = new System.Text.StringBuilder();
        foreach (var times in new[] { 1, 2, 4, 6, 10 })
        {
            var level = times == 1 ? largest : times == 10 ? tenfold : StretchedLevel.Make(largest, times);
            TimeBuilds(session, level, 3);
            var median = Median(TimeBuilds(session, level, 10));
            var objects = SceneObjects(levels.lastCreatedLevelRoot!);
            byLength.Append(string.Format(Inv, "{0}x{1} ({2:N0} objects) {3:F0} ns", byLength.Length == 0 ? "" : ", ", times, objects, median * 1e6 / objects));
        }

        Console.WriteLine("  a rebuild's time per scene object of the level, by length: " + byLength);

        // Before any other session: a session's catalogue is the loaded one while it is the newest, and a
        // platform built with another session's templates copies its blocks instead of borrowing them.
        Console.WriteLine("  where a rebuild's time goes (medians, then per scene object): largest " + Sections(session, largest, 50) + "; ten times as long " + Sections(session, tenfold, 20));

        // The first build of each length, in a session of its own whose pools grow with it: shipped lengths
        // reuse the copies made at start-up, longer ones make their own, so the time per object rises
        // towards the cost of a new copy and is linear once most copies are new.
        var firstByLength = new System.Text.StringBuilder();
        foreach (var times in new[] { 1, 2, 4, 10, 20 })
        {
            var level = times == 1 ? largest : times == 10 ? tenfold : StretchedLevel.Make(largest, times);
            var fresh = new PlaySession(content, seed: 3);
            fresh.Step(2);
            var once = TimeBuilds(fresh, level, 1)[0];
            var objects = SceneObjects(fresh.Refs.LevelManager.lastCreatedLevelRoot!);
            firstByLength.Append(string.Format(Inv, "{0}x{1} ({2:N0} objects) {3:F1} ms, {4:F0} ns", firstByLength.Length == 0 ? "" : ", ", times, objects, once, once * 1e6 / objects));
        }

        Console.WriteLine("  a first build in a fresh session, by length (whole, then per scene object): " + firstByLength);
    }

    /// <summary>
    /// Medians of a rebuild's parts: clearing the old level, setting the new one (platforms, objects,
    /// colours), then its frame: starts, hooks and the end of the frame (the old level's blocks and runners
    /// given back, the old level destroyed), and the physics (the new level's colliders placed).
    /// </summary>
    private static string Sections(PlaySession session, Level level, int builds)
    {
        var levels = session.Refs.LevelManager;
        var timings = levels.Scene.Timings;
        var measured = levels.Scene.MeasuresTimings;
        levels.Scene.MeasuresTimings = true;
        var clear = new double[builds];
        var set = new double[builds];
        var update = new double[builds];
        var physics = new double[builds];
        for (var i = 0; i < builds; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            levels.ClearLevel();
            var t1 = Stopwatch.GetTimestamp();
            levels.SetLevel(level);
            var t2 = Stopwatch.GetTimestamp();
            session.Step(1);
            clear[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            set[i] = (t2 - t1) * 1000.0 / Stopwatch.Frequency;
            update[i] = timings.UpdateMs;
            physics[i] = timings.PhysicsMs;
        }

        levels.Scene.MeasuresTimings = measured;
        var us = 1000.0 / SceneObjects(levels.lastCreatedLevelRoot!);
        return string.Format(Inv, "clear {0:F2} ms ({1:F2} us), set {2:F2} ms ({3:F2} us), frame update {4:F2} ms ({5:F2} us), physics {6:F2} ms ({7:F2} us)",
            Median(clear), Median(clear) * us, Median(set), Median(set) * us, Median(update), Median(update) * us, Median(physics), Median(physics) * us);
    }

    private static int SceneObjects(Relay.Platform.Core.SceneObject obj)
    {
        var count = 1;
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            count += SceneObjects(t.GetChild(i).Object);
        }

        return count;
    }

    /// <summary>Bytes the whole process allocates over one rebuild of <paramref name="level"/> with its frame.</summary>
    private static long BytesOfRebuild(PlaySession session, Level level)
    {
        var levels = session.Refs.LevelManager;
        var bytes = GC.GetTotalAllocatedBytes(true);
        levels.CreateLevel(level);
        session.Step(1);
        return GC.GetTotalAllocatedBytes(true) - bytes;
    }

    /// <summary>Milliseconds each build of <paramref name="level"/> takes with the frame it is built in.</summary>
    private static double[] TimeBuilds(PlaySession session, Level level, int builds)
    {
        var levels = session.Refs.LevelManager;
        var ms = new double[builds];
        for (var i = 0; i < builds; i++)
        {
            var t = Stopwatch.GetTimestamp();
            levels.CreateLevel(level);
            session.Step(1);
            ms[i] = (Stopwatch.GetTimestamp() - t) * 1000.0 / Stopwatch.Frequency;
        }

        return ms;
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private static string Spread(double[] ms)
    {
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        return string.Format(Inv, "{0:F2} to {1:F2} ms, median {2:F2}", sorted[0], sorted[^1], sorted[sorted.Length / 2]);
    }

    /// <summary>Copies made by the catalogue's pools and the track's block pools (waiting runners included).</summary>
    private static int Pooled(LevelManager levels)
    {
        var total = levels.Blocks?.Made ?? 0;
        foreach (var entry in LevelDataManager.Instance!.objectEntries)
        {
            total += entry.basicPool!.Objects.Count;
        }

        return total;
    }

    private static int Window(GameContent content, int frames, (int Width, int Height)[] sizes)
    {
        using var display = XvfbSession.EnsureDisplay(out var reason);
        if (reason != null)
        {
            Console.WriteLine("game (window): skipped, " + reason);
            return 0;
        }

        // The analytics writer queues to a file, as in the game, so the window's allocation figures include it.
        var queue = Directory.CreateTempSubdirectory("relay-bench-");
        Tessaly.Configure(new TessalyOptions { DataFolder = queue.FullName, Log = new Log() });
        try
        {
            return WindowCases(content, frames, sizes, display != null);
        }
        finally
        {
            Tessaly.Shutdown();
            queue.Delete(recursive: true);
        }
    }

    private static int WindowCases(GameContent content, int frames, (int Width, int Height)[] sizes, bool privateDisplay)
    {
        var largest = StretchedLevel.Largest(content);
        var tripled = StretchedLevel.Make(largest, 3);
        var withTripled = StretchedLevel.With(content, tripled);
        var first = Array.Find(content.Levels, l => l.LevelID == 1) ?? content.Levels[0];
        Console.WriteLine(string.Format(Inv, "game (window{0}, autoplayed races, up to {1} race frames each): the game's frame against a plain Raylib loop drawing exactly what it drew (after culling; one instanced draw per mesh and colour, straight into the back buffer)",
            privateDisplay ? ", private Xvfb" : "", frames));
        var status = 0;
        var results = new List<WindowRaces.Figures>();
        foreach (var (w, h) in sizes)
        {
            foreach (var level in new[] { first, largest, tripled })
            {
                var f = WindowRaces.Run(ReferenceEquals(level, tripled) ? withTripled : content, level, w, h, frames, weighNextRace: w == 540);
                if (f == null)
                {
                    Console.WriteLine("  the window could not be opened");
                    status = 1;
                    continue;
                }

                WindowRaces.Print(f);
                results.Add(f);
            }
        }

        for (var i = 0; i + 2 < results.Count; i += 3)
        {
            Console.WriteLine(string.Format(Inv, "  at {0}x{1}: level {2} / level {3} = {4:F2} (target 1.3), level {5} (three times level {2}) / level {3} = {6:F2}",
                results[i].Width, results[i].Height, results[i + 1].LevelId, results[i].LevelId, results[i + 1].Game / results[i].Game, results[i + 2].LevelId, results[i + 2].Game / results[i].Game));
        }

        var firstFrame = FirstFrameProbe.Measure();
        Console.WriteLine(string.Format(Inv, "  first drawn frame {0} after the start of a fresh process (target 1.5 s); peak memory {1:F0} MiB",
            firstFrame.HasValue ? firstFrame.Value.ToString("F2", Inv) + " s" : "not measured (the probe failed)",
            Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0)));
        return status;
    }

    private struct RaceFigures
    {
        public int Frames;
        public long Ticks;
        public long Bytes;
        public int RaceFrames;
        public int BuildFrames;
        public long BuildBytes;
        public long RaceTicks;
        public long RaceBytes;

        public readonly double RaceSpeed => RaceFrames / 60.0 / (RaceTicks / (double)Stopwatch.Frequency);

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
