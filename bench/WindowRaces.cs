/*
 * Plays a level in a real window with a bot at the controls and gathers the costs in a Figures
 * object, which Print turns into text. Run fixes the level order around RunLevel, which works in
 * two phases. The first times rounds of game, baseline and empty frames; the optional second plays
 * on and counts allocated bytes, without timing. The drawn list ties game and baseline together:
 * the drawer fills it while the game steps, and the baseline loads it after the block.
 */
using System.Diagnostics;
using System.Globalization;
using LevelEditor;
using QuorvelGames;
using Raylib_cs;
using Relay.Platform.Core;
using Relay.Platform.Rendering;
using Relay.Platform.Storage;
using Relay.Window;

namespace Relay.Bench;

/// <summary>
/// The game in a window, one autoplayed race of one level at one window size, against the fair baseline:
/// rounds alternate a block of game frames with a block of baseline frames redrawing exactly what the
/// game drew at the end of its block, so a change in the machine's load hits both alike. Also the empty
/// clear-and-swap frame at that size, and what the whole process allocated over every game frame (start
/// screen, build, race, end screen; other threads too).
/// </summary>
internal static class WindowRaces
{
    private const int Block = 20;
    /// <summary>
    /// Counted in race frames from full blocks. With blocks of 20 the first three are discarded and
    /// the fourth is the first to be measured.
    /// </summary>
    private const int WarmUp = 60;

    private static readonly bool Log = Environment.GetEnvironmentVariable("RELAY_BENCH_ALLOCATIONS") == "1";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Returns null when the window cannot be opened. The remote configuration is a shared
    /// instance, so it is reset even if the run throws; otherwise the forced level order would leak
    /// into whatever runs next.
    /// </summary>
    public static Figures? Run(GameContent content, Level level, int width, int height, int raceFrames, bool weighNextRace)
    {
        // The level over and over: the race measured, then the next build of it.
        RemoteConfig.GetInstance().SetValues(new Dictionary<string, string?> { ["level_IDs"] = string.Join(",", Enumerable.Repeat(level.LevelID.ToString(Inv), 50)) });
        try
        {
            return RunLevel(content, level, width, height, raceFrames, weighNextRace);
        }
        finally
        {
            RemoteConfig.GetInstance().Reset();
        }
    }

    private static Figures? RunLevel(GameContent content, Level level, int width, int height, int raceFrames, bool weighNextRace)
    {
        // Settings stay in memory, so a run neither depends on saved ones nor leaves any behind.
        // MeasuresTimings goes with the reads of scene.Timings below.
        var scene = new Scene(8) { Settings = new MemorySettingsStore(), MeasuresTimings = true };
        var refs = GameScene.Build(scene, content);
        using var host = new WindowHost(scene, new WindowOptions { Uncapped = true, Width = width, Height = height, Title = "game benchmark" });
        host.InputOverride = new AutoplayBot(refs, 99, 80);
        if (!host.Open())
        {
            return null;
        }

        if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height)
        {
            Console.WriteLine(string.Format(Inv, "  the window is {0}x{1}, not {2}x{3} (the display is too small)", Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), width, height));
        }

        var drawer = host.Drawer!;
        var drawn = new List<(Renderer Renderer, Relay.Platform.Rendering.Mesh Mesh)>(1024);
        // The list is cleared before every timed step, so after a block it holds the draws of the
        // block's last frame alone.
        drawer.DrawnRecord = drawn;
        using var baseline = new FairBaseline(drawer);
        var f = new Figures { Width = width, Height = height, LevelId = level.LevelID };
        var game = new List<double>();
        var bare = new List<double>();
        var empty = new List<double>();
        var ratios = new List<double>();
        var emptyRatios = new List<double>();
        var watch = new Stopwatch();
        var blockGame = new double[Block];
        var blockBare = new double[Block];
        var blockEmpty = new double[Block];
        var blockLogic = new double[Block];
        var blockDraw = new double[Block];
        var blockCull = new double[Block];
        var culling = new List<double>();
        var logic = new List<double>();
        var drawing = new List<double>();
        var racing = 0;
        var frames = 0;
        var weighed = 0;
        long bytes = 0;
        var started = false;
        // An upper bound for a race that never starts or never fills enough blocks: 600 race
        // frames allow 5400 game frames. It is checked between blocks, so the last block may run
        // past it by up to 19 frames.
        var budget = (raceFrames * 4) + 3000;
        while (frames < budget)
        {
            // A block of game frames, all of them weighed; the round counts when all of it was race.
            var n = 0;
            for (var i = 0; i < Block; i++)
            {
                // The state is read on both sides of the step, so the frames in which a race
                // starts or ends are left out of the timings.
                var wasRunning = refs.GameManager.IsGameRunning;
                drawn.Clear();
                watch.Restart();
                host.Step();
                var ms = watch.Elapsed.TotalMilliseconds;
                frames++;
                if (wasRunning && refs.GameManager.IsGameRunning)
                {
                    // The four arrays share the index n, which moves on with the last assignment;
                    // a new per-frame figure has to be stored before it.
                    blockLogic[n] = scene.Timings.PhysicsMs + scene.Timings.UpdateMs;
                    blockDraw[n] = scene.Timings.DrawMs;
                    blockCull[n] = drawer.CullMs;
                    blockGame[n++] = ms;
                }
            }

            started |= n > 0;
            // A block without any race frame after the race has begun means the race is over. A
            // block that straddles the finish still has n above 0 and falls to the next test
            // instead.
            if (started && !refs.GameManager.IsGameRunning && n == 0)
            {
                break;
            }

            // A partly filled block is dropped, because its arrays still hold values from an
            // earlier block past n. Its frames have already been charged to the budget.
            if (n < Block)
            {
                continue;
            }

            racing += Block;
            if (racing <= WarmUp)
            {
                continue;
            }

            baseline.Load(scene, drawn, width, height);
            // One untimed frame after loading keeps one-off costs of the new scene out of the
            // baseline's figures.
            baseline.Frame();
            for (var i = 0; i < Block; i++)
            {
                watch.Restart();
                baseline.Frame();
                blockBare[i] = watch.Elapsed.TotalMilliseconds;
            }

            for (var i = 0; i < Block; i++)
            {
                watch.Restart();
                FairBaseline.EmptyFrame();
                blockEmpty[i] = watch.Elapsed.TotalMilliseconds;
            }

            // AddRange copies the values, so the block arrays can be overwritten in the next
            // round.
            game.AddRange(blockGame);
            logic.AddRange(blockLogic);
            drawing.AddRange(blockDraw);
            culling.AddRange(blockCull);
            bare.AddRange(blockBare);
            empty.AddRange(blockEmpty);
            // A ratio is taken per round, from blocks run close together, rather than from the
            // overall medians. Blocks with medians of 4 ms and 2.5 ms give 1.6.
            ratios.Add(Median(blockGame) / Median(blockBare));
            emptyRatios.Add(Median(blockGame) / Median(blockEmpty));
            // These are sums of one sample per round, and Print divides them by Rounds. Heaviest
            // is overwritten instead, so it describes the last round.
            f.Items += drawer.DrawnRenderers;
            f.Calls += drawer.DrawCalls;
            f.BareCalls += baseline.Calls;
            f.Triangles += baseline.Triangles;
            f.Rounds++;
            f.Heaviest = Heaviest(baseline.TrianglesByMesh);
            if (game.Count >= raceFrames)
            {
                break;
            }
        }

        if (weighNextRace)
        {
            // The race plays out and one more whole race with its end screen warms up what a window makes
            // once (the copies of what it draws, the first confetti's buffers, the end screen's first layout);
            // then every frame from the next end screen through the next build and the whole race after it is
            // weighed (none timed).
            drawer.DrawnRecord = null;
            var wasRunning = refs.GameManager.IsGameRunning;
            // Counts switches between racing and not racing. From a running race, 1 is its end, 2
            // the warm-up race's start, 3 that race's end, 4 the next start and 5 the next end. If
            // the race is already over, the count begins at 1 so that the later numbers keep their
            // meaning.
            var changes = wasRunning ? 0 : 1;
            var built = false;
            // The second limit stops a bot that never finishes: 600 race frames allow 36000 steps.
            for (var i = 0; i < raceFrames * 60 && changes < 5; i++)
            {
                var root = refs.LevelManager.lastCreatedLevelRoot;
                // Passing true asks for an exact count across all threads, which is costly to
                // obtain; that is why no frame here is timed. The second counter covers the
                // calling thread and feeds the log.
                var before = GC.GetTotalAllocatedBytes(true);
                var beforeHere = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                var used = GC.GetTotalAllocatedBytes(true) - before;
                var usedHere = GC.GetAllocatedBytesForCurrentThread() - beforeHere;
                var running = refs.GameManager.IsGameRunning;
                changes += wasRunning != running ? 1 : 0;
                wasRunning = running;
                // The frame in which the count reaches 3 is itself weighed, and so is the one that
                // takes it to 5 and ends the loop.
                if (changes < 3)
                {
                    continue;
                }

                bytes += used;
                weighed++;

                // A level build's frame and the next, in which the objects it made start, are counted apart.
                var build = built || !ReferenceEquals(root, refs.LevelManager.lastCreatedLevelRoot);
                // Has to be set after build has read the previous frame's value. If the level root
                // changes in frame 10, frames 10 and 11 count as build frames and frame 12 does
                // not.
                built = !ReferenceEquals(root, refs.LevelManager.lastCreatedLevelRoot);
                if (build)
                {
                    f.BuildBytes += used;
                    f.BuildFrames++;
                }

                if (used > 0 && Log)
                {
                    // Formatting allocates too, but it happens after this frame's readings and
                    // before the next frame's, so it does not show up in the figures.
                    Console.WriteLine(string.Format(Inv, "    frame {0}: {1} bytes, {2} of them on the game's thread (running {3}{4})", frames + i, used, usedHere, running, build ? ", level build" : ""));
                }
            }

            f.WholeRaces = changes >= 5;
        }

        f.Frames = weighed;
        // With no frame weighed, bytes is 0 and the divisor 1, so the result is 0. The medians
        // below become NaN when no round was completed.
        f.BytesPerFrame = (double)bytes / Math.Max(1, weighed);
        f.Game = Median(game.ToArray());
        f.GameP99 = Pick(game.ToArray(), 0.99);
        f.Bare = Median(bare.ToArray());
        f.Empty = Median(empty.ToArray());
        f.Ratios = Spread(ratios);
        f.Logic = Median(logic.ToArray());
        f.Drawing = Median(drawing.ToArray());
        f.Culling = Median(culling.ToArray());
        f.Shares = baseline.Shares;
        return f;
    }

    public static void Print(Figures f)
    {
        // Left empty when nothing was weighed, so the allocation text disappears from the output
        // instead of showing zeros.
        var weighed = f.Frames == 0 ? "" : string.Format(Inv, "; whole process allocated {0:F1} bytes a frame over {1} frames after a warm-up race (end screen, next build, {2}), {3:F1} over the {4} frames outside level builds",
            f.BytesPerFrame, f.Frames, f.WholeRaces ? "the whole next race" : "the next race (cut short)", f.OutsideBuildsPerFrame, f.Frames - f.BuildFrames);
        Console.WriteLine(string.Format(Inv, "  level {0} at {1}x{2}: game {3:F2} ms (p99 {4:F2}), fair baseline {5:F2} ms, empty frame {6:F2} ms; game / baseline min {7:F2}, median {8:F2}, max {9:F2} over {10} rounds of {11}",
            f.LevelId, f.Width, f.Height, f.Game, f.GameP99, f.Bare, f.Empty, f.Ratios.Min, f.Ratios.Median, f.Ratios.Max, f.Rounds, Block));
        var rounds = Math.Max(1, f.Rounds);
        Console.WriteLine(string.Format(Inv, "    drawn after culling: {0:F0} renderers, {1:F0} k triangles, {2:F0} draw calls (the baseline {3:F0}) a frame (round means){4}",
            (double)f.Items / rounds, f.Triangles / 1000.0 / rounds, (double)f.Calls / rounds, (double)f.BareCalls / rounds, weighed));
        // The placeholders are not in argument order: culling is {3} and is printed ahead of the
        // heaviest meshes, {2}. Keep the numbers in step with the arguments when adding a figure.
        Console.WriteLine(string.Format(Inv, "    of a game frame (medians): update and physics {0:F2} ms, the scene's drawing calls {1:F2} ms (culling {3:F3} ms); most triangles in the last round: {2}", f.Logic, f.Drawing, f.Heaviest, f.Culling));
        if (Environment.GetEnvironmentVariable("RELAY_BENCH_MESHES") == "1" && f.Rounds > 0)
        {
            // A round mean per mesh: renderers (skinned, past the fog's start), triangles (of them drawn
            // under 20 pixels across), and the screen its bounding spheres cover.
            var list = new List<KeyValuePair<string, FairBaseline.MeshShare>>(f.Shares);
            // Sorts a copy, largest triangle total first. The shares are divided by Rounds when
            // printed, which the test above keeps from being zero.
            list.Sort((a, b) => b.Value.Triangles.CompareTo(a.Value.Triangles));
            foreach (var (name, s) in list)
            {
                Console.WriteLine(string.Format(Inv, "      {0,-16} {1,5:F0} renderers ({2:F0} skinned, {3:F0} far), {4,6:F1} k triangles ({5:F1} k small; by depth {7}), {6,6:F0} k pixels",
                    name, (double)s.Renderers / f.Rounds, (double)s.Skinned / f.Rounds, (double)s.Far / f.Rounds, s.Triangles / 1000.0 / f.Rounds, s.SmallTriangles / 1000.0 / f.Rounds, s.Pixels / 1000.0 / f.Rounds,
                    string.Join(" / ", s.ByDepth.Select(t => (t / 1000.0 / f.Rounds).ToString("F1", Inv)))));
            }
        }
    }

    private static string Heaviest(Dictionary<string, int> byMesh)
    {
        // Names the five meshes with the most triangles, or fewer if fewer were drawn, in
        // thousands: 12400 triangles read "12 k".
        var list = new List<KeyValuePair<string, int>>(byMesh);
        list.Sort((a, b) => b.Value.CompareTo(a.Value));
        var parts = new List<string>();
        for (var i = 0; i < list.Count && i < 5; i++)
        {
            parts.Add(string.Format(Inv, "{0} {1:F0} k", list[i].Key, list[i].Value / 1000.0));
        }

        return string.Join(", ", parts);
    }

    private static (double Min, double Median, double Max) Spread(List<double> values)
    {
        if (values.Count == 0)
        {
            return (double.NaN, double.NaN, double.NaN);
        }

        var sorted = values.ToArray();
        Array.Sort(sorted);
        // The middle index gives the upper median for an even count, the same choice Pick makes
        // for 0.5, so ratios and times are summarised alike.
        return (sorted[0], sorted[sorted.Length / 2], sorted[^1]);
    }

    private static double Median(double[] values) => Pick(values, 0.5);

    private static double Pick(double[] values, double q)
    {
        if (values.Length == 0)
        {
            return double.NaN;
        }

        // Sorting a clone leaves the caller's values in frame order. The index is rounded down:
        // for 620 values, 0.99 gives index 613 and 0.5 gives 310. The Min keeps a q of 1 inside
        // the array.
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
    }

    internal sealed class Figures
    {
        public int LevelId;
        public int Width;
        public int Height;
        /// <summary>
        /// Number of frames weighed for allocations, not of frames timed; it stays 0 when that
        /// phase is skipped.
        /// </summary>
        public int Frames;
        public int Rounds;
        public long Items;
        public long Calls;
        public long BareCalls;
        public long Triangles;
        public double BytesPerFrame;
        public long BuildBytes;
        public int BuildFrames;

        /// <summary>
        /// Takes the build frames out of the average again. With 50 bytes a frame over 1000 frames,
        /// of which 2 build frames used 40000 bytes, 10000 bytes remain over 998 frames, about 10
        /// each.
        /// </summary>
        public double OutsideBuildsPerFrame => ((BytesPerFrame * Frames) - BuildBytes) / Math.Max(1, Frames - BuildFrames);
        public double Game;
        public double GameP99;
        public double Bare;
        public double Empty;
        public double Logic;
        public double Drawing;
        public double Culling;
        public (double Min, double Median, double Max) Ratios;
        public string Heaviest = "";
        public Dictionary<string, FairBaseline.MeshShare> Shares = new();
        public bool WholeRaces;
    }
}
