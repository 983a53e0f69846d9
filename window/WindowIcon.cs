/*
 * Paints a balloon back to front on a transparent 64 by 64 image, so later shapes cover earlier
 * ones, and hands it to raylib, which needs the window open by then.
 */
using Raylib_cs;

namespace Relay.Window;

/// <summary>The window's icon, drawn at start: a glossy pink balloon on its string.</summary>
internal static class WindowIcon
{
    public static void Apply()
    {
        const int size = 64;
        var image = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        Raylib.ImageDrawLine(ref image, 32, 46, 30, 62, new Color(90, 90, 110, 255));
        // The same line one pixel to the right makes the string two pixels wide.
        Raylib.ImageDrawLine(ref image, 33, 46, 31, 62, new Color(90, 90, 110, 255));
        // The tip at y 42 disappears under the next circle, which reaches down to 24 + 21 = 45.
        Raylib.ImageDrawTriangle(ref image, new System.Numerics.Vector2(32, 42), new System.Numerics.Vector2(28, 49), new System.Numerics.Vector2(36, 49), new Color(236, 84, 132, 255));
        Raylib.ImageDrawCircle(ref image, 32, 24, 21, new Color(236, 84, 132, 255));
        Raylib.ImageDrawCircle(ref image, 32, 24, 18, new Color(255, 120, 160, 255));
        Raylib.ImageDrawCircle(ref image, 24, 15, 6, new Color(255, 214, 228, 255));
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
