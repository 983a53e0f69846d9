/*
 * Checks how pointer drags and steering keys move and turn the runner sideways. Most tests start
 * from Racing, feed input to the fixture and then read the runner's local X position and forward
 * direction. Sideways movement comes from the pointer's travel since the last step, limited to 20
 * pixels and scaled by 12 / 1080, so the expected numbers depend on how many steps have run.
 */
using System.Numerics;
using Relay.Platform.Input;

namespace Relay.Tests.Racers;

public class SteeringTests
{
    /// <summary>
    /// Returns a fixture with the race already started. The caller owns it and must dispose it,
    /// hence the using in each test.
    /// </summary>
    private static RaceFixture Racing()
    {
        var f = new RaceFixture();
        f.OneStepPerFrame();
        f.Start();
        return f;
    }

    /// <summary>
    /// Worked through: 5 x 12 / 1080 = 0.0556 and 20 x 12 / 1080 = 0.2222. A drag of 50 is cut to
    /// 20, and the limit works the same way to the left.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.0555556f)]
    [InlineData(20f, 0.2222222f)]
    [InlineData(50f, 0.2222222f)]
    [InlineData(-50f, -0.2222222f)]
    public void A_step_of_drag_counts_at_most_twenty_pixels(float pixels, float moved)
    {
        // 540 pixels wide headless: a full 20-pixel step is 20 x 12 / 1080 units.
        using var f = Racing();
        f.Drag(270f, 270f + pixels);
        Assert.Equal(moved, f.Runner.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Drags_are_measured_between_physics_steps_not_from_the_press()
    {
        using var f = Racing();
        f.Drag(270f, 290f);
        f.Input.PointerMove(f.NextFrame, new Vector2(310f, 800f));
        f.Step();
        // The pointer rests at 310 during these five steps and adds nothing. Measured from the
        // press, each of them would move the runner again; instead the total stays at two full
        // steps, 2 x 0.2222.
        f.Step(5);
        Assert.Equal(0.4444444f, f.Runner.Transform.LocalPosition.X, 4);
        // The recorded position follows the pointer to where the last step saw it.
        Assert.Equal(310f, f.Runner.SwipeStartPosition);
    }

    [Fact]
    public void At_the_edge_the_runner_stays_but_still_turns_right()
    {
        using var f = Racing();
        var r = f.Runner;
        // Starts 0.01 short of the edge at 1.3. A full step would reach 1.29 + 0.2222 = 1.5122, so
        // the position has to be held at 1.3.
        r.Transform.LocalPosition = new Vector3(1.29f, 0f, r.Transform.LocalPosition.Z);
        f.Drag(270f, 290f);
        f.Input.PointerMove(f.NextFrame, new Vector2(310f, 800f));
        f.Step();
        Assert.Equal(1.3f, r.Transform.LocalPosition.X, 5);
        Assert.True(r.Transform.Forward.X > 0.1f, $"forward {r.Transform.Forward}");
    }

    [Fact]
    public void Without_a_drag_the_body_turns_back_to_straight_ahead()
    {
        using var f = Racing();
        var r = f.Runner;
        f.Drag(270f, 250f);
        Assert.True(r.Transform.Forward.X < -0.05f, "a drag to the left turns the runner left");
        // The pointer is released where it already was, so letting go adds no sideways travel, and
        // 60 steps are left for the turn to fade.
        f.Input.PointerUp(f.NextFrame, new Vector2(250f, 800f));
        f.Step(60);
        Assert.Equal(0f, r.Transform.Forward.X, 3);
    }

    [Fact]
    public void With_rotate_off_the_body_never_turns_but_still_moves()
    {
        using var f = Racing();
        var r = f.Runner;
        r.rotate = false;
        f.Drag(270f, 290f);
        Assert.True(r.Transform.LocalPosition.X > 0.2f);
        Assert.Equal(Quaternion.Identity, r.Transform.LocalRotation);
    }

    [Fact]
    public void A_stopped_runner_ignores_the_drag_and_keeps_its_last_recorded_position()
    {
        using var f = new RaceFixture();
        f.OneStepPerFrame();
        var r = f.Runner;
        // 100 serves as a marker: if the stopped runner recorded the pointer, it would be
        // overwritten by a value from the drag.
        r.SwipeStartPosition = 100f;
        f.Drag(270f, 320f);
        Assert.Equal(0f, r.Transform.LocalPosition.X);
        Assert.Equal(Quaternion.Identity, r.Transform.LocalRotation);
        Assert.Equal(100f, r.SwipeStartPosition);

        // Started with the button still held, the first step measures from 100, limited to 20 pixels.
        r.Activate();
        f.Step();
        Assert.Equal(0.2222222f, r.Transform.LocalPosition.X, 4);
    }

    [Theory]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.Left, -1f)]
    [InlineData(Key.A, -1f)]
    public void Steering_keys_feed_a_steady_drag(Key key, float side)
    {
        using var f = Racing();
        f.Input.KeyDown(f.NextFrame, key);
        f.Step(5);

        // 12 pixels per step for five steps, at 12 x 12 / 1080 units each.
        Assert.Equal(side * 0.6666667f, f.Runner.Transform.LocalPosition.X, 4);
        // Multiplying by side lets one check serve both directions: the product is positive only
        // when the runner faces the way it is steered.
        Assert.True(f.Runner.Transform.Forward.X * side > 0f);
    }

    [Fact]
    public void A_held_pointer_takes_over_from_the_keys()
    {
        using var f = Racing();
        // The pointer is pressed but doesn't move, so it gives no drag. An exact zero after five
        // steps shows that the held key added nothing.
        f.Input.PointerDown(f.NextFrame, new Vector2(270f, 800f));
        f.Input.KeyDown(f.NextFrame, Key.Right);
        f.Step(5);
        Assert.Equal(0f, f.Runner.Transform.LocalPosition.X);
    }

    [Fact]
    public void In_flight_steering_goes_on_but_the_forward_speed_is_left_to_the_physics()
    {
        using var f = Racing();
        var r = f.Runner;
        r.airborne = true;
        r.Transform.Position = new Vector3(0f, 5f, r.Transform.Position.Z);
        // A forward speed of 1 differs from the running speed of 4, so a step that drove the
        // runner forward in flight would show up in the last check.
        r.rigidbody.Velocity = new Vector3(0f, 2f, 1f);
        f.Drag(270f, 290f);
        Assert.True(r.Transform.LocalPosition.X > 0.2f);
        Assert.True(r.Transform.Forward.X > 0f);
        Assert.Equal(1f, r.rigidbody.Velocity.Z, 4);
    }
}
