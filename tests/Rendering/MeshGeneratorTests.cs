/*
 * Checks that generated meshes are closed, face outward and have the stated size, and that Mesh
 * refuses data that does not fit together. Triangles are read as triples from Indices, and their
 * winding gives the face direction as the cross product of two edges. SignedVolume checks a mesh
 * as a whole and AssertNormalsAgreeWithFaces checks each triangle; FarCopyTests uses the first of
 * these as well.
 */
using System.Numerics;
using QuorvelGames;
using Relay.Platform.Rendering;

namespace Relay.Tests.Rendering;

public class MeshGeneratorTests
{
    /// <summary>
    /// Exact volumes of the ideal shapes. The rounded cube has edge 1 and radius 0.15: a core of
    /// 0.7³ = 0.343, six slabs of 0.49 × 0.15 = 0.441 together, twelve quarter rods that make three
    /// whole ones of length 0.7, and eight corners that make one ball. The torus is 2π²Rr² with R =
    /// 0.5 and r = 0.15.
    /// </summary>
    public static TheoryData<string, float> ClosedMeshes => new()
    {
        { "Cube", 1f },
        { "Sphere", 4f / 3f * MathF.PI * 0.125f },
        { "Cylinder", MathF.PI * 0.25f },
        { "Cone", MathF.PI * 0.25f / 3f },
        { "Capsule", (MathF.PI * 0.25f) + (4f / 3f * MathF.PI * 0.125f) },
        { "RoundedCube", 0.343f + 0.441f + (3f * MathF.PI * 0.7f * 0.0225f) + (4f / 3f * MathF.PI * 0.003375f) },
        { "Torus", 2f * MathF.PI * MathF.PI * 0.5f * 0.0225f },
        { "Balloon", 4f / 3f * MathF.PI * 1.5f * 1f * 1.5f },
    };

    [Theory]
    [MemberData(nameof(ClosedMeshes))]
    public void Closed_meshes_are_wound_outward_and_enclose_their_volume(string name, float volume)
    {
        var mesh = name switch
        {
            "Cube" => MeshLibrary.Cube,
            "Sphere" => MeshLibrary.Sphere,
            "Cylinder" => MeshLibrary.Cylinder,
            "Cone" => MeshLibrary.Cone,
            "Capsule" => MeshLibrary.Capsule,
            "RoundedCube" => MeshLibrary.RoundedCube,
            "Torus" => MeshLibrary.Torus,
            _ => BalloonMesh.Create(),
        };

        // Divergence theorem: outward faces add up to the enclosed volume, inward or missing ones do not.
        Assert.InRange(SignedVolume(mesh), volume * 0.94f, volume * 1.01f);
        // The volume can hide a few flipped triangles within its tolerance, so each one is checked
        // as well. That tolerance is wider below because flat faces cut inside a curved surface.
        AssertNormalsAgreeWithFaces(mesh);
    }

    [Fact]
    public void The_runner_body_is_closed_outward_and_stands_on_the_origin()
    {
        var body = RunnerBodyMesh.Create();
        Assert.True(SignedVolume(body) > 0.1f);
        AssertNormalsAgreeWithFaces(body);
        Assert.Equal(2, body.SubMeshCount);
        Assert.InRange(body.BoundsMin.Y, -0.001f, 0.001f);
        Assert.InRange(body.BoundsMax.Y, 1.75f, 1.9f);
    }

    [Theory]
    [InlineData("Plane", 0f, 1f, 0f)]
    [InlineData("Quad", 0f, 0f, -1f)]
    [InlineData("Disc", 0f, 0f, -1f)]
    public void Flat_meshes_face_the_stated_way(string name, float x, float y, float z)
    {
        var mesh = name switch { "Plane" => MeshLibrary.Plane, "Quad" => MeshLibrary.Quad, _ => MeshLibrary.Disc };
        var expected = new Vector3(x, y, z);
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            // Both vectors have unit length, so 0.99 allows a tilt of about eight degrees.
            Assert.True(Vector3.Dot(FaceNormal(mesh, t), expected) > 0.99f, $"{name} triangle {t / 3} faces the wrong way");
        }
    }

    [Fact]
    public void Mesh_data_that_does_not_fit_is_refused()
    {
        // Three vertices, each call with one thing wrong: an index past the last vertex, a count
        // that is no multiple of three, one normal for three vertices, and a sub-mesh of six
        // indices where there are three.
        var v = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        Assert.Throws<ArgumentException>(() => new Mesh("Bad", v, v, new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => new Mesh("Bad", v, v, new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => new Mesh("Bad", v, new[] { Vector3.UnitZ }, new[] { 0, 1, 2 }));
        Assert.Throws<ArgumentException>(() => new Mesh("Bad", v, v, new[] { 0, 1, 2 }, subMeshes: new[] { new SubMesh(0, 6) }));
    }

    /// <summary>
    /// Adds up the signed tetrahedra between the origin and each triangle. On a unit cube around
    /// the origin, a triangle of area 0.5 at distance 0.5 gives 1/12, and twelve of them give 1.
    /// Inward winding makes the sum negative. The result is a volume only for a closed mesh.
    /// </summary>
    internal static float SignedVolume(Mesh mesh)
    {
        var volume = 0.0;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            var b = mesh.Vertices[mesh.Indices[t + 1]];
            var c = mesh.Vertices[mesh.Indices[t + 2]];
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }

        return (float)volume;
    }

    internal static void AssertNormalsAgreeWithFaces(Mesh mesh)
    {
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var face = FaceNormal(mesh, t);
            // The sum of the three normals is not normalized, since only the sign of the dot
            // product counts.
            var n = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{mesh.Name} triangle {t / 3} is wound against its normals");
        }
    }

    /// <summary>
    /// The index t is the first of a triple in Indices. A triangle without area gives NaN, which
    /// fails the comparisons in both callers.
    /// </summary>
    private static Vector3 FaceNormal(Mesh mesh, int t)
    {
        var a = mesh.Vertices[mesh.Indices[t]];
        var b = mesh.Vertices[mesh.Indices[t + 1]];
        var c = mesh.Vertices[mesh.Indices[t + 2]];
        return Vector3.Normalize(Vector3.Cross(b - a, c - a));
    }
}
