using System.Numerics;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Input;
using Relay.Platform.MathX;
using Relay.Platform.Rendering;
using Relay.Platform.Ui;

namespace LevelEditor;

/// <summary>
/// Composes the level editor in code: one root holding the editor camera with its fly keys, a light, the
/// track view and its helpers, the side panel, the shortcuts and the mouse tools; and a second root, off while
/// editing, that watches a play test. Built before the scene begins or under nothing that is live.
/// </summary>
public static class EditorScene
{
    /// <summary>Camera fly speed in world units per second.</summary>
    public const float FlySpeed = 24f;

    public static LevelEditorController Build(Scene scene, GameContent content, int? levelId,
        LevelFileStore? files = null, GameBuilder? play = null)
    {
        scene.MakeCurrent();
        RaceCapacities.Reserve(scene);
        FillCatalogue(scene);
        var root = scene.Create("Level Editor", null, active: false);
        var editor = root.AddComponent<LevelEditorController>();
        editor.Content = content;
        editor.StartLevelId = levelId;
        editor.Files = files;
        editor.PlayBuilder = play;
        editor.UiInput = root.AddComponent<UiInput>();

        var look = new EditorLook();
        editor.EditorCamera = BuildCamera(scene, root.Transform, editor);
        var sun = scene.Create("Editor Light", root.Transform);
        sun.Transform.EulerAngles = new Vector3(50f, -60f, 0f);
        sun.AddComponent<DirectionalLight>();

        editor.View = new TrackView(scene, root.Transform, look);
        editor.Helpers = new EditorHelpers(scene, root.Transform, look);
        editor.Panel = EditorPanel.Build(scene, root.Transform, editor.Helpers.TriggerVolumes, editor.Helpers.LaneGuides);
        BuildControls(scene, root.Transform, editor);

        var watch = scene.Create("Editor Play Watch", null, active: false);
        watch.AddComponent<PlayWatch>().editor = editor;
        editor.PlayWatchRoot = watch;

        scene.Rendering.FogEnabled = false;
        root.SetActive(true);
        return editor;
    }

    /// <summary>The loaded catalogue comes from its file without blocks; the editor makes them as the game does.</summary>
    private static void FillCatalogue(Scene scene)
    {
        var catalogue = LevelDataManager.Instance;
        if (catalogue != null && !TrackView.CanBuildWith(catalogue))
        {
            LevelContentBuilder.FillCatalogue(scene, catalogue, new ContentMaterials());
        }
    }

    private static Camera BuildCamera(Scene scene, Transform parent, LevelEditorController editor)
    {
        var obj = scene.Create("Editor Camera", parent);
        obj.Tag = Camera.MainCameraTag;
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.BackgroundColor = new Color(0.55f, 0.68f, 0.82f);

        // The editor camera looks along -x: W/S fly towards and away from the track, A/D along it, Q/E down and up.
        var fly = scene.Create("Fly Keys", obj.Transform);
        Fly<MoveForward>(fly, Key.W, obj, editor);
        Fly<MoveBackward>(fly, Key.S, obj, editor);
        Fly<MoveLeft>(fly, Key.A, obj, editor);
        Fly<MoveRight>(fly, Key.D, obj, editor);
        Fly<MoveDown>(fly, Key.Q, obj, editor);
        Fly<MoveUp>(fly, Key.E, obj, editor);
        var zoom = fly.AddComponent<WheelZoom>();
        zoom.cameraObject = obj;
        zoom.paused = () => editor.IsAsking;
        return camera;
    }

    private static void Fly<T>(SceneObject holder, Key key, SceneObject camera, LevelEditorController editor) where T : CameraFlyCommand, new()
    {
        var command = holder.AddComponent<T>();
        command.key = key;
        command.mode = KeyCommand.KeyMode.PRESSED;
        command.cameraObject = camera;
        command.speed = FlySpeed;
        command.paused = () => editor.IsAsking;
    }

    private static void BuildControls(Scene scene, Transform parent, LevelEditorController editor)
    {
        var keys = scene.Create("Shortcuts", parent);
        Shortcut(keys, editor, Key.Z, ctrl: true, shift: false, editor.Undo);
        Shortcut(keys, editor, Key.Y, ctrl: true, shift: null, editor.Redo);
        Shortcut(keys, editor, Key.Z, ctrl: true, shift: true, editor.Redo);
        Shortcut(keys, editor, Key.Delete, ctrl: false, shift: null, editor.DeleteSelection);
        Shortcut(keys, editor, Key.S, ctrl: true, shift: null, () => editor.Save());
        Shortcut(keys, editor, Key.C, ctrl: true, shift: null, editor.Copy);
        Shortcut(keys, editor, Key.V, ctrl: true, shift: null, editor.PasteAtPointer);
        Shortcut(keys, editor, Key.D, ctrl: true, shift: null, editor.Duplicate);
        Shortcut(keys, editor, Key.A, ctrl: true, shift: null, editor.SelectAllObjects);
        Shortcut(keys, editor, Key.P, ctrl: false, shift: false, () => editor.Play());
        Shortcut(keys, editor, Key.P, ctrl: false, shift: true, editor.PlayFromPointer);
        Shortcut(keys, editor, Key.Left, ctrl: false, shift: null, () => editor.NudgeKey(-1, 0));
        Shortcut(keys, editor, Key.Right, ctrl: false, shift: null, () => editor.NudgeKey(1, 0));

        // The camera looks along -x, so the far lanes (lower x) are up on the screen.
        Shortcut(keys, editor, Key.Up, ctrl: false, shift: null, () => editor.NudgeKey(0, -1));
        Shortcut(keys, editor, Key.Down, ctrl: false, shift: null, () => editor.NudgeKey(0, 1));

        var tools = scene.Create("Mouse Tools", parent);
        var select = tools.AddComponent<SelectTool>();
        select.button = MouseCommand.MouseButton.LEFT;
        select.mode = MouseCommand.MouseMode.DOWN;
        select.editor = editor;
        var place = tools.AddComponent<PlaceTool>();
        place.button = MouseCommand.MouseButton.RIGHT;
        place.mode = MouseCommand.MouseMode.DOWN;
        place.editor = editor;
    }

    private static void Shortcut(SceneObject holder, LevelEditorController editor, Key key, bool ctrl, bool? shift, Action action)
    {
        var shortcut = holder.AddComponent<EditorShortcut>();
        shortcut.key = key;
        shortcut.mode = KeyCommand.KeyMode.DOWN;
        shortcut.ctrl = ctrl;
        shortcut.shift = shift;
        shortcut.paused = () => editor.IsAsking;
        shortcut.action = action;
    }
}
