/*
 * Runs the editor in a real window and lets an xdotool process play the designer. The test builds
 * the scene and the window, adds a driver component and blocks in the host's run loop; after some
 * frames the driver works out screen positions and starts xdotool once with the whole gesture. The
 * quit at the end of that gesture closes the window and ends the loop. Only then are the saved
 * file, the autosave and the driver's error checked. A fact attribute skips the test where a
 * window or xdotool is missing.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using LevelEditor;
using QuorvelGames;
using Relay.Platform.Assets;
using Relay.Platform.Core;
using Relay.Platform.Host;
using Relay.Platform.Rendering;
using Relay.Platform.Storage;
using Relay.Tests.Rendering;
using Relay.Window;

namespace Relay.Tests.Editor;

/// <summary>
/// The editor in a real window, driven by real pointer and key events from the X server (xdotool): a
/// designer drags an object along the track, saves with Ctrl+S and quits with Escape and Y.
/// </summary>
public sealed class EditorWindowTests : IDisposable
{
    private readonly TempContent _content = new(Records.Make(7, "S4@0 M2@45 E6@80", "1:0,10 0:2.5,50"));
    /// <summary>
    /// A unique folder keeps autosaves of parallel or earlier runs out of this one.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "relay-editor-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The asset registry is static and outlives this instance, so it is emptied before the
        // content folder is deleted.
        AssetRegistry.UnloadAll();
        _content.Dispose();
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [XdotoolWindowFact]
    public void A_designer_drags_an_object_saves_and_quits_with_real_mouse_and_keys()
    {
        using var display = XvfbSession.EnsureDisplay(out var reason);
        Assert.True(reason == null, reason);

        var loaded = GameContentLoader.Load(_content.Folder);
        Assert.True(loaded.Ok, loaded.Error);
        var scene = new Scene(5) { Settings = new MemorySettingsStore() };
        scene.Services.Set(new ApplicationFolders(_data));
        var editor = EditorScene.Build(scene, loaded.Content!, 7, new LevelFileStore(_content.Folder, loaded.Content!.Palettes));
        // The frame limit of 2400, 40 seconds at 60 a second, ends a run whose quit never arrives.
        // The process ID makes the title unique, because xdotool finds the window by it.
        var options = new WindowOptions { Width = 1280, Height = 720, Frames = 60 * 40, Title = "Editor Window Test " + Environment.ProcessId };
        using var host = new WindowHost(scene, options) { SceneTakesEscape = () => true, OnClosing = editor.AutosaveNow };
        // Set after the host exists: the host needs the editor for its closing autosave, and the
        // editor needs the host to close.
        editor.QuitRequested = host.RequestClose;
        var driver = scene.Create("Test Driver").AddComponent<XdotoolDriver>();
        driver.Editor = editor;
        driver.Title = options.Title;

        var status = host.Run();
        // Comes before the asserts, so that a failing one does not leave xdotool sending input.
        driver.Stop();

        Assert.Equal(0, status);
        Assert.True(driver.Error == null, driver.Error);
        Assert.True(editor.HasQuit, "the editor did not quit; its status: " + editor.StatusText + "\n" + string.Join("\n", scene.Log.Snapshot()));
        Assert.True(host.FramesRun < options.Frames);
        // Read back from disk, so the test proves the save and not just the editor's memory. The
        // object dragged from z 10 by 10 is now at 20.
        var saved = _content.Store.Load(7, out var problem);
        Assert.Null(problem);
        Assert.Equal("1:0,20 0:2.5,50", Records.Objects(saved!));
        Assert.False(editor.Autosave!.Exists(7));
        Assert.Equal(0, scene.FaultCount);
    }

    /// <summary>Once the editor shows its level, hands xdotool the whole gesture in window coordinates.</summary>
    private sealed class XdotoolDriver : Component
    {
        public LevelEditorController? Editor;
        public string Title = "";
        public string? Error;
        private Process? _process;

        public void Stop()
        {
            if (_process is { HasExited: false })
            {
                _process.Kill();
            }

            _process?.Dispose();
        }

        protected internal override void OnFrame()
        {
            // Waits 20 frames before the start. Once the process exists, each later frame ends in
            // this branch too, which starts the gesture only once and picks up a failed exit code.
            if (Editor == null || _process != null || Time.FrameCount < 20)
            {
                if (_process is { HasExited: true, ExitCode: not 0 } && Error == null)
                {
                    Error = "xdotool failed: " + _process.StandardError.ReadToEnd();
                }

                return;
            }

            // Both points are projected now and sent as fixed pixels, so the camera must stay
            // still during the drag. They lie 10 apart along the track, the distance the object
            // should travel.
            var from = Editor.EditorCamera.WorldToScreenPoint(new Vector3(0f, -1f, 10.3f));
            var to = Editor.EditorCamera.WorldToScreenPoint(new Vector3(0f, -1f, 20.3f));
            // The search waits for the window to appear, and %1 in later commands means the first
            // window it found.
            var steps = new List<string> { "search", "--sync", "--name", Title, "windowfocus", "--sync", "%1" };
            void Add(params string[] words) => steps.AddRange(words);
            string At(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
            Add("mousemove", "--window", "%1", At(from.X), At(from.Y), "sleep", "0.3", "mousedown", "1", "sleep", "0.2");
            // Five moves, at 20% to 100% of the way, give the editor a drag to follow instead of
            // one jump.
            for (var i = 1; i <= 5; i++)
            {
                var p = Vector3.Lerp(from, to, i / 5f);
                Add("mousemove", "--window", "%1", At(p.X), At(p.Y), "sleep", "0.1");
            }

            // Each key is held across frames: the game samples keys once a frame.
            Add("sleep", "0.2", "mouseup", "1", "sleep", "0.4");
            Add("keydown", "ctrl", "keydown", "s", "sleep", "0.2", "keyup", "s", "keyup", "ctrl", "sleep", "0.5");
            // Escape opens the quit question and Y answers it, so the pause between them leaves
            // time for the dialog to appear.
            Add("keydown", "Escape", "sleep", "0.2", "keyup", "Escape", "sleep", "0.5");
            Add("keydown", "y", "sleep", "0.2", "keyup", "y");
            var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
            // Passing the words as a list needs no quoting, although the title contains spaces.
            steps.ForEach(info.ArgumentList.Add);
            _process = Process.Start(info);
        }
    }
}

/// <summary>A window test that sends real input through xdotool: skipped, with the reason, where it cannot run.</summary>
public sealed class XdotoolWindowFactAttribute : FactAttribute
{
    /// <summary>
    /// A null Skip lets the test run. The reason from the plain window test comes first, and
    /// xdotool is looked for only when a window is possible.
    /// </summary>
    public XdotoolWindowFactAttribute()
    {
        var window = new WindowFactAttribute();
        if (window.Skip != null)
        {
            Skip = window.Skip;
        }
        else if (!OnPath("xdotool"))
        {
            Skip = "xdotool is not installed (apt-get install xdotool): no real input events can be sent to the window.";
        }
    }

    /// <summary>
    /// Looks for a file with exactly this name in the PATH folders; empty entries are skipped, and
    /// an unset PATH finds nothing.
    /// </summary>
    private static bool OnPath(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (folder.Length > 0 && File.Exists(Path.Combine(folder, program)))
            {
                return true;
            }
        }

        return false;
    }
}
