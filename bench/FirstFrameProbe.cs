using System.Diagnostics;
using System.Globalization;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Logging;
using Relay.Window;

namespace Relay.Bench;

/// <summary>
/// Time from process start to the game's first drawn frame, taken in a fresh process (this benchmark
/// started again with <c>first-frame</c>), so the figure holds no benchmark run before it: content
/// loaded, scene built, window opened, one frame drawn.
/// </summary>
internal static class FirstFrameProbe
{
    private const string Command = "first-frame";
    private const string Prefix = "first drawn frame ";

    /// <summary>Runs in the child: opens the game and prints the seconds since this process started.</summary>
    public static int Run()
    {
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var loaded = GameContentLoader.Load(GameContentLoader.DefaultFolder, new Log());
        if (!loaded.Ok)
        {
            Console.Error.WriteLine(loaded.Error);
            return 1;
        }

        var scene = new Scene(8);
        GameScene.Build(scene, loaded.Content!);
        using var host = new WindowHost(scene, new WindowOptions { Uncapped = true, Title = "first frame" });
        if (!host.Open())
        {
            Console.Error.WriteLine("the window could not be opened");
            return 1;
        }

        host.Step();
        Console.WriteLine(Prefix + (DateTime.UtcNow - started).TotalSeconds.ToString("F3", CultureInfo.InvariantCulture));
        return 0;
    }

    /// <summary>Starts the child on the current display; the seconds it reports, or null when it fails.</summary>
    public static double? Measure() => ChildRun.NumberFromSelf(Command, Prefix);

    public static bool IsCommand(string name) => name == Command;
}
