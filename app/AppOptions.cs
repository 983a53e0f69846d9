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
    public bool SeedGiven;
    public bool Autoplay;
    public int AutoplaySkill = 80;
    public string? RecordPath;
    public string? ReplayPath;
    public string? EditorLevel;
    public bool Editor;

    public static AppOptions Parse(string[] args)
    {
        var o = new AppOptions { Args = args, Headless = CommandLineOption.IsSet(args, "--headless") };
        if (int.TryParse(CommandLineOption.Value(args, "--frames"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames))
        {
            o.Frames = frames;
        }

        o.ScreenshotPath = CommandLineOption.Value(args, "--screenshot");
        o.SeedGiven = ulong.TryParse(CommandLineOption.Value(args, "--seed"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed);
        o.Seed = o.SeedGiven ? seed : (ulong)Environment.TickCount64;
        o.Autoplay = CommandLineOption.IsSet(args, "--autoplay");
        if (int.TryParse(CommandLineOption.Value(args, "--autoplay-skill"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var skill))
        {
            o.AutoplaySkill = Math.Clamp(skill, 0, 100);
            o.Autoplay = true;
        }

        o.RecordPath = CommandLineOption.Value(args, "--record");
        o.ReplayPath = CommandLineOption.Value(args, "--replay");
        o.Editor = CommandLineOption.IsSet(args, "--editor");
        o.EditorLevel = CommandLineOption.Value(args, "--editor");
        return o;
    }
}
