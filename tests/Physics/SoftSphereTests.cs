/*
 * Checks how a SoftSphere turns the press of a SoftBodyCollider into squash and wobble weights.
 * Station sets up the usual scene: the balloon is a child of the solver's object, and the collider
 * hangs clear above it until a test lowers it. The weights change only as the scene is stepped
 * with the solver enabled, and they are also passed on to a mesh below the balloon.
 */
using System.Numerics;
using Relay.Platform.Physics;
using Relay.Platform.Rendering;

namespace Relay.Tests.Physics;

public class SoftSphereTests
{
    /// <summary>A balloon of radius 1 at the origin under a solver, and a runner's soft-body collider above it.</summary>
    private static (PhysicsFixture F, SoftBodySolver Solver, SoftSphere Balloon, SoftBodyCollider Hips) Station()
    {
        var f = new PhysicsFixture();
        var solverObject = f.Object("solver", Vector3.Zero);
        var solver = solverObject.AddComponent<SoftBodySolver>();
        var balloon = f.Object("balloon", Vector3.Zero, parent: solverObject.Transform).AddComponent<SoftSphere>();
        // Balloon and collider touch once their centres are 1 + 0.5 = 1.5 apart, so at a height of
        // 3 there is no press.
        var hips = f.Object("softBodyCollider", new Vector3(0f, 3f, 0f)).AddComponent<SoftBodyCollider>();
        hips.Radius = 0.5f;
        return (f, solver, balloon, hips);
    }

    [Fact]
    public void A_press_squashes_the_balloon_with_an_overshoot_and_a_wobble_that_dies_down()
    {
        var (f, _, balloon, hips) = Station();
        f.Step(10);
        Assert.Equal(0f, balloon.SquashWeight);
        Assert.Equal(0f, balloon.WobbleWeight);

        // The runner lands: its collider sinks a third of the radius into the balloon and stays.
        hips.Transform.Position = new Vector3(0f, 1.5f - 0.33f, 0f);
        // The peaks have to be caught while stepping, since the overshoot is gone once the balloon
        // has settled.
        var peakSquash = 0f;
        var peakWobble = 0f;
        for (var i = 0; i < 50; i++)
        {
            f.Step();
            peakSquash = MathF.Max(peakSquash, balloon.SquashWeight);
            peakWobble = MathF.Max(peakWobble, balloon.WobbleWeight);
        }

        Assert.InRange(peakSquash, 70f, 100f);
        Assert.InRange(peakWobble, 10f, 60f);
        f.Step(200);
        // A depth of 0.33 settles at a weight of 66, compared in whole numbers. The peak of at
        // least 70 above is thus a true overshoot.
        Assert.Equal(66f, balloon.SquashWeight, 0);
        Assert.True(balloon.WobbleWeight < 0.5f, $"still wobbling at {balloon.WobbleWeight}");

        // Released, it springs back to rest.
        hips.Object.SetActive(false);
        f.Step(250);
        Assert.True(balloon.SquashWeight < 0.5f, $"still squashed at {balloon.SquashWeight}");
    }

    [Fact]
    public void The_weights_drive_the_balloon_mesh_shapes_it_has_without_complaint()
    {
        var (f, _, balloon, hips) = Station();
        // The mesh has a squash shape but none for the wobble. The missing shape must be passed
        // over without an error in the log.
        var triangle = new Mesh("balloon", new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ }, new[] { 0, 1, 2 });
        triangle.AddBlendShape("squash", new[] { Vector3.Zero, Vector3.Zero, -Vector3.UnitY });
        var skin = f.Object("mesh", Vector3.Zero, parent: balloon.Transform).AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = triangle;

        hips.Transform.Position = new Vector3(0f, 1.2f, 0f);
        f.Step(20);
        Assert.True(balloon.SquashWeight > 0f);
        Assert.Equal(balloon.SquashWeight, skin.GetBlendShapeWeight(0));
        Assert.Equal(0, f.Scene.Log.ErrorCount);
    }

    /// <summary>
    /// Switching the solver off freezes the weights where they are; it does not bring them back to
    /// rest.
    /// </summary>
    [Fact]
    public void A_disabled_solver_leaves_its_balloons_as_they_are()
    {
        var (f, solver, balloon, hips) = Station();
        solver.Enabled = false;
        hips.Transform.Position = new Vector3(0f, 1.2f, 0f);
        f.Step(30);
        Assert.Equal(0f, balloon.SquashWeight);

        solver.Enabled = true;
        f.Step(5);
        // Read after only five steps, while the balloon is still on its way, so a solver that kept
        // running would change the value.
        var moving = balloon.SquashWeight;
        Assert.True(moving > 0f);

        solver.Enabled = false;
        f.Step(30);
        Assert.Equal(moving, balloon.SquashWeight);
    }

    [Fact]
    public void A_balloon_ignores_colliders_of_its_own_phase_and_without_a_solver_is_not_simulated()
    {
        var (f, _, balloon, hips) = Station();
        // With phase 199 on both sides the press is ignored, although the collider sinks 0.3 deep.
        hips.collisionPhase = 199;
        balloon.phase = 199;
        hips.Transform.Position = new Vector3(0f, 1.2f, 0f);
        f.Step(20);
        Assert.Equal(0f, balloon.SquashWeight);

        balloon.phase = -1;
        f.Step(20);
        Assert.True(balloon.SquashWeight > 0f);

        // Stands at the origin like the balloon, so the collider presses into it just as deeply;
        // only the missing solver above it keeps its weight at 0.
        var loose = f.Object("loose", Vector3.Zero).AddComponent<SoftSphere>();
        f.Step(20);
        Assert.Equal(0f, loose.SquashWeight);
        // Shape 0 is the squash and shape 1 the wobble.
        Assert.Equal(balloon.SquashWeight, balloon.GetBlendShapeWeight(0));
        Assert.Equal(balloon.WobbleWeight, balloon.GetBlendShapeWeight(1));
    }
}
