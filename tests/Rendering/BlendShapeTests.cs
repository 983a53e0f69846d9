/*
 * Checks how a skinned renderer turns blend shape weights into a deformed mesh, first on tiny
 * meshes whose results can be worked out by hand, then on the real runner body and balloon.
 * Weights belong to the renderer while the mesh is shared, so the tests set weights, read the
 * deformed vertices back and confirm that the mesh and other renderers stay untouched. Width, Top
 * and Bottom reduce a vertex array to one measure for comparing shapes.
 */
using System.Numerics;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Logging;
using Relay.Platform.Rendering;

namespace Relay.Tests.Rendering;

public class BlendShapeTests
{
    /// <summary>Two vertices; shape 0 moves the first along x, shape 1 the second along y (with a normal change).</summary>
    private static Mesh TwoShapeMesh()
    {
        // Three vertices make the single triangle. The third has zero deltas in both shapes and
        // stays where it is.
        var mesh = new Mesh(
            "Fixture",
            new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ },
            new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            new[] { 0, 2, 1 });
        mesh.AddBlendShape("A", new[] { new Vector3(2f, 0f, 0f), Vector3.Zero, Vector3.Zero });
        // At full weight the normal of vertex 1 becomes (0, 1, 0) + (1, -1, 0) = (1, 0, 0), a
        // result that is easy to tell from the starting normal.
        mesh.AddBlendShape("B", new[] { Vector3.Zero, new Vector3(0f, 4f, 0f), Vector3.Zero }, new[] { Vector3.Zero, new Vector3(1f, -1f, 0f), Vector3.Zero });
        return mesh;
    }

    /// <summary>
    /// Gives the renderer its mesh before returning it, since weights are set by shape index and
    /// need the mesh's shapes to exist.
    /// </summary>
    private static SkinnedMeshRenderer Attach(Scene scene, Mesh mesh)
    {
        var r = scene.Create("Skinned").AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = mesh;
        return r;
    }

    /// <summary>
    /// A weight is a percentage of the shape's delta: for A, 50 gives 2 x 0.5 = 1 and 150 gives 3;
    /// for B, 25 gives 4 x 0.25 = 1. Negative weights push the other way, so -20 on A gives -0.4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(50f, 0f, 1f, 0f)]
    [InlineData(100f, 0f, 2f, 0f)]
    [InlineData(-20f, 0f, -0.4f, 0f)]
    [InlineData(150f, 25f, 3f, 1f)]
    [InlineData(0f, -50f, 0f, -2f)]
    public void Weights_move_vertices_proportionally_and_are_kept_unclamped(float a, float b, float firstX, float secondY)
    {
        var scene = new Scene();
        var r = Attach(scene, TwoShapeMesh());
        r.SetBlendShapeWeight(0, a);
        r.SetBlendShapeWeight(1, b);

        Assert.Equal(a, r.GetBlendShapeWeight(0));
        Assert.Equal(b, r.GetBlendShapeWeight(1));
        var v = r.GetDeformedVertices();
        Assert.Equal(firstX, v[0].X, 5);
        Assert.Equal(secondY, v[1].Y, 5);
    }

    [Fact]
    public void The_deformed_shape_is_recomputed_only_after_a_weight_changes()
    {
        var scene = new Scene();
        var mesh = TwoShapeMesh();
        var r = Attach(scene, mesh);
        r.SetBlendShapeWeight(1, 100f);
        var first = r.GetDeformedVertices();
        // The starting position (1, 0, 0) plus the full delta (0, 4, 0).
        Assert.Equal(new Vector3(1f, 4f, 0f), first[1]);
        Assert.Equal(Vector3.Normalize(new Vector3(1f, 0f, 0f)), r.GetDeformedNormals()[1]);
        var version = r.DeformVersion;

        // Setting the weight it already has must not count as a change: the version stays and the
        // same array comes back, so nothing is recomputed.
        r.SetBlendShapeWeight(1, 100f);
        Assert.Equal(version, r.DeformVersion);
        Assert.Same(first, r.GetDeformedVertices());

        // A real change must give a new version; 25 percent of 4 then puts the vertex at Y = 1.
        r.SetBlendShapeWeight(1, 25f);
        Assert.NotEqual(version, r.DeformVersion);
        Assert.Equal(1f, r.GetDeformedVertices()[1].Y, 5);

        // The shared mesh itself never moves.
        Assert.Equal(Vector3.UnitX, mesh.Vertices[1]);
    }

    [Fact]
    public void A_missing_shape_logs_an_error_and_reads_as_zero()
    {
        var scene = new Scene();
        var r = Attach(scene, TwoShapeMesh());
        // The mesh has shapes 0 and 1 only. An index past the end must not throw, and the weight
        // of 40 must not be stored.
        r.SetBlendShapeWeight(5, 40f);
        Assert.Equal(0f, r.GetBlendShapeWeight(5));
        Assert.True(scene.Log.Contains("has no blend shape 5", LogLevel.Error));
    }

    [Fact]
    public void Switching_between_two_meshes_keeps_the_shapes_both_have_and_allocates_nothing_after_the_first_switch()
    {
        // A pooled balloon takes its squashing mesh at each build and its look back when it is returned.
        var scene = new Scene();
        var two = TwoShapeMesh();
        // Another vertex count, so the deformed shape's arrays take turns too.
        var one = new Mesh("One", new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.One }, new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY }, new[] { 0, 2, 1 });
        // Shape A moves vertex 0 by 1 here but by 2 in the other mesh, so the same weight of 30
        // gives 0.3 on one and 0.6 on the other and shows which mesh was deformed.
        one.AddBlendShape("A", new[] { new Vector3(1f, 0f, 0f), Vector3.Zero, Vector3.Zero, Vector3.Zero });
        var r = Attach(scene, two);
        r.SetBlendShapeWeight(0, 30f);
        r.SetBlendShapeWeight(1, 60f);

        // Weights carry over by index: shape 0 exists in both meshes and keeps its 30, while the
        // 60 on shape 1 is dropped with the shape.
        r.SharedMesh = one;
        Assert.Equal(1, r.BlendShapeCount);
        Assert.Equal(30f, r.GetBlendShapeWeight(0));
        Assert.Equal(0f, r.GetBlendShapeWeight(1));

        // Back on two shapes, the second starts from nothing, as it would on a fresh array.
        r.SharedMesh = two;
        Assert.Equal(30f, r.GetBlendShapeWeight(0));
        Assert.Equal(0f, r.GetBlendShapeWeight(1));
        // This weight must be lost at the first switch in the loop; the zero checked afterwards
        // shows that it doesn't come back with the two-shape mesh.
        r.SetBlendShapeWeight(1, 80f);

        // The counter covers this thread only. No deformed vertices have been read in this test so
        // far, so zero bytes means that the arrays were ready from the mesh switches above.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Results are kept in locals and checked after the loop, so that the assertions can't add
        // allocations to the measured part.
        float onOne = 0f, onTwo = 0f;
        for (var i = 0; i < 10; i++)
        {
            r.SharedMesh = one;
            onOne = r.GetDeformedVertices()[0].X;
            r.SharedMesh = two;
            onTwo = r.GetDeformedVertices()[0].X;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(30f, r.GetBlendShapeWeight(0));
        Assert.Equal(0f, r.GetBlendShapeWeight(1));
        Assert.Equal(3, r.GetDeformedVertices().Length);
        Assert.Equal(0.3f, onOne, 5);
        Assert.Equal(0.6f, onTwo, 5);

        // Having no mesh clears the weights: shape 0 reads zero on return, whereas a direct switch
        // between meshes kept its 30.
        r.SharedMesh = null;
        Assert.Equal(0, r.BlendShapeCount);
        r.SharedMesh = two;
        Assert.Equal(0f, r.GetBlendShapeWeight(0));
    }

    [Fact]
    public void Copies_of_a_template_keep_their_own_weights()
    {
        var scene = new Scene();
        var template = scene.CreateTemplate("Runner");
        var original = template.AddComponent<SkinnedMeshRenderer>();
        original.SharedMesh = TwoShapeMesh();
        original.SetBlendShapeWeight(0, 42f);
        scene.Begin();

        var copy = scene.Instantiate(template).GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(42f, copy.GetBlendShapeWeight(0));
        // The copy takes over the weight but shares the mesh itself, so only the weights and the
        // deformed result are separate for each renderer.
        Assert.Same(original.SharedMesh, copy.SharedMesh);

        copy.SetBlendShapeWeight(0, 90f);
        Assert.Equal(42f, original.GetBlendShapeWeight(0));
        // From the same delta of 2, the copy gets 2 x 0.9 = 1.8 and the template keeps 2 x 0.42 =
        // 0.84.
        Assert.Equal(1.8f, copy.GetDeformedVertices()[0].X, 5);
        Assert.Equal(0.84f, original.GetDeformedVertices()[0].X, 5);
    }

    [Fact]
    public void The_runner_body_widens_at_the_hips_and_keeps_its_head()
    {
        var scene = new Scene();
        var r = Attach(scene, RunnerBodyMesh.Create());
        Assert.Equal(RunnerBodyMesh.HipsShape, r.SharedMesh!.GetBlendShape(0).Name);

        // These local functions read the deformed vertices on each call, so they measure the
        // weight set at that moment. The hips are taken from a band 0.06 high around HipHeight.
        float HipWidth() => Width(r.GetDeformedVertices(), RunnerBodyMesh.HipHeight - 0.03f, RunnerBodyMesh.HipHeight + 0.03f);
        float HeadWidth() => Width(r.GetDeformedVertices(), 1.5f, 1.7f);

        var slimHips = HipWidth();
        var head = HeadWidth();
        r.SetBlendShapeWeight(0, 100f);
        Assert.InRange(HipWidth() / slimHips, 1.8f, 2.2f);
        Assert.Equal(head, HeadWidth(), 4);

        r.SetBlendShapeWeight(0, 42f);
        // Growth is proportional: if full weight roughly doubles the hips, 42 percent makes them
        // about 1.42 times as wide.
        Assert.InRange(HipWidth() / slimHips, 1.3f, 1.5f);
    }

    [Fact]
    public void The_balloon_squashes_flat_and_wide_on_shape_one()
    {
        var scene = new Scene();
        var r = Attach(scene, BalloonMesh.Create());
        var mesh = r.SharedMesh!;
        Assert.Equal(BalloonMesh.SquashShape, mesh.GetBlendShape(1).Name);

        var top = Top(r.GetDeformedVertices());
        var width = Width(r.GetDeformedVertices(), 0f, 10f);
        // Shape 0 is set to zero first, so that only the squash on shape 1 is measured.
        r.SetBlendShapeWeight(0, 0f);
        r.SetBlendShapeWeight(1, 50f);
        Assert.True(Top(r.GetDeformedVertices()) < top * 0.8f);
        Assert.True(Width(r.GetDeformedVertices(), 0f, 10f) > width * 1.1f);
        // The underside has to stay at Y = 0, so the balloon flattens down onto its base instead
        // of shrinking towards its middle.
        Assert.Equal(0f, Bottom(r.GetDeformedVertices()), 3);

        r.SetBlendShapeWeight(1, 0f);
        r.SetBlendShapeWeight(0, 100f);
        Assert.True(Top(r.GetDeformedVertices()) > top * 1.2f);
    }

    /// <summary>
    /// Extent along X of the vertices whose height lies in the band, both limits included. With no
    /// vertex in the band the result is negative infinity, so the band must cross the mesh's
    /// vertices.
    /// </summary>
    private static float Width(Vector3[] vertices, float minY, float maxY)
    {
        var min = float.MaxValue;
        var max = float.MinValue;
        foreach (var v in vertices)
        {
            if (v.Y >= minY && v.Y <= maxY)
            {
                min = MathF.Min(min, v.X);
                max = MathF.Max(max, v.X);
            }
        }

        return max - min;
    }

    private static float Top(Vector3[] vertices)
    {
        var top = float.MinValue;
        foreach (var v in vertices)
        {
            top = MathF.Max(top, v.Y);
        }

        return top;
    }

    private static float Bottom(Vector3[] vertices)
    {
        var bottom = float.MaxValue;
        foreach (var v in vertices)
        {
            bottom = MathF.Min(bottom, v.Y);
        }

        return bottom;
    }
}
