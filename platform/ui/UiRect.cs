using System.Numerics;

namespace Relay.Platform.Ui;

/// <summary>
/// An axis-aligned rectangle. In a widget's own space (canvas units, y up) <see cref="X"/>,<see cref="Y"/>
/// is the bottom-left corner; in picture space (pixels, y down) it is the top-left corner.
/// </summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public Vector2 Size => new(Width, Height);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
