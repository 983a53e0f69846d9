using System.Numerics;

namespace Relay.Platform.Rendering;

public static partial class Meshes
{
    /// <summary>An upright capsule of total height <paramref name="height"/> (at least the diameter), centred on the origin.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 20, int capRings = 6, string name = "Capsule")
        => MeshBuilder.WithFarCopy(b =>
        {
            AddCapsule(b, Vector3.Zero, radius, height, segments, capRings);
            return b.Build(name);
        });

    public static void AddCapsule(MeshBuilder b, Vector3 center, float radius, float height, int segments, int capRings) =>
        AddCapsule(b, center, new Vector3(radius, 0f, radius), height, segments, capRings);

    /// <summary>A capsule with an elliptic cross-section (radii x and z of <paramref name="radii"/>; caps use their mean).</summary>
    public static void AddCapsule(MeshBuilder b, Vector3 center, Vector3 radii, float height, int segments, int capRings)
    {
        segments = Math.Max(3, b.Segments(segments, RoundSegments));
        capRings = Math.Max(1, b.Segments(capRings, 2));
        var capRadius = (radii.X + radii.Z) * 0.5f;
        var half = MathF.Max(0f, (height * 0.5f) - capRadius);
        var first = b.VertexCount;
        var rows = 0;

        // Rings from the top pole down to the bottom pole; the two hemispheres are joined by the straight part.
        for (var hemi = 0; hemi < 2; hemi++)
        {
            for (var r = 0; r <= capRings; r++)
            {
                var phi = hemi == 0 ? MathF.PI * 0.5f * r / capRings : (MathF.PI * 0.5f) + (MathF.PI * 0.5f * r / capRings);
                var y = MathF.Cos(phi);
                var ring = MathF.Sin(phi);
                var offset = hemi == 0 ? half : -half;
                for (var s = 0; s <= segments; s++)
                {
                    var theta = MathF.Tau * s / segments;
                    var unit = new Vector3(MathF.Cos(theta) * ring, y, MathF.Sin(theta) * ring);
                    var scale = new Vector3(radii.X, capRadius, radii.Z);
                    b.Vertex(center + new Vector3(0f, offset, 0f) + (unit * scale), unit / scale);
                }

                rows++;
            }
        }

        var row = segments + 1;
        for (var r = 0; r < rows - 1; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var i = first + (r * row) + s;
                b.Quad(i, i + 1, i + row + 1, i + row);
            }
        }
    }
}
