/*
 * Plays one chosen level with a seeded bot in a real window and saves the requested frames as
 * pictures. Run checks the arguments, secures a display, loads the content, pins the level and
 * then steps the window host frame by frame. Fixed seeds, a fixed frame time and settings kept in
 * memory make the frames of two runs comparable.
 */
using System.Globalization;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Logging;
using Relay.Platform.Rendering;
using Relay.Platform.Storage;
using Relay.Window;

namespace Relay.Bench;

/// <summary>
/// Pictures of one autoplayed race at fixed frame times, so two builds of the game can be compared frame for
/// frame: <c>shots LEVEL_ID WxH PATH_PREFIX FRAME...</c> writes PATH_PREFIX_FRAME.png for each frame.
/// </summary>
internal static class Shots
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Run(string[] args)
    {
        if (args.Length < 4 || !int.TryParse(args[0], NumberStyles.Integer, Inv, out var levelId) || !WindowOptions.TryParseSize(args[1], out var width, out var height))
        {
            Console.Error.WriteLine("usage: shots LEVEL_ID WxH PATH_PREFIX FRAME...");
            return 2;
        }

        var frames = new List<int>();
        foreach (var a in args[3..])
        {
            // Unlike the level and size, a frame that is not a number throws instead of printing
            // the usage.
            frames.Add(int.Parse(a, Inv));
        }

        // Declared before the window host and so disposed after it: the display outlasts the
        // window.
        using var display = XvfbSession.EnsureDisplay(out var reason);
        if (reason != null)
        {
            Console.Error.WriteLine("shots: " + reason);
            return 1;
        }

        using var quiet = Tessaly.Record();
        var loaded = GameContentLoader.Load(GameContentLoader.DefaultFolder, new Log());
        if (!loaded.Ok)
        {
            Console.Error.WriteLine(loaded.Error);
            return 1;
        }

        // Set before the scene is built, with the requested level as the only ID in the list.
        RemoteConfig.GetInstance().SetValues(new Dictionary<string, string?> { ["level_IDs"] = levelId.ToString(Inv) });
        var scene = new Scene(8) { Settings = new MemorySettingsStore() };
        var refs = GameScene.Build(scene, loaded.Content!);
        using var host = new WindowHost(scene, new WindowOptions { Uncapped = true, Width = width, Height = height, Title = "shots", ScreenshotPath = args[2] });
        host.InputOverride = new AutoplayBot(refs, 99, 80);
        host.FixedFrameTime = 1f / 60f;
        if (!host.Open())
        {
            return 1;
        }

        var last = frames.Count == 0 ? 0 : frames.Max();
        for (var frame = 1; frame <= last; frame++)
        {
            host.Step();
            // Order and repeats in the arguments do not matter: "120 60 60" writes frame 60, then
            // 120, once each. Frames below 1 are never reached.
            if (frames.Contains(frame))
            {
                var path = string.Format(Inv, "{0}_{1}.png", args[2], frame);
                host.WritePicture(path);
                Console.WriteLine(path);
            }
        }

        return 0;
    }
}
