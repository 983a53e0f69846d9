using System.Numerics;
using LevelEditor;
using QuorvelGames;
using Relay.Platform.Assets;
using Relay.Platform.Core;
using Relay.Platform.Host;
using Relay.Platform.Input;
using Relay.Platform.Physics;
using Relay.Platform.Rendering;
using Relay.Platform.Ui;

namespace Relay.Tests.Editor;

/// <summary>
/// The editor built headless on a small catalogue of named boxes: building blocks with the part names the
/// platform looks for, and three placeable objects. Steps at 60 frames a second with scripted input.
/// </summary>
internal sealed class EditorFixture : IDisposable
{
    public static readonly string[] ObjectNames = { "Cone", "Jelly", "Wall" };

    public readonly Scene Scene = new(11);
    public readonly ScriptedInput Input = new();
    public readonly HeadlessHost Host;
    public readonly LevelDataManager Catalogue;
    public readonly GameContent Content;
    public readonly LevelEditorController Editor;

    public EditorFixture(int? levelId = 7, LevelFileStore? files = null, GameBuilder? play = null, params Level[] levels)
        : this(null, levelId, files, play, levels)
    {
    }

    /// <param name="dataFolder">The data folder the editor keeps unsaved changes in (none when null).</param>
    public EditorFixture(string? dataFolder, int? levelId, LevelFileStore? files, GameBuilder? play, params Level[] levels)
    {
        Scene.MakeCurrent();
        if (dataFolder != null)
        {
            Scene.Services.Set(new ApplicationFolders(dataFolder));
        }

        Catalogue = MakeCatalogue(Scene);
        Catalogue.Load();
        Content = new GameContent { Levels = levels.Length > 0 ? levels : new[] { Records.Make(7, "S4@0 M2@45 E6@80", "0:0,10 1:2.5,50") } };
        Editor = EditorScene.Build(Scene, Content, levelId, files, play);
        Host = new HeadlessHost(Scene, 1f / 60f, Input);
        Host.Step(2);
    }

    public EditorDocument Document => Editor.Document;

    public TrackView View => Editor.View;

    public void Dispose() => AssetRegistry.UnloadAll();

    /// <summary>Runs the next frame with an action on the input first.</summary>
    public void Next(Action<InputState> action)
    {
        Input.At(Host.Frame + 1, action);
        Host.Step(1);
    }

    public void Key(Key key, params Key[] held)
    {
        Next(s =>
        {
            foreach (var h in held)
            {
                s.SetKey(h, true);
            }

            s.TapKey(key);
        });
        Next(s =>
        {
            foreach (var h in held)
            {
                s.SetKey(h, false);
            }
        });
    }

    /// <summary>Clicks a world point of the track with a mouse button (left also presses the pointer).</summary>
    public void ClickWorld(Vector3 world, MouseKey button, params Key[] held)
    {
        var p = Editor.EditorCamera.WorldToScreenPoint(world);
        var at = new Vector2(p.X, p.Y);
        Next(s =>
        {
            foreach (var h in held)
            {
                s.SetKey(h, true);
            }

            s.MovePointer(at);
            s.SetMouse(button, true);
            if (button == MouseKey.Left)
            {
                s.SetPointer(at, true);
            }
        });
        Next(s =>
        {
            s.SetMouse(button, false);
            if (button == MouseKey.Left)
            {
                s.SetPointer(at, false);
            }

            foreach (var h in held)
            {
                s.SetKey(h, false);
            }
        });
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Editor.EditorCamera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses the left button at one track point, moves in a few steps to another and releases there, with keys held throughout.</summary>
    public void DragWorld(Vector3 from, Vector3 to, params Key[] held)
    {
        var a = ScreenOf(from);
        var b = ScreenOf(to);
        Next(s =>
        {
            foreach (var h in held)
            {
                s.SetKey(h, true);
            }

            s.MovePointer(a);
            s.SetMouse(MouseKey.Left, true);
            s.SetPointer(a, true);
        });
        for (var i = 1; i <= 4; i++)
        {
            var at = Vector2.Lerp(a, b, i / 4f);
            Next(s =>
            {
                s.MovePointer(at);
                s.SetPointer(at, true);
            });
        }

        Next(s =>
        {
            s.SetMouse(MouseKey.Left, false);
            s.SetPointer(b, false);
            foreach (var h in held)
            {
                s.SetKey(h, false);
            }
        });
    }

    /// <summary>Moves the pointer to a track point without pressing anything.</summary>
    public void PointAt(Vector3 world)
    {
        var at = ScreenOf(world);
        Next(s => s.MovePointer(at));
    }

    /// <summary>Clicks a panel widget at its centre.</summary>
    public void Click(Component widget)
    {
        var at = widget.Object.GetComponent<RectBox>()!.GetPictureCenter();
        Next(s => s.TapPointer(at));
    }

    /// <summary>Ground tiles under each lane of a platform view, counted as the platform counts them.</summary>
    public static int TilesOf(LevelEditorPlatform platform) => LevelEditorUtils.SearchAll(platform.Transform.GetChild(0).Object, "Platform_Flat")
        .Count(t => !t.IsDestroyed && t.Transform.Parent!.Object.Name.Contains("StartPlatform", StringComparison.Ordinal) == false);

    private static LevelDataManager MakeCatalogue(Scene scene)
    {
        var ground = Block(scene, "Platform_Flat Tile");
        var start = Block(scene, "StartPlatform");
        scene.Create("Platform_Flat Floor", start.Transform);
        var ramp = Block(scene, "Platform_Ramp");
        foreach (var part in new[] { "AI Runner", "Player Runner", "FakeBaloon", "Easy", "Medium", "Hard", "JumpingBaloonFake" })
        {
            scene.Create(part, ramp.Transform);
        }

        var jump = scene.Create("Jump Volume", ramp.Transform);
        jump.Tag = "Jump";
        jump.AddComponent<BoxCollider>().IsTrigger = true;

        return new LevelDataManager
        {
            groundTemplate = ground,
            startTemplate = start,
            rampTemplate = ramp,
            finishLineTemplate = Block(scene, "FinishLine"),
            objectEntries = ObjectNames.Select(n => new Entry { name = n, template = Block(scene, n), poolSize = 2 }).ToArray(),
        };
    }

    private static SceneObject Block(Scene scene, string name)
    {
        var t = scene.CreateTemplate(name);
        t.AddComponent<MeshRenderer>().Mesh = MeshLibrary.Cube;
        return t;
    }
}
