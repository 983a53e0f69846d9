using System.Numerics;

namespace Relay.Platform.Rendering;

public static partial class Meshes
{
    /// <summary>
    /// A box with rounded edges and corners of radius <paramref name="radius"/> (at most half the smallest side),
    /// centred on the origin, with smooth normals: the soft, toy-like block.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 4, string name = "RoundedBox")
    {
        var mesh = MeshBuilder.WithFarCopy(b =>
        {
            AddRoundedBox(b, Vector3.Zero, size, radius, segments);
            return b.Build(name);
        });

        // Its rims are the detail a far copy loses: one rounding step reads the same while they are a few
        // pixels wide, a plain box once they are about one and a half. A long slab with thin rims hands over
        // while it is still large on screen.
        var rim = Math.Clamp(radius, 0f, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.5f);
        if (rim > 0f)
        {
            // With a single step the first far copy is already the plain box.
            var pixels = MathF.Max(Mesh.DefaultFarDetailPixels, RimPixels * mesh.BoundsRadius / rim);
            if (segments > 1)
            {
                mesh.HandsOverAt(pixels, pixels * 0.5f);
            }
            else
            {
                mesh.HandsOverAt(pixels * 0.5f);
            }
        }

        return mesh;
    }

    /// <summary>Width in pixels of a rounded box's rims at which its first far copy takes over (the next at half that).</summary>
    private const float RimPixels = 3f;

    public static void AddRoundedBox(MeshBuilder b, Vector3 center, Vector3 size, float radius, int segments)
    {
        if (b.Detail < 1f)
        {
            // From afar one rounding step shows the same soft edge, and a single step's edge is under a pixel.
            if (segments <= 1 || b.Detail < 0.5f)
            {
                AddBox(b, center, size);
                return;
            }

            segments = 1;
        }

        var half = size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var inner = half - new Vector3(radius);

        // Each face is a grid whose points are pulled onto the inner box plus a sphere of the radius: grid
        // lines are packed at the rounded rims so the curve stays smooth with few vertices.
        var n = (Math.Max(1, segments) * 2) + 1;
        for (var axis = 0; axis < 3; axis++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var normal = Vector3.Zero;
                normal[axis] = sign;
                var ua = (axis + 1) % 3;
                var va = (axis + 2) % 3;
                var first = b.VertexCount;
                for (var j = 0; j <= n; j++)
                {
                    for (var i = 0; i <= n; i++)
                    {
                        var q = normal * half;
                        q[ua] = GridCoordinate(i, n, half[ua], inner[ua]);
                        q[va] = GridCoordinate(j, n, half[va], inner[va]);
                        var clamped = Vector3.Clamp(q, -inner, inner);
                        var dir = q - clamped;
                        var length = dir.Length();
                        dir = length > 1e-6f ? dir / length : normal;
                        b.Vertex(center + clamped + (dir * radius), dir, new Vector2((float)i / n, (float)j / n));
                    }
                }

                var row = n + 1;
                for (var j = 0; j < n; j++)
                {
                    for (var i = 0; i < n; i++)
                    {
                        var k = first + (j * row) + i;
                        b.Quad(k, k + 1, k + row + 1, k + row);
                    }
                }
            }
        }
    }

    /// <summary>Grid line <paramref name="i"/> of <paramref name="n"/>: the middle line spans the flat part, the rest the rims.</summary>
    private static float GridCoordinate(int i, int n, float half, float inner)
    {
        var rim = (n - 1) / 2;
        if (i <= rim)
        {
            // From −half (the rim's outer edge) to −inner.
            var t = rim == 0 ? 1f : (float)i / rim;
            return -half + ((half - inner) * MathF.Sin(t * MathF.PI * 0.5f));
        }

        var k = n - i;
        var s = rim == 0 ? 1f : (float)k / rim;
        return half - ((half - inner) * MathF.Sin(s * MathF.PI * 0.5f));
    }
}
