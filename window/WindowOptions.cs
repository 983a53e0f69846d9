using System.Globalization;
using Relay.Platform.Rendering;

namespace Relay.Window;

/// <summary>How the window opens and runs.</summary>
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
