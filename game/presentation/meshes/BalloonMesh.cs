using System.Numerics;
using Relay.Platform.Rendering;

namespace QuorvelGames;

/// <summary>
/// The landing balloon: a soft, round cushion resting on the origin, about 3 units across and 2 tall.
/// Blend shape 0 ("Inflate") makes it taller and rounder; blend shape 1 ("Squash") presses it flat and wide
/// as a runner lands (weight 50 is half way).
/// </summary>
public static class BalloonMesh
{
    public const string InflateShape = "Inflate";
    public const string SquashShape = "Squash";

    public const float Radius = 1.5f;
    public const float Height = 2f;

    public static Mesh Create(string name = "Balloon", int segments = 28, int rings = 18)
    {
        var mesh = MeshBuilder.WithFarCopy(b => Create(b, name, segments, rings));

        // A smooth outline: the half copy takes over once its outline is within a pixel of round.
        var half = Math.Max(3, new MeshBuilder { Detail = 0.5f }.Segments(segments, 6));
        return mesh.HandsOverAt(MathF.Max(Mesh.DefaultFarDetailPixels, MeshBuilder.OutlinePixels(half)));
    }

    private static Mesh Create(MeshBuilder b, string name, int segments, int rings)
    {
        var radii = new Vector3(Radius, Height * 0.5f, Radius);
        Meshes.AddEllipsoid(b, new Vector3(0f, Height * 0.5f, 0f), radii, segments, rings);
        var mesh = b.Build(name);

        var count = mesh.VertexCount;
        var inflate = new Vector3[count];
        var inflateNormals = new Vector3[count];
        var squash = new Vector3[count];
        var squashNormals = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var p = mesh.Vertices[i];
            var n = mesh.Normals[i];

            // Both shapes keep the bottom on the ground: heights scale from y = 0.
            var inflated = new Vector3(p.X * 0.92f, p.Y * 1.3f, p.Z * 0.92f);
            inflate[i] = inflated - p;
            inflateNormals[i] = Vector3.Normalize(new Vector3(n.X / 0.92f, n.Y / 1.3f, n.Z / 0.92f)) - n;

            // Flatter and wider, bulging most around the middle.
            var bulge = 1f + (0.35f * MathF.Sin(Math.Clamp(p.Y / Height, 0f, 1f) * MathF.PI));
            var squashed = new Vector3(p.X * bulge, p.Y * 0.45f, p.Z * bulge);
            squash[i] = squashed - p;
            squashNormals[i] = Vector3.Normalize(new Vector3(n.X / bulge, n.Y / 0.45f, n.Z / bulge)) - n;
        }

        mesh.AddBlendShape(InflateShape, inflate, inflateNormals);
        mesh.AddBlendShape(SquashShape, squash, squashNormals);
        return mesh;
    }
}
