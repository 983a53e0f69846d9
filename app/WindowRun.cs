using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Host;
using Relay.Platform.Logging;
using Relay.Window;

namespace Relay.App;

/// <summary>Runs the game in a desktop window.</summary>
internal static class WindowRun
{
    public static int Run(Scene scene, GameSceneRefs refs, WindowOptions window, AppOptions options, RunSetup setup, Log log)
    {
        // Sound comes first: a missing device only means a silent game.
        using var sound = RaylibAudioOutput.Open(scene, log);
        refs.AudioManager.LogCues = Environment.GetEnvironmentVariable("BALLOON_RELAY_SOUND_LOG") == "1";
        using var host = new WindowHost(scene, window)
        {
            // Progress is written as it happens; this flushes anything a failed write left behind.
            OnClosing = () => scene.Settings.Save(),
        };
        host.InputOverride = setup.Source(scene, refs, options, host.DeviceInput);
        host.FocusChanged = focused =>
        {
            refs.GameManager.AdManager.OnApplicationFocus(focused);
            refs.AudioManager.SetFocused(focused);
        };
        host.SceneTakesEscape = () => refs.PauseController.TakesEscape;
        host.FullscreenChanged = on => refs.GameSettings.NoteFullscreen(on);
        var control = AppControl.Of(scene);
        control.AskToQuit = host.AskToQuit;
        control.SetFullscreen = host.SetFullscreen;
        host.FirstFrameShown = () => log.Info(FirstFrameLine());

        // The game's settings came to life while the window was still opening, with no window to switch: the
        // stored fullscreen choice is applied as soon as the host has it, before the first frame.
        host.Opened = () =>
        {
            if (refs.GameSettings.Fullscreen)
            {
                host.SetFullscreen(true);
            }
        };
        return host.Run();
    }

    /// <summary>How long the start took, as the release benchmark reads it.</summary>
    public static string FirstFrameLine()
    {
        var started = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var seconds = (DateTime.UtcNow - started).TotalSeconds;
        return "First frame shown " + seconds.ToString("F3", System.Globalization.CultureInfo.InvariantCulture) + " s after the process started.";
    }

    /// <summary>The window the options ask for, <paramref name="width"/> x <paramref name="height"/> unless a size was given.</summary>
    public static WindowOptions WindowOf(AppOptions options, int width, int height)
    {
        var size = options.WindowSize ?? (width, height);
        return new WindowOptions
        {
            Width = size.Width,
            Height = size.Height,
            Fullscreen = options.Fullscreen,
            Uncapped = options.Uncapped,
            Frames = options.Frames ?? 0,
            ScreenshotPath = options.ScreenshotPath,
        };
    }
}
