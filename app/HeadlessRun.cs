using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Input;
using Relay.Platform.Logging;

namespace Relay.App;

/// <summary>Runs the game without a window, as fast as the machine allows, and reports where it stands.</summary>
internal static class HeadlessRun
{
    public static int Run(Scene scene, GameSceneRefs refs, AppOptions options, RunSetup setup, Log log)
    {
        scene.SetInputSource(setup.Source(scene, refs, options, null));
        scene.DrawsNothing = true;
        var replay = setup.Replay;
        var frames = replay?.FrameCount ?? options.Frames ?? AppOptions.DefaultHeadlessFrames;

        // What the first frame would begin with: the managers, pools and first level come to life before the
        // frames are timed, so the first frame is an ordinary one.
        var begun = System.Diagnostics.Stopwatch.StartNew();
        scene.Begin();
        var beginMs = begun.Elapsed.TotalMilliseconds;
        var started = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            scene.RunFrame(replay?.FrameTimeAt(i) ?? (1f / 60f));
        }

        log.Info($"Headless: {frames} frames in {started.Elapsed.TotalMilliseconds:F0} ms (after {beginMs:F0} ms bringing the scene to life); " +
            $"level {refs.LevelManager.CurrentLevel}, screen {Screen(refs)}, {scene.FaultCount} faults.");
        return replay == null ? ExitCodes.Ok : Compare(replay, refs, setup, log);
    }

    private static string Screen(GameSceneRefs refs) =>
        refs.StartUI.Object.ActiveInHierarchy ? "start" : refs.EndUI.Object.ActiveInHierarchy ? "end" : "gameplay";

    private static int Compare(InputRecording replay, GameSceneRefs refs, RunSetup setup, Log log)
    {
        var now = RunSetup.Facts(refs, setup.Digest!);
        var diffs = RunFacts.Differences(replay.Notes, now);
        foreach (var d in diffs)
        {
            log.Error("Replay differs in " + d + ".");
        }

        var same = diffs.Count == 0;

        log.Info(same ? $"Replay matches the recording (digest {now["digest"]})." : "Replay does not match the recording.");
        return same ? ExitCodes.Ok : ExitCodes.ReplayDiffers;
    }
}
