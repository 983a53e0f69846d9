/*
 * Builds cylinders, cones and cut cones with one routine: a cylinder is a frustum with equal
 * radii, a cone one whose top radius is 0. Frustum gives WithFarCopy a callback that fills
 * whichever builder it receives, so that builder's detail decides how many segments are kept.
 * AddFrustum appends the side and then both caps, and may add to a builder that already holds
 * vertices.
 */
using System.Numerics;

namespace Relay.Platform.Rendering;

public static partial class Meshes
{
    /// <summary>An upright cylinder with flat caps, centred on the origin.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24, string name = "Cylinder") =>
        Frustum(radius, radius, height, segments, name);

    /// <summary>An upright cone with its base at −height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24, string name = "Cone") =>
        Frustum(radius, 0f, height, segments, name);

    /// <summary>A cut cone between a bottom and a top radius (either may be 0), with flat caps.</summary>
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments = 24, string name = "Frustum")
        => MeshBuilder.WithFarCopy(b =>
        {
            AddFrustum(b, Vector3.Zero, bottomRadius, topRadius, height, segments);
            return b.Build(name);
        });

    public static void AddFrustum(MeshBuilder b, Vector3 center, float bottomRadius, float topRadius, float height, int segments)
    {
        // The caps get this same reduced count, so their rims meet the side's corners.
        segments = Math.Max(3, b.Segments(segments, RoundSegments));
        var y0 = center.Y - (height * 0.5f);
        var y1 = center.Y + (height * 0.5f);

        // The side's normal leans up by the slope so light falls on a cone as on a smooth surface.
        var slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        var first = b.VertexCount;
        // One column more than there are segments: the last repeats the first position with u = 1,
        // so the texture does not run backwards across the seam.
        for (var s = 0; s <= segments; s++)
        {
            var a = MathF.Tau * s / segments;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var n = dir + new Vector3(0f, slope, 0f);
            var u = (float)s / segments;
            b.Vertex(new Vector3(center.X, y0, center.Z) + (dir * bottomRadius), n, new Vector2(u, 0f));
            b.Vertex(new Vector3(center.X, y1, center.Z) + (dir * topRadius), n, new Vector2(u, 1f));
        }

        for (var s = 0; s < segments; s++)
        {
            var i = first + (s * 2);
            // At a tip the two top vertices coincide, so half the quad would have no area and a
            // single triangle is enough.
            if (topRadius <= 0f)
            {
                b.Triangle(i, i + 2, i + 1);
            }
            else if (bottomRadius <= 0f)
            {
                b.Triangle(i, i + 3, i + 1);
            }
            else
            {
                b.Quad(i, i + 2, i + 3, i + 1);
            }
        }

        AddCap(b, new Vector3(center.X, y0, center.Z), bottomRadius, -Vector3.UnitY, segments);
        AddCap(b, new Vector3(center.X, y1, center.Z), topRadius, Vector3.UnitY, segments);
    }

    private static void AddCap(MeshBuilder b, Vector3 center, float radius, Vector3 normal, int segments)
    {
        if (radius <= 0f)
        {
            return;
        }

        // The cap has its own vertices, since sharing the side's would blend the two normals and
        // soften the edge.
        var middle = b.Vertex(center, normal, new Vector2(0.5f, 0.5f));
        for (var s = 0; s < segments; s++)
        {
            var a = MathF.Tau * s / segments;
            b.Vertex(center + new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius), normal);
        }

        for (var s = 0; s < segments; s++)
        {
            // The modulo closes the fan: with 20 segments, s = 19 joins rim vertex 19 to rim
            // vertex 0.
            b.Triangle(middle, middle + 1 + s, middle + 1 + ((s + 1) % segments));
        }
    }
}
