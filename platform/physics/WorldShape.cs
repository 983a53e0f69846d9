using System.Numerics;

namespace Relay.Platform.Physics;

internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// A collider's shape placed in the world. Boxes are oriented boxes (centre, unit axes, half extents);
/// spheres and capsules are segments A-B swept by a radius (A equals B for a sphere).
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;
    public Vector3 A;
    public Vector3 B;
    public float Radius;
    public Aabb Bounds;

    public readonly bool IsBox => Kind == ShapeKind.Box;

    /// <summary>Smallest half thickness: how far the shape may move in one sub-step without passing through thin things.</summary>
    public readonly float Thickness => Kind == ShapeKind.Box ? MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z)) : Radius;

    public static WorldShape Box(in Matrix4x4 m, Vector3 center, Vector3 size)
    {
        var shape = new WorldShape { Kind = ShapeKind.Box, Center = Vector3.Transform(center, m) };
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        var sx = rx.Length();
        var sy = ry.Length();
        var sz = rz.Length();
        shape.AxisX = sx > 1e-12f ? rx / sx : Vector3.UnitX;
        shape.AxisY = sy > 1e-12f ? ry / sy : Vector3.UnitY;
        shape.AxisZ = sz > 1e-12f ? rz / sz : Vector3.UnitZ;
        shape.Half = Vector3.Abs(size) * 0.5f * new Vector3(sx, sy, sz);
        shape.A = shape.Center;
        shape.B = shape.Center;
        var extent = (Vector3.Abs(shape.AxisX) * shape.Half.X) + (Vector3.Abs(shape.AxisY) * shape.Half.Y) + (Vector3.Abs(shape.AxisZ) * shape.Half.Z);
        shape.Bounds = new Aabb(shape.Center - extent, shape.Center + extent);
        return shape;
    }

    public static WorldShape Sphere(in Matrix4x4 m, Vector3 center, float radius)
    {
        var c = Vector3.Transform(center, m);
        var scale = MathF.Max(RowLength(m, 0), MathF.Max(RowLength(m, 1), RowLength(m, 2)));
        return Rounded(ShapeKind.Sphere, c, c, c, MathF.Abs(radius) * scale);
    }

    /// <summary>A capsule along local axis <paramref name="direction"/> (0 x, 1 y, 2 z) of the object.</summary>
    public static WorldShape Capsule(in Matrix4x4 m, Vector3 center, float radius, float height, int direction)
    {
        var axis = Math.Clamp(direction, 0, 2);
        var c = Vector3.Transform(center, m);
        var row = Row(m, axis);
        var along = row.Length();
        var dir = along > 1e-12f ? row / along : Vector3.UnitY;
        var across = MathF.Max(RowLength(m, (axis + 1) % 3), RowLength(m, (axis + 2) % 3));
        var r = MathF.Abs(radius) * across;
        var halfSegment = MathF.Max((MathF.Abs(height) * 0.5f * along) - r, 0f);
        var a = c - (dir * halfSegment);
        var b = c + (dir * halfSegment);
        return Rounded(ShapeKind.Capsule, c, a, b, r);
    }

    /// <summary>Every point within <paramref name="r"/> of the segment a–b (a sphere when a = b).</summary>
    private static WorldShape Rounded(ShapeKind kind, Vector3 c, Vector3 a, Vector3 b, float r) => new()
    {
        Kind = kind,
        Center = c,
        A = a,
        B = b,
        Radius = r,
        AxisX = Vector3.UnitX,
        AxisY = Vector3.UnitY,
        AxisZ = Vector3.UnitZ,
        Bounds = new Aabb(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r)),
    };

    public void Translate(Vector3 delta)
    {
        Center += delta;
        A += delta;
        B += delta;
        Bounds = Bounds.Translated(delta);
    }

    /// <summary>A world point in the box's own frame (centre at the origin, axes along x, y, z).</summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToLocalDirection(Vector3 d) => new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));

    public readonly Vector3 ToWorldDirection(Vector3 l) => (AxisX * l.X) + (AxisY * l.Y) + (AxisZ * l.Z);

    public readonly Vector3 ToWorld(Vector3 l) => Center + ToWorldDirection(l);

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    private static Vector3 Row(in Matrix4x4 m, int i) => i switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };

    private static float RowLength(in Matrix4x4 m, int i) => Row(m, i).Length();
}
