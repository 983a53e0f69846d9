using System.Numerics;
using LevelEditor;
using QuorvelGames;
using Relay.Fixtures;
using Relay.Platform.Core;
using Relay.Platform.Physics;
using Relay.Platform.Time;

namespace Relay.Tests.Rivals;

/// <summary>
/// A small running scene for rivals: a long ground slab, the game and level managers as plain records
/// (never brought to life, only their fields are read), a rank display and as many rivals as a test adds.
/// Frames are one physics step each.
/// </summary>
internal sealed class RivalScene : IDisposable
{
    public const float Frame = Clock.FixedStep;

    public RivalScene(ulong seed = 1, LevelHardness hardness = LevelHardness.Hard, Dictionary<string, string?>? tunables = null)
    {
        RemoteConfig.GetInstance().Reset();
        if (tunables != null)
        {
            RemoteConfig.GetInstance().SetValues(tunables);
        }

        Scene = new Scene(seed);
        Scene.MakeCurrent();
        var managers = Scene.Create("Managers", active: false);
        Game = managers.AddComponent<GameManager>();
        Levels = managers.AddComponent<LevelManager>();
        Levels.Levels = new[] { new Level { LevelID = 1, LevelHardness = hardness } };
        Levels.LevelIDs = new[] { 1 };
        GameManager.Instance = Game;
        LevelManager.Instance = Levels;

        var canvas = QuorvelGames.Ui.ScreenCanvas(Scene, "Canvas", 0);
        Display = RankDisplayBuilder.Build(canvas.Transform);
        Game.OpponentsIndicatorController = Display;

        var ground = Scene.Create("Ground");
        ground.Tag = "Ground";
        ground.Transform.Position = new Vector3(0f, -0.5f, 150f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 400f);
    }

    public Scene Scene { get; }

    public GameManager Game { get; }

    public LevelManager Levels { get; }

    public OpponentsIndicatorController Display { get; }

    /// <summary>A main rival standing at <paramref name="at"/>; the scene is not started yet.</summary>
    public AiController Rival(Vector3 at, bool isMainAI = true, Transform? parent = null, string name = "AI")
    {
        var ai = RivalRunnerBuilder.Build(Scene, parent, name, isMainAI);
        ai.Transform.Position = at;
        return ai;
    }

    /// <summary>A box volume with a tag; a trigger unless asked otherwise.</summary>
    public SceneObject Volume(string tag, Vector3 at, Vector3 size, bool trigger = true, Transform? parent = null) =>
        PhysicsShapes.Box(Scene, tag, at, size, trigger: trigger, tag: tag, parent: parent).Object;

    public void Begin() => Scene.Begin();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.RunFrame(Frame);
        }
    }

    public void Run(float seconds) => Step((int)MathF.Ceiling((seconds / Frame) - 1e-3f));

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="seconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    public void Dispose() => RemoteConfig.GetInstance().Reset();
}
