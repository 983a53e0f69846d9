using System.Globalization;
using Relay.Platform.Storage;

namespace Relay.App;

/// <summary>The command line of the game, read once at start.</summary>
internal sealed class AppOptions
{
    public string[] Args = Array.Empty<string>();
    public bool Headless;
    public int Frames = -1;
    public string? ScreenshotPath;
    public ulong Seed;

    public static AppOptions Parse(string[] args)
    {
        var o = new AppOptions { Args = args, Headless = CommandLineOption.IsSet(args, "--headless") };
        if (int.TryParse(CommandLineOption.Value(args, "--frames"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames))
        {
            o.Frames = frames;
        }

        o.ScreenshotPath = CommandLineOption.Value(args, "--screenshot");
        o.Seed = ulong.TryParse(CommandLineOption.Value(args, "--seed"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)
            ? seed
            : (ulong)Environment.TickCount64;
        return o;
    }
}
