using System.Numerics;

namespace Relay.Window;

/// <summary>
/// Where the picture sits in the window: scaled to fit whole, centred, with bars on the sides or at the
/// top and bottom. Drawing and pointer mapping both use this one transform.
/// </summary>
public readonly struct Letterbox
{
    public Letterbox(int windowWidth, int windowHeight, int pictureWidth, int pictureHeight)
    {
        PictureWidth = Math.Max(1, pictureWidth);
        PictureHeight = Math.Max(1, pictureHeight);
        var ww = Math.Max(1, windowWidth);
        var wh = Math.Max(1, windowHeight);
        Scale = MathF.Min((float)ww / PictureWidth, (float)wh / PictureHeight);
        Width = PictureWidth * Scale;
        Height = PictureHeight * Scale;

        // Whole-pixel offsets keep the picture's pixels on the window's grid when the scale is 1.
        X = MathF.Floor((ww - Width) * 0.5f);
        Y = MathF.Floor((wh - Height) * 0.5f);
    }

    public int PictureWidth { get; }

    public int PictureHeight { get; }

    /// <summary>Window pixels per picture pixel.</summary>
    public float Scale { get; }

    /// <summary>Left edge of the picture in the window.</summary>
    public float X { get; }

    /// <summary>Top edge of the picture in the window.</summary>
    public float Y { get; }

    /// <summary>Width of the picture in window pixels.</summary>
    public float Width { get; }

    public float Height { get; }

    /// <summary>A window point in picture pixels (top left origin), whether or not it is on the picture.</summary>
    public Vector2 ToPicture(Vector2 window) => new((window.X - X) / Scale, (window.Y - Y) / Scale);

    /// <summary>True when the window point is on the picture (not on a bar); <paramref name="picture"/> is its picture position.</summary>
    public bool TryToPicture(Vector2 window, out Vector2 picture)
    {
        picture = ToPicture(window);
        return picture.X >= 0f && picture.Y >= 0f && picture.X < PictureWidth && picture.Y < PictureHeight;
    }

    /// <summary>The picture position nearest to a window point (a drag that wanders onto a bar stays on the edge).</summary>
    public Vector2 ClampToPicture(Vector2 window)
    {
        var p = ToPicture(window);
        return new Vector2(Math.Clamp(p.X, 0f, PictureWidth - 0.001f), Math.Clamp(p.Y, 0f, PictureHeight - 0.001f));
    }

    public Vector2 ToWindow(Vector2 picture) => new(X + (picture.X * Scale), Y + (picture.Y * Scale));
}
