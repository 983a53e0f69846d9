/*
 * Plays the game unattended for a long time and turns what it finds into an exit code, 0 for a
 * pass and 1 for a failure. Soak, Fuzz and Chaos each get fresh content from Content, drive a
 * session or a ChaosRun, then print a summary. Soak also compares the pools, counted by Pooled,
 * and the saved progress with recorded events. Global state is involved: Content resets the shared
 * remote configuration, and Pooled reads the current level manager.
 */
using System.Diagnostics;
using System.Globalization;
using QuorvelGames;
using Relay.Platform.Input;
using Relay.Platform.Logging;
using Relay.Platform.Rendering;

namespace Relay.Bench;

/// <summary>
/// The long proof runs (short versions run in the tests): <c>soak [LEVELS]</c> plays that many levels in a
/// row with the bot (300 by default) and checks faults, pool growth, managed memory and that progress and
/// coins match the events; <c>fuzz [FRAMES] [SEEDS]</c> feeds random input (100,000 frames under 3 seeds by
/// default) and checks the game always gets back to the start screen once input stops.
/// </summary>
internal static class ProofRuns
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Soak(string[] args)
    {
        var levels = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, Inv, out var n) ? n : 300;
        var content = Content();
        using var analytics = Tessaly.Record();
        var session = new PlaySession(content, seed: 300) { RecklessRaceChance = 25 };
        session.Bot.RestartChance = 10;
        var watch = Stopwatch.StartNew();
        // The first pass, at most 30 races, lets the pools reach their working size before the
        // baseline is taken.
        session.PlayRaces(Math.Min(30, levels), 60 * 60 * 200);
        GC.Collect();
        var memoryAfterFirstPass = GC.GetTotalMemory(true);
        var pooledAfterFirstPass = Pooled();
        // Plays what is left: 300 levels give 30 and then 270. With 30 or fewer nothing need
        // remain, and the checks below still run.
        session.PlayRaces(Math.Max(0, levels - session.Races), levels * 60 * 200);
        session.BackToStart(60 * 60);
        GC.Collect();
        var memory = GC.GetTotalMemory(true);
        var completed = analytics.Events.Count(e => e.Kind == AnalyticsKind.LevelCompleted);
        var paid = analytics.Events.Where(e => e.Kind == AnalyticsKind.Transaction).Sum(e => e.Amount);
        // The pool count must match the baseline exactly. Level and coins are compared as absolute
        // values with this session's events, which works only if the session starts with both at
        // zero. Memory is printed but does not decide the result.
        var ok = session.Scene.FaultCount == 0 && Pooled() == pooledAfterFirstPass
            && completed == session.Scene.Settings.GetInt("Level") && paid == session.Scene.Settings.GetInt("COIN");
        // Placeholders 14 and 15 are printed early but filled by the last two arguments, so a new
        // argument belongs at the end or the numbers must be changed.
        Console.WriteLine(string.Format(Inv, "soak: {0} races ({1} won, {2} failed, {14} second chances, {15} restarts) in {3:F0} s; faults {4}; pooled copies {5} -> {6}; managed memory {7:F1} -> {8:F1} MiB; level index {9} for {10} completions; coins {11} for {12} paid: {13}",
            session.Races, session.Wins, session.Fails, watch.Elapsed.TotalSeconds, session.Scene.FaultCount, pooledAfterFirstPass, Pooled(),
            memoryAfterFirstPass / 1048576.0, memory / 1048576.0, session.Scene.Settings.GetInt("Level"), completed,
            session.Scene.Settings.GetInt("COIN"), paid, ok ? "ok" : "FAILED", session.Bot.SecondChances, session.Bot.Restarts));
        return ok ? 0 : 1;
    }

    public static int Fuzz(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, Inv, out var f) ? f : 100_000;
        var seeds = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, Inv, out var s) ? s : 3;
        var content = Content();
        var failures = 0;
        // Each seed gets its own session and event recording, so one seed's faults do not count
        // against the next.
        for (var seed = 1; seed <= seeds; seed++)
        {
            using var analytics = Tessaly.Record();
            var session = new PlaySession(content, (ulong)seed);
            session.Scene.SetInputSource(new FuzzInput(session.Scene, (ulong)seed) { StopAfter = frames });
            // One frame more than the random input lasts, so the session steps past the point
            // where it stops.
            session.Step(frames + 1);
            // Time scale and screen size are set to known values before the bot takes over, so the
            // way back does not depend on what the random frames left behind.
            session.Scene.Clock.TimeScale = 1f;
            session.Scene.Rendering.Screen.SetSize(540, 960);
            session.Scene.SetInputSource(session.Bot);
            var back = session.BackToStart(60 * 180);
            // A seed fails if the start screen is not reached or if any fault was counted, even
            // when the game recovered from it.
            var ok = back && session.Scene.FaultCount == 0;
            failures += ok ? 0 : 1;
            Console.WriteLine(string.Format(Inv, "fuzz seed {0}: {1} frames of random input, {2} races, faults {3}, back to the start screen: {4}",
                seed, frames, session.Races, session.Scene.FaultCount, back ? "yes" : "NO"));
        }

        return failures == 0 ? 0 : 1;
    }

    public static int Chaos(string[] args)
    {
        var races = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, Inv, out var n) ? n : 300;
        var run = new ChaosRun(Content(), seed: 77);
        var watch = Stopwatch.StartNew();
        run.Play(races);
        // Only faults fail the run; races ended by the watchdog are reported but do not change the
        // exit code.
        var ok = run.Faults.Count == 0;
        Console.WriteLine(string.Format(Inv,
            "chaos: {0} configurations, {1} races ended ({2} won, {3} failed, {4} by the watchdog) in {5:F0} s, {6:N0} frames; longest race {7} frames (bound {8}); {9} level fallbacks, {10} advertisements closed; faults {11}: {12}",
            races, run.Races, run.Wins, run.Fails, run.WatchdogEnds, watch.Elapsed.TotalSeconds, run.Frames, run.LongestRace, ChaosRun.RaceFrameBound,
            run.Fallbacks, run.AdsClosed, run.Faults.Count, ok ? "ok" : "FAILED"));
        foreach (var fault in run.Faults.Take(10))
        {
            Console.WriteLine("  " + fault);
        }

        // Lists every watchdog case with the flag and none without it. The race count is read from
        // the first argument only, so the flag goes after it: "50 --watchdog".
        foreach (var ended in run.WatchdogCases.Take(args.Contains("--watchdog") ? int.MaxValue : 0))
        {
            Console.WriteLine("  watchdog: " + ended);
        }

        return ok ? 0 : 1;
    }

    /// <summary>
    /// Resets the shared configuration before loading, so values set earlier in the process do not
    /// carry over. A failed load throws with the loader's message, as no run can go on without
    /// content.
    /// </summary>
    private static GameContent Content()
    {
        RemoteConfig.GetInstance().Reset();
        var loaded = GameContentLoader.Load(GameContentLoader.DefaultFolder, new Log());
        return loaded.Content ?? throw new InvalidOperationException(loaded.Error);
    }

    /// <summary>
    /// Sums the objects held by every entry's pool. It needs a current level manager and a pool on
    /// each entry, and fails on a null otherwise.
    /// </summary>
    private static int Pooled()
    {
        var total = 0;
        foreach (var entry in LevelEditor.LevelDataManager.Instance!.objectEntries)
        {
            total += entry.basicPool!.Objects.Count;
        }

        return total;
    }
}
