/*
 * Builds spheres and ellipsoids as a grid of rows running from the top pole to the bottom one.
 * Sphere is the case of equal radii, built through WithFarCopy so that the builder's detail sets
 * how fine the grid is.
 */
using System.Numerics;

namespace Relay.Platform.Rendering;

public static partial class Meshes
{
    /// <summary>A smooth sphere of latitude rings and longitude segments.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16, string name = "Sphere") =>
        MeshBuilder.WithFarCopy(b =>
        {
            AddEllipsoid(b, Vector3.Zero, new Vector3(radius), segments, rings);
            return b.Build(name);
        });

    /// <summary>An ellipsoid with semi-axes <paramref name="radii"/>; normals are the true surface normals.</summary>
    public static void AddEllipsoid(MeshBuilder b, Vector3 center, Vector3 radii, int segments, int rings)
    {
        segments = Math.Max(3, b.Segments(segments, RoundSegments));
        rings = Math.Max(2, b.Segments(rings, RoundRings));
        var first = b.VertexCount;
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            var y = MathF.Cos(phi);
            var ring = MathF.Sin(phi);
            for (var s = 0; s <= segments; s++)
            {
                var theta = MathF.Tau * s / segments;
                var unit = new Vector3(MathF.Cos(theta) * ring, y, MathF.Sin(theta) * ring);
                // Dividing by the radii tilts the normal to follow the stretched surface, so no
                // radius may be 0. The normal passed on is not of unit length: a radius of 0.5
                // gives length 2.
                b.Vertex(center + (unit * radii), unit / radii, new Vector2((float)s / segments, 1f - ((float)r / rings)));
            }
        }

        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var i = first + (r * row) + s;
                // In the first and last bands one edge shrinks to a pole, so the quad there covers
                // only a triangle.
                b.Quad(i, i + 1, i + row + 1, i + row);
            }
        }
    }
}
