using System.Numerics;
using Raylib_cs;
using Relay.Platform.Core;
using Relay.Platform.Input;
using Relay.Platform.Logging;
using Relay.Platform.Rendering;
using Relay.Platform.Time;
using Relay.Platform.Ui;

namespace Relay.Window;

/// <summary>
/// Runs a scene in a native window: opens it (portrait 540x960 by default, resizable, F11 for borderless
/// fullscreen), feeds mouse and keyboard into the scene, runs one scene frame per window frame with the
/// real frame time, and shows the picture letterboxed. Escape asks "Quit?" first; the close button quits
/// at once. <see cref="OnClosing"/> runs before the window goes, either way.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private static readonly Raylib_cs.Color BarColor = new(24, 26, 36, 255);

    // The window library keeps one window per process.
    private static bool s_windowOpen;

    // A drawer made while the scene was still being built (see PrepareDrawer), for the next host to take.
    private static SceneDrawer? s_drawerAhead;

    private readonly KeyPresses _keys = new();
    private readonly RaylibInput _input;
    private readonly QuitConfirm _confirm = new();
    private IScreenCapture? _previousCapture;
    private bool _open;
    private bool _closeRequested;
    private bool _focused = true;

    public WindowHost(Scene scene, WindowOptions options)
    {
        _input = new RaylibInput(_keys);
        Scene = scene;
        Options = options;
    }

    public Scene Scene { get; }

    public WindowOptions Options { get; }

    /// <summary>The mouse and keyboard as an input source, for wrapping (recording, a bot on top).</summary>
    public IInputSource DeviceInput => _input;

    /// <summary>What feeds the scene once the window is open; the window's devices unless set.</summary>
    public IInputSource? InputOverride { get; set; }

    /// <summary>When it answers true, Escape goes to the scene instead of opening the quit question.</summary>
    public Func<bool>? SceneTakesEscape { get; set; }

    /// <summary>Called when the window gains (true) or loses (false) the keyboard focus.</summary>
    public Action<bool>? FocusChanged { get; set; }

    /// <summary>Runs once, when the first frame has been drawn and shown.</summary>
    public Action? FirstFrameShown { get; set; }

    /// <summary>Runs once, when <see cref="Open"/> has set the scene up in the window, before its first frame.</summary>
    public Action? Opened { get; set; }

    /// <summary>Runs once when the window is about to close (flush settings and logs here).</summary>
    public Action? OnClosing { get; set; }

    /// <summary>The drawer, once the window is open.</summary>
    public SceneDrawer? Drawer { get; private set; }

    /// <summary>Scene frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>True when the quit question is up (the game waits).</summary>
    public bool IsAskingToQuit => _confirm.Visible;

    /// <summary>True when a desktop session is there to open a window on.</summary>
    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the window and sets the scene up to draw into it; false (logged) when no window can be had.</summary>
    public bool Open()
    {
        if (_open)
        {
            return true;
        }

        var log = Scene.Log;
        if (!s_windowOpen && !OpenWindow(Options, log))
        {
            return false;
        }

        _open = true;
        // The window opened at the size and in the mode these options ask for (see OpenWindow).
        IsFullscreen = Options.Fullscreen;

        Scene.Rendering.Screen.SetSize(Options.Width, Options.Height);
        Drawer = s_drawerAhead ?? new SceneDrawer(log);
        s_drawerAhead = null;
        UiWorld.Of(Scene).TextMeasurer = Drawer.Widgets.Measurer;
        _previousCapture = Scene.Rendering.Capture;
        Scene.Rendering.Capture = new RaylibScreenCapture(Drawer);
        Scene.SetInputSource(InputOverride ?? _input);
        Opened?.Invoke();
        return true;
    }

    /// <summary>
    /// Opens the native window alone, before a scene is there to attach (<see cref="Open"/> then takes it), so the
    /// game can be built on another thread while the window system starts. False (logged) when no window can be had.
    /// </summary>
    public static bool OpenWindow(WindowOptions options, Log log)
    {
        if (s_windowOpen)
        {
            return true;
        }

        var noDisplay = DisplayCheck.Problem();
        if (noDisplay != null)
        {
            log.Error(noDisplay);
            return false;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibTrace.Install(log);
        var flags = ConfigFlags.ResizableWindow;
        if (!options.Uncapped)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        DisplayCheck.Release();
        if (!Raylib.IsWindowReady())
        {
            log.Error("The window could not be opened (no usable OpenGL 3.3 display).");
            return false;
        }

        s_windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(90, 160);
        WindowIcon.Apply();
        Raylib.SetTargetFPS(options.Uncapped ? 0 : Math.Max(1, options.TargetFps));
        if (options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        return true;
    }

    /// <summary>Starts what the window will need that can be made before it opens (the text atlases), on another thread.</summary>
    public static void PrepareAhead() => FontSet.PrepareAhead();

    /// <summary>
    /// Makes the drawer (fonts uploaded, shaders built) in a window opened by <see cref="OpenWindow"/>, while the
    /// scene is still being built elsewhere; the next host to open takes it.
    /// </summary>
    public static void PrepareDrawer(Log log)
    {
        if (s_windowOpen && s_drawerAhead == null)
        {
            s_drawerAhead = new SceneDrawer(log);
        }
    }

    /// <summary>Closes a window opened by <see cref="OpenWindow"/> that no host took (the start-up failed meanwhile).</summary>
    public static void CloseWindow()
    {
        s_drawerAhead?.Dispose();
        s_drawerAhead = null;
        if (s_windowOpen)
        {
            s_windowOpen = false;
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Runs until the window is closed, quit is confirmed, <see cref="RequestClose"/> is called or
    /// <see cref="WindowOptions.Frames"/> frames have run. 0 when all went well, 1 when the window could not
    /// be opened or the requested picture could not be written.
    /// </summary>
    public int Run()
    {
        if (!Open())
        {
            return 1;
        }

        var status = 0;
        try
        {
            while (!_closeRequested && !Raylib.WindowShouldClose())
            {
                if (!Step())
                {
                    break;
                }

                if (Options.Frames > 0 && FramesRun >= Options.Frames)
                {
                    if (Options.ScreenshotPath != null && !WritePicture(Options.ScreenshotPath))
                    {
                        status = 1;
                    }

                    break;
                }
            }
        }
        finally
        {
            Close();
        }

        return status;
    }

    /// <summary>Called after the window went to or from fullscreen (true: fullscreen now).</summary>
    public Action<bool>? FullscreenChanged { get; set; }

    /// <summary>True while the window covers the screen.</summary>
    public bool IsFullscreen { get; private set; }

    /// <summary>Shows the "Quit?" question, as Escape does on the start screen.</summary>
    public void AskToQuit() => _confirm.Show();

    /// <summary>Goes to borderless fullscreen or back to a window.</summary>
    public void SetFullscreen(bool on)
    {
        if (_open && on != IsFullscreen)
        {
            ToggleFullscreen();
        }
    }

    private void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        IsFullscreen = !IsFullscreen;
        FullscreenChanged?.Invoke(IsFullscreen);
    }

    /// <summary>Asks the loop to end after the current frame (the game's own quit).</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>One window frame: input, a scene frame (unless the quit question is up), presentation. False to quit.</summary>
    public bool Step()
    {
        _keys.Poll();
        var focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            if (!focused)
            {
                _input.NoteFocusLost();
            }

            FocusChanged?.Invoke(focused);
        }

        if (_keys.WentDown(KeyboardKey.F11))
        {
            ToggleFullscreen();
        }

        var box = CurrentLetterbox();
        var wasAsking = _confirm.Visible;
        if (!_confirm.Visible && _keys.WentDown(KeyboardKey.Escape) && !(SceneTakesEscape?.Invoke() ?? false))
        {
            _confirm.Show();
        }
        else if (_confirm.Update(box, _keys))
        {
            return false;
        }

        _input.Box = box;
        // The key that answered the question is not passed on too (an Escape "No" would also resume a pause).
        _input.Enabled = !_confirm.Visible && !wasAsking;
        if (Drawer != null)
        {
            Drawer.ToScreen = !Drawer.KeepPicture && Options.ScreenshotPath == null && box.Scale == 1f && box.X == 0f && box.Y == 0f
                && Raylib.GetScreenWidth() == box.PictureWidth && Raylib.GetScreenHeight() == box.PictureHeight;
        }

        if (!_confirm.Visible)
        {
            var delta = FixedFrameTime > 0f ? FixedFrameTime : FramesRun == 0 ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, Clock.MaxFrameTime);
            Scene.RunFrame(delta, Drawer);
            FramesRun++;
        }

        Present(box);
        if (FirstFrameShown != null && FramesRun == 1)
        {
            FirstFrameShown();
            FirstFrameShown = null;
        }

        return true;
    }

    /// <summary>When set, every frame lasts this long whatever the clock says: the same run draws the same pictures.</summary>
    internal float FixedFrameTime { get; set; }

    /// <summary>Writes the last picture (widgets included) as PNG, making the folder if needed.</summary>
    public bool WritePicture(string path)
    {
        if (Drawer == null || !Drawer.HasPicture)
        {
            Scene.Log.Error($"No picture to write to '{path}': nothing was drawn.");
            return false;
        }

        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            File.WriteAllBytes(full, SceneDrawer.ReadPixels(Drawer.Picture).EncodePng());
            Scene.Log.Info($"Wrote the picture of frame {FramesRun} to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Scene.Log.Error($"Cannot write the picture to '{path}': {e.Message}");
            return false;
        }
    }

    public void Dispose() => Close();

    /// <summary>What the window showed in the last frame, read back from its back buffer (which keeps it after the swap under software OpenGL).</summary>
    internal static RgbImage ReadShownFrame()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return SceneDrawer.ToRgb(ref image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private Letterbox CurrentLetterbox()
    {
        var screen = Scene.Rendering.Screen;
        return new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), screen.Width, screen.Height);
    }

    private void Present(in Letterbox box)
    {
        if (Drawer is { ToScreen: true })
        {
            if (!Drawer.DrewToScreen)
            {
                Drawer.RedrawToScreen(Scene);
            }

            _confirm.Draw(box, Drawer.Fonts, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.EndDrawing();
            Drawer.FramePresented();
            return;
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(BarColor);
        if (Drawer is { HasPicture: true })
        {
            // The picture is copied, not blended: see-through draws leave its alpha below one, which would
            // let the bars' colour show through.
            var picture = Drawer.Picture.Texture;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(
                picture,
                new Rectangle(0, 0, picture.Width, -picture.Height),
                new Rectangle(box.X, box.Y, box.Width, box.Height),
                Vector2.Zero,
                0f,
                Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }

        if (Drawer != null)
        {
            _confirm.Draw(box, Drawer.Fonts, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }

        Raylib.EndDrawing();
        Drawer?.FramePresented();
    }

    private void Close()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        try
        {
            OnClosing?.Invoke();
        }
        catch (Exception e)
        {
            Scene.Log.Error($"Exception while closing: {e}");
        }

        Scene.SetInputSource(null);
        if (_previousCapture != null)
        {
            Scene.Rendering.Capture = _previousCapture;
        }

        Drawer?.Dispose();
        Drawer = null;
        _input.Dispose();
        CloseWindow();
    }
}
