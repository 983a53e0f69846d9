using System.Globalization;
using Relay.Platform;
using Relay.Platform.Storage;

namespace Relay.Window;

/// <summary>How the window opens and runs, from the command line.</summary>
public sealed class WindowOptions
{
    public const int MinSide = 64;
    public const int MaxSide = 8192;

    /// <summary>Picture and initial window width in pixels.</summary>
    public int Width { get; set; } = ScreenInfo.DefaultWidth;

    public int Height { get; set; } = ScreenInfo.DefaultHeight;

    public bool Fullscreen { get; set; }

    /// <summary>No vsync and no frame cap.</summary>
    public bool Uncapped { get; set; }

    /// <summary>Frame cap when not uncapped (vsync is asked for too).</summary>
    public int TargetFps { get; set; } = 60;

    /// <summary>Stop after this many frames (0: run until closed).</summary>
    public int Frames { get; set; }

    /// <summary>After the last frame (or at frame <see cref="Frames"/>) write the picture here as PNG.</summary>
    public string? ScreenshotPath { get; set; }

    public string Title { get; set; } = "Balloon Relay";

    /// <summary>
    /// Reads "--window WxH", "--fullscreen", "--uncapped", "--frames N" and "--screenshot PATH". A malformed
    /// value is logged and its default kept.
    /// </summary>
    public static WindowOptions Parse(IReadOnlyList<string> args, Log? log = null)
    {
        var options = new WindowOptions();
        var size = CommandLineOption.Value(args, "--window");
        if (size != null)
        {
            if (TryParseSize(size, out var w, out var h))
            {
                options.Width = w;
                options.Height = h;
            }
            else
            {
                log?.Error($"--window '{size}' is not WIDTHxHEIGHT with sides {MinSide} to {MaxSide}; using {options.Width}x{options.Height}.");
            }
        }

        options.Fullscreen = CommandLineOption.IsSet(args, "--fullscreen");
        options.Uncapped = CommandLineOption.IsSet(args, "--uncapped");
        var frames = CommandLineOption.Value(args, "--frames");
        if (frames != null)
        {
            if (int.TryParse(frames, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                options.Frames = n;
            }
            else
            {
                log?.Error($"--frames '{frames}' is not a positive whole number; running until the window is closed.");
            }
        }

        options.ScreenshotPath = CommandLineOption.Value(args, "--screenshot");
        return options;
    }

    /// <summary>"540x960" (also with 'X' or '*').</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Trim().Split('x', 'X', '*');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinSide and <= MaxSide
            && height is >= MinSide and <= MaxSide;
    }
}
