/*
 * Checks the runner's body from mesh to working character. The first two tests read the mesh
 * pieces directly and need no scene; the others build a RaceFixture, which is disposed when the
 * test ends, and look at the runner it holds or at one built into the same scene. Between them
 * they cover how the pieces fit around their pivots, the hips shape driven by blend shape 0, the
 * state a runner starts in, and whether a copied template refers to its own parts.
 */
using System.Numerics;
using QuorvelGames;
using Relay.Platform.Animation;
using Relay.Platform.Core;
using Relay.Platform.Physics;

namespace Relay.Tests.Racers;

public class RunnerModelTests
{
    /// <summary>
    /// Each piece is stored relative to its pivot, so its bounds are moved back by that pivot
    /// before they are merged and compared with the whole mesh.
    /// </summary>
    [Fact]
    public void The_pieces_put_back_on_their_pivots_make_up_the_whole_body()
    {
        var body = RunnerBodyMesh.Create();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var triangles = 0;
        // The loop relies on the order of RunnerPart: it takes Chest up to, but not including,
        // HandL. A part inserted before HandL joins the sum and must be a real, non-empty piece of
        // the body.
        for (var p = RunnerPart.Chest; p < RunnerPart.HandL; p++)
        {
            var piece = RunnerBodyParts.Get(p);
            Assert.True(piece.TriangleCount > 0, $"{p} is empty");
            // Blend shape 0 needs one delta for each vertex of the piece, because deltas are
            // matched to vertices by index.
            Assert.Equal(piece.VertexCount, piece.GetBlendShape(0).DeltaVertices.Length);
            min = Vector3.Min(min, piece.BoundsMin + RunnerBodyParts.Pivot(p));
            max = Vector3.Max(max, piece.BoundsMax + RunnerBodyParts.Pivot(p));
            triangles += piece.TriangleCount;
        }

        // The tolerance of 1e-4 absorbs the rounding left by taking a pivot off and adding it
        // back.
        Assert.True(Vector3.Distance(body.BoundsMin, min) < 1e-4f && Vector3.Distance(body.BoundsMax, max) < 1e-4f, $"{min}..{max} against {body.BoundsMin}..{body.BoundsMax}");

        // The hips also reach up under the chest, so the waist never shows a gap.
        Assert.True(triangles > body.TriangleCount);
    }

    [Fact]
    public void Legs_and_arms_hang_below_their_pivots()
    {
        foreach (var p in new[] { RunnerPart.LegL, RunnerPart.LegR, RunnerPart.ArmL, RunnerPart.ArmR })
        {
            var piece = RunnerBodyParts.Get(p);
            // Y = 0 is the pivot in these coordinates: a limb may rise less than 0.1 above its
            // joint and must reach more than 0.3 below it.
            Assert.True(piece.BoundsMax.Y < 0.1f && piece.BoundsMin.Y < -0.3f, $"{p}: {piece.BoundsMin} .. {piece.BoundsMax}");
            Assert.True(MathF.Abs(piece.BoundsCenter.X) < 0.05f, $"{p} is centred on its pivot");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Both_characters_swell_at_the_hips_with_the_body_weight(int character)
    {
        using var f = new RaceFixture();
        var model = f.Runner.Characters[character];
        var rig = model.animator.Rig!;
        // Bone.Count is the end marker, so the loop asks the rig for each bone from Body up to the
        // one before it.
        for (var b = Bone.Body; b < Bone.Count; b++)
        {
            Assert.NotNull(rig.Get(b));
        }

        var hips = model.blendShapeSetter.bodyMesh;
        model.blendShapeSetter.SetBlendShapeWeight(0, 0f);
        // The width is reduced to a number before the weight changes, so the comparison holds even
        // if the renderer reuses its vertex array.
        var slim = Width(hips.GetDeformedVertices());
        model.blendShapeSetter.SetBlendShapeWeight(0, 100f);
        var full = Width(hips.GetDeformedVertices());
        Assert.True(full > slim * 1.7f, $"hips {slim} -> {full}");
    }

    [Fact]
    public void A_new_runner_stands_still_with_one_hair_style_and_its_extras_hidden()
    {
        using var f = new RaceFixture();
        var r = f.Runner;
        Assert.Equal("Player", r.Object.Tag);
        Assert.True(r.stopped);
        Assert.Equal(Freeze.Rotation, r.rigidbody.Constraints);
        Assert.False(r.GetComponent<CapsuleCollider>()!.IsTrigger);
        // Single with a condition demands exactly one match, so both no active hair style and two
        // at once fail.
        Assert.Single(r.hairStyles, h => h.ActiveSelf);
        Assert.False(r.softBodyCollider.ActiveSelf);
        Assert.False(r.indicator.ActiveSelf);
        Assert.False(r.CrownObject.ActiveSelf);
        Assert.False(r.collectableTemplate.ActiveSelf);
        Assert.NotNull(r.collectableTemplate.GetComponent<Rigidbody>());
        Assert.All(r.particles, p => Assert.False(p.IsPlaying));
        Assert.Equal(1f, r.recoveryTime);
        Assert.Single(r.Characters, c => c.modelTransform.Object.ActiveSelf);
    }

    [Fact]
    public void A_waiting_runner_sits_until_it_is_launched()
    {
        using var f = new RaceFixture();
        var r = f.Waiting(new Vector3(0f, 0f, 30f));
        // Switching the object off and on sends it through being disabled and enabled again; the
        // sitting pose has to hold after that too.
        r.Object.SetActive(false);
        r.Object.SetActive(true);
        Assert.Equal("Sit", r.CurrentAnimator.CurrentStateName);
        // Half a second of running must not shift it at all: the position is compared exactly,
        // without a tolerance.
        f.RunSeconds(0.5f);
        Assert.Equal(new Vector3(0f, 0f, 30f), r.Transform.Position);
    }

    [Fact]
    public void A_runner_built_as_a_template_copies_into_a_working_runner()
    {
        using var f = new RaceFixture();
        var template = f.Scene.CreateTemplate("Station");
        // The runner is built under the template's transform, so copying the template copies the
        // whole runner with it.
        var original = PlayerRunnerBuilder.Build(f.Scene, template.Transform, "Waiting");
        var copy = f.Scene.Instantiate(template).GetComponentInChildren<PlayerController>()!;
        Assert.NotSame(original, copy);
        // References held by the copy must lead to the copy's own objects. One still pointing at
        // the template would animate or move the wrong runner.
        Assert.Same(copy.Object, copy.rigidbody.Object);
        Assert.True(IsUnder(copy.ButtStateAnimation.Transform, copy.Transform));
        Assert.True(IsUnder(copy.Characters[0].modelTransform, copy.Transform));
        Assert.True(IsUnder(copy.Characters[0].blendShapeSetter.bodyMesh.Transform, copy.Transform));

        // Not the main runner: it announced M when it was created, and now L.
        var captions = f.Captions<ButtStateAnimation>(copy).Count;
        // A weight of 50 takes the state to L, and the count taken just before must grow by
        // exactly one caption.
        copy.BodyWeight = 50f;
        copy.CheckButtstate();
        Assert.Equal(ButtState.L, copy.buttState);
        Assert.Equal(captions + 1, f.Captions<ButtStateAnimation>(copy).Count);
        // The template's own runner must stay silent; a caption here would mean that the copy
        // announces through the original.
        Assert.Empty(f.Captions<ButtStateAnimation>(original));
    }

    /// <summary>
    /// Climbs the parents starting from t itself, so a transform counts as being under itself.
    /// Passing the topmost parent ends the climb with false.
    /// </summary>
    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Extent along X over all vertices. An empty array would give negative infinity, so callers
    /// pass a mesh that has vertices.
    /// </summary>
    private static float Width(Vector3[] vertices)
    {
        var min = float.MaxValue;
        var max = float.MinValue;
        foreach (var v in vertices)
        {
            min = MathF.Min(min, v.X);
            max = MathF.Max(max, v.X);
        }

        return max - min;
    }
}
