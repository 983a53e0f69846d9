using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Input;
using Relay.Platform.Storage;

namespace Relay.Tests.Proof;

/// <summary>Recorded autoplayed runs: each must replay to exactly the same run.</summary>
public class ReplayRegressionTests
{
    /// <summary>When the built scene comes to life: in its first frame, or before it (headless, or in the window on the loading thread).</summary>
    public enum BringToLife
    {
        InFirstFrame,
        BeforeFirstFrame,
        BeforeFirstFrameOnAnotherThread,
        BeforeFirstFrameAfterARehearsal,
        BeforeFirstFrameAfterAShortRehearsal,
    }

    public static TheoryData<string, BringToLife> Recordings()
    {
        var data = new TheoryData<string, BringToLife>();
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Proof", "recordings"), "*.rec"))
        {
            foreach (var when in Enum.GetValues<BringToLife>())
            {
                data.Add(Path.GetFileName(file), when);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Recordings))]
    public void A_recorded_run_replays_exactly(string file, BringToLife when)
    {
        var recording = InputRecording.Load(Path.Combine(AppContext.BaseDirectory, "Proof", "recordings", file));
        RemoteConfig.GetInstance().SetValues(recording.Tunables);
        using var analytics = Tessaly.Record();
        try
        {
            if (when == BringToLife.BeforeFirstFrameAfterARehearsal)
            {
                FirstRaceRehearsal.Run(ShippedContent.Load());
            }
            else if (when == BringToLife.BeforeFirstFrameAfterAShortRehearsal)
            {
                // Left in the middle of its race, as a window's load leaves it.
                FirstRaceRehearsal.Run(ShippedContent.Load(), FirstRaceRehearsal.ShortRaceFrames);
            }

            var scene = new Scene(recording.Seed) { Settings = new MemorySettingsStore() };
            var refs = GameScene.Build(scene, ShippedContent.Load());
            var digest = refs.GameManager.Object.AddComponent<RunDigest>();
            scene.SetInputSource(new ReplayInput(recording));
            if (when is BringToLife.BeforeFirstFrame or BringToLife.BeforeFirstFrameAfterARehearsal or BringToLife.BeforeFirstFrameAfterAShortRehearsal)
            {
                scene.Begin();
            }
            else if (when == BringToLife.BeforeFirstFrameOnAnotherThread)
            {
                var loader = new Thread(scene.Begin);
                loader.Start();
                loader.Join();
            }

            for (var i = 0; i < recording.FrameCount; i++)
            {
                scene.RunFrame(recording.FrameTimeAt(i));
            }

            var diffs = RunFacts.Differences(recording.Notes, RunFacts.Of(refs, digest, analytics.Events));
            Assert.True(diffs.Count == 0, string.Join("\n", diffs));
            Assert.Equal(0, scene.FaultCount);
        }
        finally
        {
            RemoteConfig.GetInstance().Reset();
        }
    }
}
