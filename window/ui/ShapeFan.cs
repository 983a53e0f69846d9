using System.Numerics;
using Raylib_cs;
using Relay.Platform.MathX;
using Relay.Platform.Ui;

namespace Relay.Window;

/// <summary>
/// Filled 2D shapes for widgets, built in the widget's own space (y up) and carried to the picture through
/// its matrix, so turned and scaled widgets draw right: rectangles, rounded rectangles, ellipses and
/// pie slices of them. One reused point buffer; nothing is allocated per shape.
/// </summary>
internal sealed class ShapeFan
{
    private Vector2[] _points = new Vector2[128];
    private int _count;

    /// <summary>A rectangle with corners rounded by <paramref name="radius"/> (0 for sharp corners).</summary>
    public void RoundedRect(in Matrix3x2 toPicture, UiRect r, float radius, float pixelsPerUnit, Raylib_cs.Color color)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) * 0.5f);
        Begin(r.Center);
        if (radius * pixelsPerUnit < 0.5f)
        {
            Add(new Vector2(r.XMax, r.YMax));
            Add(new Vector2(r.X, r.YMax));
            Add(new Vector2(r.X, r.Y));
            Add(new Vector2(r.XMax, r.Y));
            Add(new Vector2(r.XMax, r.YMax));
        }
        else
        {
            var steps = Math.Clamp((int)(radius * pixelsPerUnit / 2f), 3, 16);
            Corner(new Vector2(r.XMax - radius, r.YMax - radius), radius, 0f, steps);
            Corner(new Vector2(r.X + radius, r.YMax - radius), radius, 90f, steps);
            Corner(new Vector2(r.X + radius, r.Y + radius), radius, 180f, steps);
            Corner(new Vector2(r.XMax - radius, r.Y + radius), radius, 270f, steps);
            Add(new Vector2(r.XMax, r.YMax - radius));
        }

        Draw(toPicture, color);
    }

    /// <summary>The ellipse touching the rectangle's sides.</summary>
    public void Ellipse(in Matrix3x2 toPicture, UiRect r, float pixelsPerUnit, Raylib_cs.Color color) =>
        Slice(toPicture, r, 0f, 360f, ellipse: true, pixelsPerUnit, color);

    /// <summary>
    /// A pie slice from the centre: from <paramref name="startDegrees"/> (0 along +x, counter-clockwise in the
    /// widget's y-up space) over <paramref name="sweepDegrees"/>, bounded by the ellipse or the rectangle.
    /// </summary>
    public void Slice(in Matrix3x2 toPicture, UiRect r, float startDegrees, float sweepDegrees, bool ellipse, float pixelsPerUnit, Raylib_cs.Color color)
    {
        var centre = r.Center;
        var half = r.Size * 0.5f;
        var perimeter = MathF.Max(half.X, half.Y) * pixelsPerUnit * MathF.Abs(sweepDegrees) * Rotations.Deg2Rad;
        var steps = Math.Clamp((int)(perimeter / 5f), 3, 120);
        Begin(centre);
        for (var i = 0; i <= steps; i++)
        {
            var a = (startDegrees + (sweepDegrees * i / steps)) * Rotations.Deg2Rad;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (ellipse)
            {
                Add(centre + (dir * half));
            }
            else
            {
                // Where the ray from the centre leaves the rectangle.
                var tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
                var ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
                Add(centre + (dir * MathF.Min(tx, ty)));
            }
        }

        Draw(toPicture, color);
    }

    private void Corner(Vector2 centre, float radius, float fromDegrees, int steps)
    {
        for (var i = 0; i <= steps; i++)
        {
            var a = (fromDegrees + (90f * i / steps)) * Rotations.Deg2Rad;
            Add(centre + new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius));
        }
    }

    private void Begin(Vector2 centre)
    {
        _count = 0;
        Add(centre);
    }

    private void Add(Vector2 p)
    {
        if (_count == _points.Length)
        {
            Array.Resize(ref _points, _points.Length * 2);
        }

        _points[_count++] = p;
    }

    private unsafe void Draw(in Matrix3x2 toPicture, Raylib_cs.Color color)
    {
        for (var i = 0; i < _count; i++)
        {
            _points[i] = Vector2.Transform(_points[i], toPicture);
        }

        fixed (Vector2* p = _points)
        {
            Raylib.DrawTriangleFan(p, _count, color);
        }
    }
}
