using System.Numerics;
using Relay.Platform.MathX;
using Relay.Platform.Rendering;

namespace QuorvelGames;

/// <summary>
/// The runner's body: a rounded toy figure standing on the origin, facing +z, about 1.8 units tall.
/// Sub-mesh 0 is the suit (legs, torso, arms), sub-mesh 1 the head with dark eyes (vertex colours).
/// Blend shape 0 ("Hips") widens the hips and thighs; at weight 100 they are about twice as wide.
/// </summary>
public static class RunnerBodyMesh
{
    public const string HipsShape = "Hips";

    /// <summary>Height of the hips' widest ring above the feet.</summary>
    public const float HipHeight = 0.78f;

    /// <summary>Half width of the hips at weight 0.</summary>
    public const float HipHalfWidth = 0.24f;

    /// <summary>How much wider (as a fraction) the hips are at weight 100.</summary>
    public const float HipGrowth = 1.0f;

    private const int Segments = 20;

    public static Mesh Create(string name = "RunnerBody") => MeshBuilder.WithFarCopy(b => Create(b, name));

    private static Mesh Create(MeshBuilder b, string name)
    {

        // Legs, torso and arms: one suit colour.
        Meshes.AddCapsule(b, new Vector3(-0.12f, 0.35f, 0f), new Vector3(0.1f, 0f, 0.11f), 0.7f, 12, 4);
        Meshes.AddCapsule(b, new Vector3(0.12f, 0.35f, 0f), new Vector3(0.1f, 0f, 0.11f), 0.7f, 12, 4);
        AddTorso(b);
        Meshes.AddCapsule(b, new Vector3(-0.33f, 1.08f, 0f), new Vector3(0.075f, 0f, 0.075f), 0.5f, 10, 3);
        Meshes.AddCapsule(b, new Vector3(0.33f, 1.08f, 0f), new Vector3(0.075f, 0f, 0.075f), 0.5f, 10, 3);
        b.EndSubMesh();

        // Head and eyes.
        Meshes.AddEllipsoid(b, new Vector3(0f, 1.58f, 0f), new Vector3(0.25f, 0.26f, 0.24f), Segments, 14);
        b.CurrentColor = new Color(0.12f, 0.12f, 0.16f);
        Meshes.AddEllipsoid(b, new Vector3(-0.085f, 1.62f, 0.215f), new Vector3(0.04f, 0.055f, 0.03f), 8, 6);
        Meshes.AddEllipsoid(b, new Vector3(0.085f, 1.62f, 0.215f), new Vector3(0.04f, 0.055f, 0.03f), 8, 6);
        b.CurrentColor = Color.White;

        var mesh = b.Build(name);
        AddHipsShape(mesh);
        return mesh;
    }

    /// <summary>How strongly a point at height <paramref name="y"/> follows the hips (1 at the hips, fading to the waist and knees).</summary>
    public static float HipInfluence(float y)
    {
        var d = (y - HipHeight) / 0.24f;
        return MathF.Exp(-d * d);
    }

    private static void AddTorso(MeshBuilder b)
    {
        // A lathe from the crotch to the neck: wide hips, a soft waist, rounded shoulders.
        ReadOnlySpan<float> heights = [0.52f, 0.6f, 0.7f, HipHeight, 0.88f, 0.98f, 1.08f, 1.18f, 1.26f, 1.32f, 1.36f];
        ReadOnlySpan<float> radii = [0.02f, 0.17f, 0.225f, HipHalfWidth, 0.225f, 0.2f, 0.205f, 0.22f, 0.2f, 0.13f, 0.02f];
        var segments = b.Segments(Segments, 8);
        var first = b.VertexCount;
        for (var r = 0; r < heights.Length; r++)
        {
            var dr = r == 0 ? radii[1] - radii[0] : r == heights.Length - 1 ? radii[r] - radii[r - 1] : (radii[r + 1] - radii[r - 1]) * 0.5f;
            var dy = r == 0 ? heights[1] - heights[0] : r == heights.Length - 1 ? heights[r] - heights[r - 1] : (heights[r + 1] - heights[r - 1]) * 0.5f;
            for (var s = 0; s <= segments; s++)
            {
                var a = MathF.Tau * s / segments;
                var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a) * 0.8f);
                var position = new Vector3(dir.X * radii[r], heights[r], dir.Z * radii[r]);

                // Outward normal of the surface of revolution: horizontal part against the profile's slope.
                var normal = new Vector3(dir.X / 1f, 0f, dir.Z / 0.64f);
                normal = Vector3.Normalize(normal) * dy;
                normal.Y = -dr;
                b.Vertex(position, normal);
            }
        }

        var row = segments + 1;
        for (var r = 0; r < heights.Length - 1; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var i = first + (r * row) + s;
                b.Quad(i, i + 1, i + row + 1, i + row);
            }
        }
    }

    private static void AddHipsShape(Mesh mesh)
    {
        var deltas = new Vector3[mesh.VertexCount];
        for (var i = 0; i < deltas.Length; i++)
        {
            var p = mesh.Vertices[i];
            if (p.Y > 1.3f)
            {
                // Head and shoulders stay.
                continue;
            }

            var k = HipInfluence(p.Y) * HipGrowth;

            // Sideways mostly, a little to the back, never forward (a rounder seat, not a wider belly).
            var back = p.Z < 0f ? p.Z * k * 0.6f : p.Z * k * 0.15f;
            deltas[i] = new Vector3(p.X * k, 0f, back);
        }

        mesh.AddBlendShape(HipsShape, deltas);
    }
}
