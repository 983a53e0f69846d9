/*
 * Checks the chain of coarser meshes that starts at Mesh.FarDetail and ends at a copy whose own
 * FarDetail is null. The tests walk that chain and compare each copy with the full mesh for shape,
 * winding, bounds, sub-meshes and blend shapes, and with the next finer one for triangle count and
 * hand-over size. Named turns the theory names into meshes, and the private helpers measure
 * winding and bounds. Volumes come from MeshGeneratorTests.SignedVolume.
 */
using System.Numerics;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Logging;
using Relay.Platform.Rendering;

namespace Relay.Tests.Rendering;

/// <summary>The coarser copies drawn for meshes far away: the same object in fewer triangles.</summary>
public sealed class FarCopyTests
{
    /// <summary>
    /// Each name here needs an arm in Named or an entry in RivalHair.Names.
    /// </summary>
    public static TheoryData<string> Meshes => new()
    {
        "Sphere", "Capsule", "Cylinder", "Cone", "Torus", "RoundedCube", "Balloon", "RunnerBody",
        "Track Tile", "Cone obstacle", "RivalBody", "RivalLegL", "RivalArmR", "Hair Pigtails",
    };

    /// <summary>
    /// A name without an arm of its own is looked up among the hair styles. One that is missing
    /// there too gives index -1, and the lookup throws instead of testing the wrong mesh.
    /// </summary>
    private static Mesh Named(string name) => name switch
    {
        "Sphere" => MeshLibrary.Sphere,
        "Capsule" => MeshLibrary.Capsule,
        "Cylinder" => MeshLibrary.Cylinder,
        "Cone" => MeshLibrary.Cone,
        "Torus" => MeshLibrary.Torus,
        "RoundedCube" => MeshLibrary.RoundedCube,
        "Balloon" => BalloonMesh.Create(),
        "RunnerBody" => RunnerBodyMesh.Create(),
        "Track Tile" => ContentMeshes.Tile,
        "Cone obstacle" => ContentMeshes.Cone,
        "RivalBody" => RunnerFigure.Shared.Body,
        "RivalLegL" => RunnerFigure.Shared.LegL,
        "RivalArmR" => RunnerFigure.Shared.ArmR,
        _ => RivalHair.Styles[Array.IndexOf(RivalHair.Names, name)],
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Each_far_copy_is_the_same_closed_shape_in_fewer_triangles_with_the_same_materials_and_shapes(string name)
    {
        var mesh = Named(name);
        Assert.NotNull(mesh.FarDetail);
        // Volume, winding and bounds are measured once on the full mesh and every copy is held
        // against them, so small errors cannot add up down the chain. Only the triangle count is
        // compared with the next finer copy.
        var volume = MeshGeneratorTests.SignedVolume(mesh);
        var wound = WoundAgainstNormals(mesh);
        var finer = mesh;
        for (var far = mesh.FarDetail; far != null; far = far.FarDetail)
        {
            // Each step must drop at least a quarter of the triangles: from 100, at most 75 may
            // remain. Multiplying both sides keeps the test in whole numbers.
            Assert.True(far.TriangleCount * 4 <= finer.TriangleCount * 3, $"{name}: {far.TriangleCount} triangles against {finer.TriangleCount}");
            Assert.Equal(mesh.SubMeshCount, far.SubMeshCount);
            Assert.Equal(mesh.BlendShapeCount, far.BlendShapeCount);
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                // A sub-mesh with triangles must keep some and an empty one must stay empty, or a
                // material would vanish from the copy or appear where it was not.
                Assert.Equal(mesh.GetSubMesh(s).IndexCount > 0, far.GetSubMesh(s).IndexCount > 0);
            }

            // Where it stands and how big it is: a coarse copy may not move, shrink or swell visibly.
            var slack = 0.15f * mesh.BoundsRadius;
            AssertNear(mesh.BoundsMin, far.BoundsMin, slack, name);
            AssertNear(mesh.BoundsMax, far.BoundsMax, slack, name);
            // A tube of four sides keeps about half a round one's volume.
            Assert.InRange(MeshGeneratorTests.SignedVolume(far), volume * 0.5f, volume * 1.15f);
            // The share may rise by at most three points in a hundred over the full mesh, which
            // may itself have a few such triangles.
            Assert.InRange(WoundAgainstNormals(far), 0f, wound + 0.03f);
            finer = far;
        }
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Each_copy_hands_over_to_the_next_while_smaller_than_the_finer_one_did(string name)
    {
        // The pattern stops at the last copy, which has nothing to hand over to, so its
        // FarDetailPixels is not compared. A mesh with a single copy passes without a check.
        for (var mesh = Named(name); mesh.FarDetail is { FarDetail: not null } far; mesh = far)
        {
            // The limits must fall strictly, or the copy in between would have no range of sizes
            // left to be drawn at.
            Assert.True(far.FarDetailPixels < mesh.FarDetailPixels, $"{name}: {far.FarDetailPixels} after {mesh.FarDetailPixels}");
        }
    }

    [Theory]
    [InlineData(10f, 0.5f, 10f, 0.1f, 3, 150f)] // a wide slab with thin rims: the one-step copy reads the same from far up close
    [InlineData(1f, 1f, 1f, 0.15f, 2, Mesh.DefaultFarDetailPixels)] // a small block hands over as any mesh
    public void A_rounded_box_hands_over_by_the_size_of_its_rims(float x, float y, float z, float radius, int segments, float atLeast)
    {
        var box = Relay.Platform.Rendering.Meshes.RoundedBox(new Vector3(x, y, z), radius, segments);
        // The limit may lie anywhere from the given size to twice it, so 150 to 300 pixels for the
        // slab.
        Assert.InRange(box.FarDetailPixels, atLeast, atLeast * 2f);
        // The second hand-over comes at half the size of the first. Halving a float is exact here,
        // so no tolerance is needed.
        Assert.Equal(box.FarDetailPixels * 0.5f, box.FarDetail!.FarDetailPixels);
    }

    [Theory]
    [InlineData(BalloonMesh.SquashShape, 100f)]
    [InlineData(BalloonMesh.InflateShape, 100f)]
    [InlineData(BalloonMesh.SquashShape, 50f)]
    public void A_bent_far_copy_follows_the_renderers_weights(string shape, float weight)
    {
        var scene = new Scene();
        var r = scene.Create("Balloon").AddComponent<SkinnedMeshRenderer>();
        var mesh = BalloonMesh.Create();
        r.SharedMesh = mesh;
        r.SetBlendShapeWeight(mesh.GetBlendShapeIndex(shape), weight);
        // The bent full mesh is the reference. Comparing with the unbent bounds would let a copy
        // that ignores the weights pass for small bends.
        var (min, max) = Bounds(r.GetDeformedVertices());
        for (var far = mesh.FarDetail; far != null; far = far.FarDetail)
        {
            var positions = new Vector3[far.VertexCount];
            var normals = new Vector3[far.VertexCount];
            // Deform bends the given mesh by this renderer's weights and writes into the caller's
            // arrays, which are sized to that copy's vertex count.
            r.Deform(far, positions, normals);
            var (farMin, farMax) = Bounds(positions);
            AssertNear(min, farMin, 0.15f * mesh.BoundsRadius, far.Name);
            AssertNear(max, farMax, 0.15f * mesh.BoundsRadius, far.Name);
            // Blending shapes changes the length of normals, so they must come out at unit length
            // again, to within a thousandth.
            Assert.All(normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        }

        // Arrays of three do not fit the copy's vertices and are refused.
        Assert.Throws<ArgumentException>(() => r.Deform(mesh.FarDetail!, new Vector3[3], new Vector3[3]));
    }

    [Fact]
    public void A_far_copy_must_carry_the_same_blend_shapes_and_one_is_dropped_when_a_shape_is_added()
    {
        var sphere = Relay.Platform.Rendering.Meshes.Sphere(0.5f, 20, 12);
        // The copy is kept in a local because AddBlendShape below clears the sphere's own
        // reference to it.
        var far = sphere.FarDetail!;
        Assert.NotNull(far);

        // The player's hands add their shape to a sphere after it was made: its far copy would draw them unbent.
        sphere.AddBlendShape("Hips", new Vector3[sphere.VertexCount]);
        Assert.Null(sphere.FarDetail);
        // The sphere now has one shape and the copy has none, so they cannot be joined again.
        Assert.Throws<ArgumentException>(() => sphere.FarDetail = far);
        // Now both have one shape, but the names differ, so a matching count alone is not enough.
        far.AddBlendShape("Other", new Vector3[far.VertexCount]);
        Assert.Throws<ArgumentException>(() => sphere.FarDetail = far);
    }

    /// <summary>Share of triangles whose face disagrees with their vertex normals (a few on the rivals' cut pieces, where parts meet).</summary>
    private static float WoundAgainstNormals(Mesh mesh)
    {
        var wrong = 0;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            var face = Vector3.Cross(mesh.Vertices[mesh.Indices[t + 1]] - a, mesh.Vertices[mesh.Indices[t + 2]] - a);
            var n = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
            // Only the sign matters, so neither vector is normalized. A triangle without area
            // gives a dot product of zero and counts as wrong.
            wrong += Vector3.Dot(face, n) > 0f ? 0 : 1;
        }

        return (float)wrong / mesh.TriangleCount;
    }

    private static (Vector3 Min, Vector3 Max) Bounds(Vector3[] points)
    {
        // The limits start reversed so that the first point replaces both. An empty array would
        // return them that way.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }

    /// <summary>
    /// The slack bounds the straight distance between two corners, not each axis: 0.1 off on all
    /// three axes is already 0.17.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float slack, string name) =>
        Assert.True(Vector3.Distance(expected, actual) <= slack, $"{name}: {actual} against {expected} (within {slack})");
}
