using QuorvelGames;
using Relay.Platform;
using Relay.Window;

namespace Relay.App;

/// <summary>Runs the game in a desktop window.</summary>
internal static class WindowRun
{
    public static int Run(Scene scene, GameSceneRefs refs, AppOptions options, RunSetup setup, Log log)
    {
        // Sound comes first: a missing device only means a silent game.
        using var sound = RaylibAudioOutput.Open(scene, log);
        refs.AudioManager.LogCues = Environment.GetEnvironmentVariable("BALLOON_RELAY_SOUND_LOG") == "1";
        using var host = new WindowHost(scene, WindowOptions.Parse(options.Args, log))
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
        // The stored fullscreen choice is applied when the game's settings come to life in the first frame.
        return host.Run();
    }
}
