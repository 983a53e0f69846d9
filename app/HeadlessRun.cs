using QuorvelGames;
using Relay.Platform;

namespace Relay.App;

/// <summary>Runs the game without a window for a number of frames and reports where it stands.</summary>
internal static class HeadlessRun
{
    public static void Run(Scene scene, GameSceneRefs refs, AppOptions options, Log log)
    {
        var frames = options.Frames > 0 ? options.Frames : 600;
        var host = new HeadlessHost(scene);
        var started = System.Diagnostics.Stopwatch.StartNew();
        host.Step(frames);
        log.Info($"Headless: {frames} frames in {started.Elapsed.TotalMilliseconds:F0} ms; level {refs.LevelManager.CurrentLevel}, " +
            $"screen {(refs.StartUI.Object.ActiveInHierarchy ? "start" : refs.EndUI.Object.ActiveInHierarchy ? "end" : "gameplay")}, " +
            $"{scene.FaultCount} faults.");
    }
}
