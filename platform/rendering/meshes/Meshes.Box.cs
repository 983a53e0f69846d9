using System.Numerics;

namespace Relay.Platform.Rendering;

/// <summary>Generated meshes: primitives centred on the origin (axis along y where there is one), and the game's characters.</summary>
public static partial class Meshes
{
    /// <summary>
    /// Fewest segments round a coarser copy keeps: drawn at most 20 pixels across its radius (10 for the
    /// coarsest), six sides stray from the true circle by under three pixels (one and a half).
    /// </summary>
    private const int RoundSegments = 6;

    /// <summary>Fewest rings from pole to pole of a coarser copy: four keep the equator.</summary>
    private const int RoundRings = 4;

    /// <summary>A box with flat faces, centred on the origin.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new MeshBuilder();
        AddBox(b, Vector3.Zero, size);
        return b.Build(name);
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size), "Box");

    public static void AddBox(MeshBuilder b, Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Span<Vector3> face = stackalloc Vector3[4];
        for (var axis = 0; axis < 3; axis++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var n = Vector3.Zero;
                n[axis] = sign;
                var u = Vector3.Zero;
                u[(axis + 1) % 3] = 1f;
                var v = Vector3.Zero;
                v[(axis + 2) % 3] = 1f;
                var c = center + (n * h);
                var hu = u * h;
                var hv = v * h;
                face[0] = c - hu - hv;
                face[1] = c + hu - hv;
                face[2] = c + hu + hv;
                face[3] = c - hu + hv;
                b.FlatPolygon(face, n);
            }
        }
    }
}
