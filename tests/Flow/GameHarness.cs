using System.Numerics;
using LevelEditor;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Host;
using Relay.Platform.Input;

namespace Relay.Tests.Flow;

/// <summary>A whole game scene run headless at 60 frames a second with scripted input.</summary>
internal sealed class GameHarness : IDisposable
{
    public readonly Scene Scene;
    public readonly HeadlessHost Host;
    public readonly ScriptedInput Input = new();
    public readonly GameSceneRefs Refs;
    public readonly AnalyticsRecorder Analytics;

    public GameHarness(Dictionary<string, string?>? tunables = null, Action<Scene>? prepare = null, GameContent? content = null)
    {
        RemoteConfig.GetInstance().Reset();
        if (tunables != null)
        {
            RemoteConfig.GetInstance().SetValues(tunables);
        }

        Analytics = Tessaly.Record();
        Scene = new Scene(42);
        prepare?.Invoke(Scene);
        Refs = GameScene.Build(Scene, content ?? SimpleContent());
        Host = new HeadlessHost(Scene, 1f / 60f, Input);
        Host.Step(1);
    }

    public static GameContent SimpleContent() => new()
    {
        Levels = Enumerable.Range(1, 30).Select(id => new Level { LevelID = id }).ToArray(),
    };

    /// <summary>Picture point of the lower middle of the screen (inside the tap-to-start area).</summary>
    public static readonly Vector2 TapPoint = new(270, 800);

    /// <summary>Taps in the next frame and runs it.</summary>
    public void Tap(Vector2? at = null)
    {
        Input.Tap(Host.Frame + 1, at ?? TapPoint);
        Host.Step(1);
    }

    public List<string> EventNames() => Analytics.Events.Select(e => e.Name).ToList();

    public void Dispose()
    {
        Analytics.Dispose();
        RemoteConfig.GetInstance().Reset();
    }
}
