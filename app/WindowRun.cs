using Relay.Platform;

namespace Relay.App;

/// <summary>Runs the game in a desktop window.</summary>
internal static class WindowRun
{
    public static void Run(Scene scene, AppOptions options, Log log)
    {
        _ = options;
        log.Info("The window backend is not wired yet; running headless.");
        new HeadlessHost(scene).Step(60);
    }
}
