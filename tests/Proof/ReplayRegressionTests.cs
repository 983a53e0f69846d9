using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Input;
using Relay.Platform.Storage;

namespace Relay.Tests.Proof;

/// <summary>Recorded autoplayed runs: each must replay to exactly the same run.</summary>
public class ReplayRegressionTests
{
    public static TheoryData<string> Recordings()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Proof", "recordings"), "*.rec"))
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Recordings))]
    public void A_recorded_run_replays_exactly(string file)
    {
        var recording = InputRecording.Load(Path.Combine(AppContext.BaseDirectory, "Proof", "recordings", file));
        RemoteConfig.GetInstance().SetValues(recording.Tunables);
        using var analytics = Tessaly.Record();
        try
        {
            var scene = new Scene(recording.Seed) { Settings = new MemorySettingsStore() };
            var refs = GameScene.Build(scene, ShippedContent.Load());
            var digest = refs.GameManager.Object.AddComponent<RunDigest>();
            scene.SetInputSource(new ReplayInput(recording));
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
