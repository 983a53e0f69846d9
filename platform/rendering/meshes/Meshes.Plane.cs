using System.Numerics;

namespace Relay.Platform.Rendering;

public static partial class Meshes
{
    /// <summary>A flat rectangle in the xz plane facing up, centred on the origin, split into a grid.</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f, int segmentsX = 1, int segmentsZ = 1, string name = "Plane")
    {
        segmentsX = Math.Max(1, segmentsX);
        segmentsZ = Math.Max(1, segmentsZ);
        var b = new MeshBuilder();
        for (var z = 0; z <= segmentsZ; z++)
        {
            for (var x = 0; x <= segmentsX; x++)
            {
                var u = (float)x / segmentsX;
                var v = (float)z / segmentsZ;
                b.Vertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }

        var row = segmentsX + 1;
        for (var z = 0; z < segmentsZ; z++)
        {
            for (var x = 0; x < segmentsX; x++)
            {
                var i = (z * row) + x;
                b.Quad(i, i + 1, i + row + 1, i + row);
            }
        }

        return b.Build(name);
    }

    /// <summary>A square in the xy plane facing −z (towards a camera looking along +z): the particle billboard.</summary>
    public static Mesh Quad(float size = 1f, string name = "Quad")
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        b.FlatPolygon([new Vector3(-h, -h, 0), new Vector3(h, -h, 0), new Vector3(h, h, 0), new Vector3(-h, h, 0)], -Vector3.UnitZ);
        return b.Build(name);
    }

    /// <summary>A round disc in the xy plane facing −z.</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 20, string name = "Disc")
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var center = b.Vertex(Vector3.Zero, -Vector3.UnitZ, new Vector2(0.5f, 0.5f));
        for (var i = 0; i < segments; i++)
        {
            var a = MathF.Tau * i / segments;
            b.Vertex(new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f), -Vector3.UnitZ);
        }

        for (var i = 0; i < segments; i++)
        {
            b.Triangle(center, center + 1 + i, center + 1 + ((i + 1) % segments));
        }

        return b.Build(name);
    }
}
