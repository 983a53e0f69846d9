/*
 * Checks how rigid bodies move: free flight, resting and sliding contacts, frozen axes, forces,
 * kinematic bodies and repeatability. Each test builds its own PhysicsFixture, adds colliders and
 * bodies, advances the world with Step, and compares positions and velocities with values worked
 * out by hand. No scene is shared between tests, so a result depends only on the setup and steps
 * inside its own method. The figures rest on a fixed step of 0.02 seconds: five steps at speed 5
 * cover 0.5 units. A change to that step would shift many of them.
 */
using System.Numerics;
using Relay.Platform.MathX;
using Relay.Platform.Physics;
using Relay.Platform.Time;

namespace Relay.Tests.Physics;

public class BodyMotionTests
{
    /// <summary>
    /// Each row holds shape, speed and the tiles' build order. In the test's switch only "ball" and
    /// "crate" have their own arms; any other name, "capsule" included, becomes a runner.
    /// </summary>
    public static TheoryData<string, float, bool> RunnerShapes => new()
    {
        { "capsule", 4f, false },
        { "capsule", 9f, true },
        { "capsule", 15f, false },
        { "capsule", 15f, true },
        { "ball", 15f, true },
        { "crate", 15f, false },
        { "crate", 15f, true },
    };

    [Fact]
    public void A_body_under_a_parent_keeps_moving_in_the_world_after_the_parent_moves_or_turns()
    {
        var f = new PhysicsFixture();
        var holder = f.Object("holder", Vector3.Zero);
        var ball = f.Object("ball", Vector3.Zero, parent: holder.Transform);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = ball.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 5f);
        f.Step(5);
        Assert.Equal(0.5f, body.Transform.Position.Z, 4);

        // Velocity is held in world space: moving the parent carries the ball 10 along x, and the
        // next step still adds 5 * 0.02 = 0.1 to z, giving 0.6.
        holder.Transform.Position = new Vector3(10f, 0f, 0f);
        f.Step();
        AssertNear(new Vector3(10f, 0f, 0.6f), body.Transform.Position);

        holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // The turn itself swings the ball around the holder, so its position is read after the
        // turn. The step must then add 0.1 along world z, not along the holder's turned axis.
        var turned = body.Transform.Position;
        f.Step();
        AssertNear(turned + new Vector3(0f, 0f, 0.1f), body.Transform.Position);
    }

    /// <summary>
    /// One tolerance covers the whole offset, not each axis. A NaN in either vector makes the
    /// comparison false, so the assertion fails.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_falling_runner_lands_on_a_box_and_rests_on_its_top()
    {
        var f = new PhysicsFixture();
        f.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var runner = f.Runner("runner", new Vector3(0f, 3f, 0f));

        f.Step(100);
        Assert.Equal(0f, runner.Position.Y, 3);
        Assert.True(MathF.Abs(runner.Velocity.Y) < 0.25f, $"vertical speed {runner.Velocity.Y}");

        // And it stays there: no creeping in or out over a long rest.
        var rest = runner.Position;
        // These 5 seconds are compared with the settled position, not with zero, so a small
        // constant sink passes but a drift that adds up each step does not.
        f.Step(250);
        Assert.Equal(rest.Y, runner.Position.Y, 4);
        Assert.Equal(rest.X, runner.Position.X, 5);
        Assert.Equal(rest.Z, runner.Position.Z, 5);
    }

    [Theory]
    [MemberData(nameof(RunnerShapes))]
    public void A_body_runs_along_adjacent_tiles_without_bumps_or_falling_through(string shape, float speed, bool backToFront)
    {
        var f = new PhysicsFixture();
        f.Tiles(40, backToFront: backToFront);
        var body = shape switch
        {
            "ball" => f.Ball("ball", new Vector3(0f, 0.5f, 1f)),
            "crate" => f.Crate("crate", new Vector3(0f, 0.5f, 1f), new Vector3(0.8f, 1f, 0.8f)),
            _ => f.Runner("runner", new Vector3(0f, 0f, 1f)),
        };
        body.Object.AddComponent<ForwardDriver>().Speed = speed;

        // Twenty steps let the contact settle before anything is measured. The height reached is
        // the baseline, since a runner's origin rests at 0 but the ball's and crate's centres rest
        // at 0.5.
        f.Step(20);
        var restY = body.Position.Y;
        var lowest = restY;
        var highest = restY;
        var lastZ = body.Position.Z;
        var minStride = float.MaxValue;
        while (body.Position.Z < 190f)
        {
            f.Step();
            lowest = MathF.Min(lowest, body.Position.Y);
            highest = MathF.Max(highest, body.Position.Y);
            minStride = MathF.Min(minStride, body.Position.Z - lastZ);
            lastZ = body.Position.Z;
            // Ends the loop if the body is blocked. The slowest row moves 4 * 0.02 = 0.08 a step
            // and needs about 2,360 steps from z = 1 to 190, well under the limit.
            Assert.True(f.Scene.Clock.PhysicsStepCount < 5000, "the body stopped moving forward");
        }

        Assert.True(highest - lowest < 1e-3f, $"height varied by {highest - lowest} (from {lowest} to {highest})");
        Assert.Equal(0f, body.Position.X, 4);

        // Friction takes a little off each step before the driver restores the speed; no seam stops it.
        Assert.True(minStride > speed * Clock.FixedStep * 0.95f, $"slowest step covered {minStride}");
    }

    [Fact]
    public void A_ball_dropped_on_a_ramp_slides_down_and_off_its_low_end()
    {
        var f = new PhysicsFixture();

        // A 10-unit ramp turned 30 degrees about x: its top faces up and towards +z, so it falls that way.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30f * Rotations.Deg2Rad);
        f.Box("ramp", new Vector3(0f, 0f, 0f), new Vector3(4f, 0.5f, 10f), tilt);
        f.Box("floor", new Vector3(0f, -10f, 0f), new Vector3(40f, 1f, 40f));
        var ball = f.Ball("ball", new Vector3(0f, 3.5f, 2f), 0.4f);

        var highest = float.MinValue;
        for (var i = 0; i < 150; i++)
        {
            f.Step();
            highest = MathF.Max(highest, ball.Position.Y);
        }

        // The ramp's low end lies near z = 5 * cos 30 + 0.25 * sin 30 = 4.46, so passing 5 shows
        // that the ball has left it. The floor's top is at -9.5, and the radius of 0.4 puts the
        // resting centre at -9.1.
        Assert.True(ball.Position.Z > 5f, $"the ball is still at z {ball.Position.Z}");
        Assert.Equal(-9.1f, ball.Position.Y, 2);
        Assert.True(highest <= 3.5f, "the ramp threw the ball upwards");
        Assert.Equal(0f, ball.Position.X, 3);
    }

    [Fact]
    public void A_runner_driven_up_a_ramp_follows_its_surface_and_leaves_at_the_top()
    {
        var f = new PhysicsFixture();
        f.Tiles(2);

        // The ramp starts at z = 10 level with the tiles and climbs 20 degrees towards +z.
        var angle = 20f * Rotations.Deg2Rad;
        var length = 8f;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        var along = Vector3.Transform(Vector3.UnitZ, tilt);
        // Puts the low edge of the ramp's top face at y = 0, z = 10. Half the length along the
        // slope reaches the middle, and half the thickness against the surface normal sinks the
        // centre; without that shift the runner would meet a ledge.
        var centre = new Vector3(0f, 0f, 10f) + (along * (length / 2f)) - (up * 0.25f);
        f.Box("ramp", centre, new Vector3(3f, 0.5f, length), tilt);
        var runner = f.Runner("runner", new Vector3(0f, 0f, 2f));
        runner.Object.AddComponent<ForwardDriver>().Speed = 6f;

        var topZ = 10f + (length * MathF.Cos(angle));
        var topY = length * MathF.Sin(angle);
        var highest = 0f;
        // The step limit ends the loop if the runner sticks, so the first assertion afterwards is
        // needed to tell a finished climb from a timeout.
        while (runner.Position.Z < topZ + 3f && f.Scene.Clock.PhysicsStepCount < 500)
        {
            f.Step();
            highest = MathF.Max(highest, runner.Position.Y);
        }

        Assert.True(runner.Position.Z >= topZ + 3f, $"stuck at z {runner.Position.Z}");
        Assert.True(highest > topY - 0.1f, $"reached only y {highest}, the top is at {topY}");
        Assert.True(highest < topY + 1.5f, $"flew up to y {highest}");
    }

    [Fact]
    public void A_body_dropped_onto_the_top_of_a_sphere_rests_there()
    {
        var f = new PhysicsFixture();
        f.Sphere("boulder", Vector3.Zero, 2f);
        var crate = f.Crate("crate", new Vector3(0f, 4f, 0f), new Vector3(1f, 1f, 1f));

        // The boulder's top is at 2 and the crate's half height is 0.5, hence 2.5. The balance is
        // unstable, so a contact normal leaning sideways would show up as drift in x or z.
        f.Step(200);
        Assert.Equal(2.5f, crate.Position.Y, 3);
        Assert.Equal(0f, crate.Position.X, 4);
        Assert.Equal(0f, crate.Position.Z, 4);
    }

    [Theory]
    [InlineData(Freeze.PositionX)]
    [InlineData(Freeze.PositionY)]
    [InlineData(Freeze.PositionZ)]
    [InlineData(Freeze.PositionX | Freeze.PositionZ)]
    [InlineData(Freeze.Position)]
    public void A_frozen_axis_is_kept_by_velocity_gravity_and_contacts(Freeze freeze)
    {
        var f = new PhysicsFixture();

        // The box overlaps the ball's start, so contacts push in every direction the ball is free to go.
        f.Box("wall", new Vector3(0.6f, 0.6f, 0.6f), new Vector3(1f, 1f, 1f));
        var ball = f.Ball("ball", new Vector3(0f, 0f, 0f), 0.5f);
        ball.Constraints = freeze;
        ball.Velocity = new Vector3(-2f, 3f, -1f);
        var start = ball.Position;

        f.Step(30);
        var p = ball.Position;
        // Each line checks both ways: a frozen axis must hold its exact starting value, with no
        // tolerance, and a free axis must have changed.
        Assert.Equal((freeze & Freeze.PositionX) != 0, p.X == start.X);
        Assert.Equal((freeze & Freeze.PositionY) != 0, p.Y == start.Y);
        Assert.Equal((freeze & Freeze.PositionZ) != 0, p.Z == start.Z);
    }

    [Fact]
    public void Frozen_rotation_axes_keep_their_angle_and_free_ones_turn()
    {
        var f = new PhysicsFixture();
        var ball = f.Ball("ball", Vector3.Zero);
        ball.UseGravity = false;
        // Drag would slow the spin, and the quarter turn expected below needs a constant rate: pi
        // radians per second for 25 steps, or 0.5 seconds.
        ball.AngularDrag = 0f;
        ball.Constraints = Freeze.RotationX | Freeze.RotationZ;
        ball.AngularVelocity = new Vector3(5f, MathF.PI, 5f);

        f.Step(25);
        var turned = ball.Rotation;
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.5f);
        // A quaternion and its negative are the same rotation, so the sign is dropped. The dot is
        // the cosine of half the angle between them, so 0.9999 allows about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, expected)) > 0.9999f, $"rotation {turned}");
        Assert.Equal(0f, ball.AngularVelocity.X);
        Assert.Equal(0f, ball.AngularVelocity.Z);
    }

    /// <summary>
    /// An impulse of 3 gives 3 / 4 = 0.75 or 3 / 0.5 = 6, while a velocity change gives 3 at both
    /// masses.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 4f, 3f)]
    [InlineData(ForceMode.Impulse, 4f, 0.75f)]
    [InlineData(ForceMode.Impulse, 0.5f, 6f)]
    [InlineData(ForceMode.VelocityChange, 0.5f, 3f)]
    public void Velocity_changes_ignore_the_mass_and_impulses_are_divided_by_it(ForceMode mode, float mass, float expectedSpeed)
    {
        var f = new PhysicsFixture();
        var ball = f.Ball("ball", Vector3.Zero);
        ball.UseGravity = false;
        ball.Mass = mass;
        ball.AddForce(new Vector3(0f, 0f, 3f), mode);

        // Both modes act at once, so the speed is read before any step. Fifty steps last one
        // second, which makes the distance equal to the speed.
        Assert.Equal(expectedSpeed, ball.Velocity.Z, 5);
        f.Step(50);
        Assert.Equal(expectedSpeed, ball.Position.Z, 3);
    }

    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.5f)]
    [InlineData(ForceMode.Acceleration, 2f, 1f)]
    public void Forces_and_accelerations_act_over_one_step(ForceMode mode, float mass, float expectedSpeed)
    {
        var f = new PhysicsFixture();
        var ball = f.Ball("ball", Vector3.Zero);
        ball.UseGravity = false;
        ball.Mass = mass;
        ball.AddForce(new Vector3(50f, 0f, 0f), mode);
        // These modes wait for the next step, where a force gives 50 * 0.02 / 2 = 0.5 and an
        // acceleration gives 1. The second step must add nothing, which shows that the push is
        // used only once.
        Assert.Equal(0f, ball.Velocity.X);

        f.Step();
        Assert.Equal(expectedSpeed, ball.Velocity.X, 4);
        f.Step();
        Assert.Equal(expectedSpeed, ball.Velocity.X, 4);
    }

    [Fact]
    public void Gravity_is_settable_on_the_world()
    {
        var f = new PhysicsFixture();
        f.Physics.Gravity = new Vector3(0f, 0f, 5f);
        var ball = f.Ball("ball", Vector3.Zero);
        f.Step(50);
        // One second at 5 units per second squared gives speed 5. The exact zero in y shows that
        // the new vector replaces the default gravity instead of adding to it.
        Assert.Equal(5f, ball.Velocity.Z, 3);
        Assert.Equal(0f, ball.Position.Y);
    }

    [Fact]
    public void Bad_values_are_refused_with_a_log_line()
    {
        var f = new PhysicsFixture();
        var ball = f.Ball("ball", Vector3.Zero);
        // A valid speed goes in first, so there is a state for the three refused values to leave
        // untouched. Each refusal writes one error.
        ball.Velocity = new Vector3(1f, 0f, 0f);
        ball.Velocity = new Vector3(float.NaN, 0f, 0f);
        ball.AddForce(new Vector3(float.PositiveInfinity, 0f, 0f), ForceMode.Impulse);
        ball.Mass = -2f;

        Assert.Equal(new Vector3(1f, 0f, 0f), ball.Velocity);
        Assert.Equal(1f, ball.Mass);
        Assert.Equal(3, f.Scene.Log.ErrorCount);
    }

    [Fact]
    public void A_kinematic_body_moves_only_by_code_and_carries_a_resting_body_without_pushing_it()
    {
        var f = new PhysicsFixture();
        var platform = f.Crate("platform", new Vector3(0f, -0.5f, 0f), new Vector3(6f, 1f, 6f));
        platform.IsKinematic = true;
        platform.Velocity = new Vector3(0f, 0f, 10f);
        platform.AddForce(new Vector3(0f, 100f, 0f), ForceMode.VelocityChange);
        var ball = f.Ball("ball", new Vector3(0f, 2f, 0f));

        f.Step(60);
        Assert.Equal(new Vector3(0f, -0.5f, 0f), platform.Position);
        Assert.Equal(0.5f, ball.Position.Y, 3);

        // Moved by code from below, the platform lifts the ball out of it but gives it no speed.
        platform.MovePosition(new Vector3(0f, 0f, 0f));
        // The platform's top rises from 0 to 0.5, so the step has to lift the ball's centre from
        // 0.5 to 1. That correction may change the position only, not the velocity.
        f.Step();
        Assert.Equal(new Vector3(0f, 0f, 0f), platform.Position);
        Assert.Equal(1f, ball.Position.Y, 3);
        Assert.True(ball.Velocity.Y <= 0f, $"the platform threw the ball up at {ball.Velocity.Y}");
    }

    [Fact]
    public void A_kinematic_body_made_dynamic_falls_from_rest()
    {
        var f = new PhysicsFixture();
        var runner = f.Runner("waiting", new Vector3(0f, 5f, 0f));
        runner.IsKinematic = true;
        f.Step(20);
        Assert.Equal(5f, runner.Position.Y);

        runner.IsKinematic = false;
        // The same kind of push that a kinematic body ignores works here because the body is
        // dynamic again. With nothing below it, it then falls freely.
        runner.AddForce(new Vector3(0f, 9f, 9f), ForceMode.VelocityChange);
        f.Step();
        Assert.True(runner.Position.Y > 5f && runner.Position.Z > 0f);
        f.Step(200);
        Assert.True(runner.Position.Y < -20f);
    }

    [Fact]
    public void Colliders_on_children_move_with_the_body_and_code_can_place_the_body()
    {
        var f = new PhysicsFixture();
        f.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var root = f.Object("runner", new Vector3(0f, 3f, 0f));
        var body = root.AddComponent<Rigidbody>();
        // The position given is in world space, so the feet sit 0.5 above the root. With a radius
        // of 0.5 the sphere's lowest point meets the root's origin, which is why the root rests at
        // y = 0.
        var feet = f.Object("feet", new Vector3(0f, 3.5f, 0f), parent: root.Transform);
        feet.AddComponent<SphereCollider>().Radius = 0.5f;
        Assert.Same(body, feet.GetComponent<SphereCollider>()!.Rigidbody);

        f.Step(100);
        Assert.Equal(0f, root.Transform.Position.Y, 3);

        // Code teleports the body (as the steering does): the next step starts from there.
        root.Transform.Position = new Vector3(2f, 0f, 1f);
        f.Step(5);
        Assert.Equal(2f, root.Transform.Position.X, 4);
        Assert.Equal(1f, root.Transform.Position.Z, 4);
        Assert.Equal(0f, root.Transform.Position.Y, 3);

        // Without its body the collider is static: it stays put.
        body.Enabled = false;
        Assert.Null(feet.GetComponent<SphereCollider>()!.Rigidbody);
    }

    [Fact]
    public void Two_dynamic_bodies_do_not_end_up_inside_each_other()
    {
        var f = new PhysicsFixture();
        f.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var a = f.Ball("a", new Vector3(-3f, 0.5f, 0f));
        var b = f.Ball("b", new Vector3(3f, 0.5f, 0f));
        a.Velocity = new Vector3(4f, 0f, 0f);
        b.Velocity = new Vector3(-4f, 0f, 0f);

        f.Step(100);
        var gap = Vector3.Distance(a.Position, b.Position);
        // Balls of radius 0.5 touch at centres 1 apart, so 0.02 of overlap is allowed. The gap
        // alone would miss balls that crossed and drew apart again, so neither may still be
        // travelling in its first direction.
        Assert.True(gap > 0.98f, $"centres {gap} apart");
        Assert.True(a.Velocity.X <= 0.01f && b.Velocity.X >= -0.01f, "they passed through each other");
    }

    [Fact]
    public void The_same_inputs_give_bit_identical_motion()
    {
        // Builds a whole new world on each call and, being static, captures nothing from the test,
        // so the runs are independent at this level.
        static List<Vector3> Run()
        {
            var f = new PhysicsFixture();
            f.Tiles(10);
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f);
            f.Box("ramp", new Vector3(0f, 0.5f, 30f), new Vector3(3f, 0.5f, 6f), tilt);
            f.Sphere("boulder", new Vector3(0.4f, 0f, 20f), 0.8f);
            var runner = f.Runner("runner", new Vector3(0f, 2f, 0f));
            runner.Object.AddComponent<ForwardDriver>().Speed = 9f;
            var ball = f.Ball("ball", new Vector3(0.3f, 4f, 6f));
            ball.Velocity = new Vector3(0.5f, 0f, 7f);
            var path = new List<Vector3>();
            for (var i = 0; i < 300; i++)
            {
                f.Step();
                path.Add(runner.Position);
                path.Add(ball.Position);
            }

            return path;
        }

        var first = Run();
        var second = Run();
        Assert.Equal(first.Count, second.Count);
        for (var i = 0; i < first.Count; i++)
        {
            // Samples alternate between runner and ball, so an odd index is the ball and half the
            // index is the step: sample 7 is the ball at i = 3.
            Assert.True(first[i].Equals(second[i]), $"sample {i}: {first[i]} vs {second[i]}");
        }
    }

    /// <summary>How a wall comes to stand in the path of a runner that has kept its neighbours for some steps.</summary>
    public static TheoryData<string> WallArrivals => new() { "switched on", "moved in from afar", "made" };

    [Theory]
    [MemberData(nameof(WallArrivals))]
    public void A_runner_that_kept_its_neighbours_still_meets_a_wall_that_came_near(string arrival)
    {
        // The runner stays inside one grid cell, so it keeps its neighbours until the grid changes.
        var f = new PhysicsFixture();
        f.Box("ground", new Vector3(0f, -0.5f, 4f), new Vector3(6f, 1f, 12f));
        var runner = f.Runner("runner", new Vector3(0f, 0f, 0.5f));
        runner.Object.AddComponent<ForwardDriver>().Speed = 2f;
        const float wallZ = 2.5f;
        BoxCollider? wall = arrival == "made" ? null : f.Box("wall", new Vector3(0f, 1f, arrival == "moved in from afar" ? 60f : wallZ), new Vector3(4f, 2f, 0.2f));
        if (arrival == "switched on")
        {
            wall!.Object.SetActive(false);
        }

        // The runner covers about 2 * 0.4 = 0.8 units here, reaching z = 1.3. It has kept its
        // neighbours for some steps, yet is still short of where the wall will stand.
        f.Step(20);
        switch (arrival)
        {
            case "switched on":
                wall!.Object.SetActive(true);
                break;
            case "moved in from afar":
                wall!.Transform.Position = new Vector3(0f, 1f, wallZ);
                break;
            case "made":
                f.Box("wall", new Vector3(0f, 1f, wallZ), new Vector3(4f, 2f, 0.2f));
                break;
        }

        f.Step(200);
        // The wall's centre less half its thickness and the runner's radius: 2.5 - 0.1 - 0.3 =
        // 2.1. Unhindered, 200 steps would carry the runner about 8 units on, so a missed wall
        // shows clearly.
        var stop = wallZ - 0.1f - 0.3f;
        Assert.True(runner.Position.Z < stop + 0.01f, $"the runner went through the wall: z {runner.Position.Z}, wall face at {wallZ - 0.1f}");
        Assert.True(runner.Position.Z > stop - 0.05f, $"the runner stopped short of the wall: z {runner.Position.Z}");
    }
}
