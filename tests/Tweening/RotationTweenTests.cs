/*
 * Runs rotation, facing and single-axis tweens on a stepped test scene and checks the pose partway
 * and at the end. The frame counts treat 60 steps as one second, so 30 steps are the middle of a
 * one-second tween.
 */
using System.Numerics;
using Relay.Platform.MathX;
using Relay.Platform.Tweening;

namespace Relay.Tests.Tweening;

public class RotationTweenTests
{
    [Fact]
    public void The_shortest_turn_from_350_to_10_degrees_passes_through_0()
    {
        var host = TweenScene.Make();
        var thing = host.Thing();
        thing.EulerAngles = new Vector3(0f, 350f, 0f);
        // The short way is 20 degrees, so halfway is 0; the long way round would be at 180 by
        // then.
        thing.TweenRotation(new Vector3(0f, 10f, 0f), 1f).Ease(Ease.Linear);
        host.Step(30);
        Assert.True(Rotations.Angle(thing.Rotation, Quaternion.Identity) < 0.01f);
        host.Step(30);
        Assert.Equal(10f, thing.EulerAngles.Y, 3);
    }

    [Theory]
    // Frames into a 1 s turn of local z from 0 to -360: angle by angle it makes a full turn; the shortest way to the
    // same orientation does not move at all.
    [InlineData(RotationPath.Angles, 15, 270f)]
    [InlineData(RotationPath.Angles, 30, 180f)]
    [InlineData(RotationPath.Angles, 45, 90f)]
    [InlineData(RotationPath.Shortest, 30, 0f)]
    public void Angle_by_angle_turns_go_beyond_360_degrees(RotationPath path, int frames, float expectedZ)
    {
        var host = TweenScene.Make();
        var parent = host.Thing("parent");
        // The turned parent makes local and world rotation differ, so a tween that wrote the world
        // rotation would be caught.
        parent.Rotation = Rotations.AxisAngle(Vector3.UnitY, 30f);
        var circle = host.Scene.Create("circle", parent).Transform;
        circle.TweenLocalRotation(new Vector3(0f, 0f, -360f), 1f, path).Ease(Ease.Linear);
        host.Step(frames);
        var z = circle.LocalEulerAngles.Z;
        // Compares around the circle: z = 359.99 against 0 becomes 539.99, wraps to 179.99 and
        // gives -0.01, not almost 360.
        Assert.True(MathF.Abs(Rotations.Wrap360(z - expectedZ + 180f) - 180f) < 0.05f, $"z was {z}");
        host.Step(60 - frames);
        Assert.True(Rotations.Angle(circle.LocalRotation, Quaternion.Identity) < 0.01f);
    }

    [Fact]
    public void Facing_a_point_turns_the_forward_axis_towards_it()
    {
        var host = TweenScene.Make();
        var camera = host.Thing("camera");
        camera.Position = new Vector3(0f, 1f, 0f);
        camera.TweenFacing(new Vector3(10f, 1f, 0f), 0.5f).Ease(Ease.Linear);
        host.Step(15);
        // Halfway through the quarter turn from +Z to +X, forward points along the diagonal. The
        // target is at the camera's own height, so there is no pitch.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1f, 0f, 1f)), camera.Forward) < 1e-3f);
        host.Step(15);
        Assert.True(Vector3.Distance(Vector3.UnitX, camera.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitY, camera.Up) < 1e-4f);
    }

    [Fact]
    public void An_axis_move_leaves_the_other_axes_to_other_code()
    {
        var host = TweenScene.Make();
        var runner = host.Thing("runner");
        runner.TweenPositionAxis(VectorAxis.X, 0f, 1f);
        // Set after the tween is created, so X must still be brought to exactly 0, while Z keeps
        // the 60 moves of 0.1 made between steps.
        runner.Position = new Vector3(3f, 0f, 0f);
        for (var i = 0; i < 60; i++)
        {
            runner.Translate(new Vector3(0f, 0f, 0.1f));
            host.Step(1);
        }

        Assert.Equal(0f, runner.Position.X);
        Assert.Equal(6f, runner.Position.Z, 3);
    }
}
