using System.Numerics;

namespace Relay.Platform.Rendering;

public static partial class Meshes
{
    /// <summary>A ring lying in the xz plane: <paramref name="ringRadius"/> to the tube's centre, <paramref name="tubeRadius"/> thick.</summary>
    public static Mesh Torus(float ringRadius = 0.5f, float tubeRadius = 0.15f, int segments = 32, int sides = 12, string name = "Torus")
    {
        var mesh = MeshBuilder.WithFarCopy(b => Torus(b, ringRadius, tubeRadius, segments, sides, name));

        // The ring's outline is what a far copy coarsens: the half copy takes over once its outline is
        // within a pixel of round, the quarter as usual.
        var half = Math.Max(3, new MeshBuilder { Detail = 0.5f }.Segments(segments, RoundSegments));
        return mesh.HandsOverAt(MathF.Max(Mesh.DefaultFarDetailPixels, MeshBuilder.OutlinePixels(half)));
    }

    private static Mesh Torus(MeshBuilder b, float ringRadius, float tubeRadius, int segments, int sides, string name)
    {
        segments = Math.Max(3, b.Segments(segments, RoundSegments));
        sides = Math.Max(3, b.Segments(sides, RoundRings));
        for (var s = 0; s <= segments; s++)
        {
            var a = MathF.Tau * s / segments;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            for (var t = 0; t <= sides; t++)
            {
                var c = MathF.Tau * t / sides;
                var normal = (dir * MathF.Cos(c)) + (Vector3.UnitY * MathF.Sin(c));
                b.Vertex((dir * ringRadius) + (normal * tubeRadius), normal, new Vector2((float)s / segments, (float)t / sides));
            }
        }

        var row = sides + 1;
        for (var s = 0; s < segments; s++)
        {
            for (var t = 0; t < sides; t++)
            {
                var i = (s * row) + t;
                b.Quad(i, i + row, i + row + 1, i + 1);
            }
        }

        return b.Build(name);
    }
}
