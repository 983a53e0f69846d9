namespace Relay.Platform.Rendering;

/// <summary>
/// The picture the scene is drawn into: its size in pixels and the display's density. The host sets
/// them (the window from its options, tests from their fixture); game code only reads them.
/// </summary>
public sealed class ScreenInfo
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const float DefaultDpi = 160f;

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    /// <summary>Dots per inch of the display; 160 is density 1.</summary>
    public float Dpi { get; set; } = DefaultDpi;

    /// <summary>Width over height.</summary>
    public float Aspect => (float)Width / Height;

    /// <summary>Sets the picture size; sizes below one pixel become one.</summary>
    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
