using System.Numerics;
using LevelEditor;
using Relay.Platform.Core;
using Relay.Platform.Host;
using Relay.Platform.Physics;
using Relay.Platform.Time;
using Relay.Tests.Flow;
using Relay.Tests.Levels;

namespace Relay.Tests.Presentation;

/// <summary>What is drawn moves every frame at the runner's pace, whatever the frame rate, while the steps stay whole.</summary>
public sealed class SmoothMotionTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(75)]
    [InlineData(144)]
    public void The_drawn_camera_advances_steadily_every_frame_of_a_run(int framesPerSecond)
    {
        // A long straight start platform, so the runner runs on ground for the whole measurement.
        using var h = TrackHarness.Game(TrackHarness.Record(1, (PlatformType.START_PLATFORM, 30), (PlatformType.END_PLATFORM, 8)));
        h.Host.FrameTime = 1f / framesPerSecond;
        h.Tap();

        // Past the start, where the follow has caught up with the runner's pace.
        h.Host.RunSeconds(1.5f);
        var camera = h.Refs.Camera.Transform;
        var drawn = new List<float>();
        var real = new List<float>();
        var lastDrawn = camera.DrawPosition.Z;
        var lastReal = camera.Position.Z;
        for (var i = 0; i < framesPerSecond; i++)
        {
            h.Host.Step(1);
            drawn.Add(camera.DrawPosition.Z - lastDrawn);
            real.Add(camera.Position.Z - lastReal);
            lastDrawn = camera.DrawPosition.Z;
            lastReal = camera.Position.Z;
        }

        Assert.True(h.Refs.GameManager.IsGameRunning, string.Join("\n", h.Scene.Log.Snapshot().Select(l => l.Text)));

        // The real camera only moves in steps (some frames run none, a few at 144 frames a second).
        Assert.Contains(0f, real);
        var mean = drawn.Average();
        Assert.True(mean > 0.01f, $"the camera hardly moves ({mean})");
        var spread = (drawn.Max() - drawn.Min()) / mean;
        Assert.True(spread < 0.05f, $"drawn advance spreads {spread:P1} at {framesPerSecond} frames/s: {string.Join(", ", drawn.Select(d => d.ToString("0.0000")))}");

        // Drawing lags the real pose by less than one step, never leads it.
        var behind = camera.Position.Z - camera.DrawPosition.Z;
        Assert.InRange(behind, 0f, (mean * framesPerSecond * Clock.FixedStep) + 1e-4f);
    }

    [Fact]
    public void A_turning_body_and_its_child_are_drawn_turning_evenly_every_frame()
    {
        var (scene, host, body) = FloatingBody(new Scene(1));
        body.AngularVelocity = new Vector3(0f, 2f, 0f);
        var child = scene.Create("Arm", body.Transform).Transform;
        child.LocalPosition = new Vector3(1f, 0f, 0f);
        host.Step(5);

        var steps = new List<float>();
        var last = Yaw(body.Transform.DrawRotation);
        for (var i = 0; i < 60; i++)
        {
            host.Step(1);
            var yaw = Yaw(body.Transform.DrawRotation);
            steps.Add(Wrap(yaw - last));
            last = yaw;

            // The child is drawn on the drawn body: at arm's length, in the drawn direction.
            var arm = child.DrawPosition - body.Transform.DrawPosition;
            Assert.Equal(1f, arm.Length(), 3);
            Assert.Equal(Vector3.Transform(Vector3.UnitX, body.Transform.DrawRotation).X, arm.X, 3);
        }

        Assert.DoesNotContain(steps, d => MathF.Abs(d) < 1e-4f);
        Assert.True(steps.Max() - steps.Min() < 0.05f * MathF.Abs(steps.Average()), string.Join(", ", steps));
    }

    private static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z);
    }

    private static float Wrap(float a) => a > MathF.PI ? a - MathF.Tau : a < -MathF.PI ? a + MathF.Tau : a;

    [Fact]
    public void A_teleport_or_a_move_outside_the_steps_is_drawn_where_it_is()
    {
        var (scene, host, body) = FloatingBody(new Scene(1));
        body.Velocity = new Vector3(0f, 0f, 5f);
        host.Step(10);
        Assert.NotEqual(Vector3.Zero, body.Transform.DrawOffset);

        // Placed by a frame's code, the body is drawn there plus what is left of the last step's blend.
        var offset = body.Transform.DrawOffset;
        body.Transform.Position += new Vector3(3f, 0f, 0f);
        Assert.Equal(body.Transform.Position + offset, body.Transform.DrawPosition);

        // A step that carries it further than a teleport's distance is not blended.
        body.Velocity = new Vector3(0f, 0f, 500f);
        host.Step(3);
        Assert.Equal(Vector3.Zero, body.Transform.DrawOffset);

        // A child is drawn with its body; an untracked object where it is.
        var child = scene.Create("Model", body.Transform).Transform;
        body.Velocity = new Vector3(0f, 0f, 5f);
        host.Step(5);
        Assert.Equal(body.Transform.DrawOffset, child.DrawOffset);
        body.Enabled = false;
        Assert.Equal(Vector3.Zero, child.DrawOffset);
    }

    [Fact]
    public void A_scene_that_starts_drawing_blends_only_from_its_next_recorded_step()
    {
        var (scene, host, body) = FloatingBody(new Scene(1) { DrawsNothing = true });
        body.Velocity = new Vector3(0f, 0f, 5f);
        host.Step(10);
        Assert.Equal(Vector3.Zero, body.Transform.DrawOffset);

        // Drawing again: a frame without a step has nothing recorded to blend; the next step is blended.
        scene.DrawsNothing = false;
        var frames = 0;
        while (body.Transform.DrawOffset == Vector3.Zero && frames++ < 3)
        {
            host.Step(1);
        }

        Assert.InRange(body.Transform.DrawOffset.Z, -0.1f, -1e-4f);
    }

    /// <summary>A body in a scene stepped at 60 frames a second, free of gravity, so it moves only as it is told.</summary>
    private static (Scene Scene, HeadlessHost Host, Rigidbody Body) FloatingBody(Scene scene)
    {
        var body = scene.Create("Body").AddComponent<Rigidbody>();
        body.UseGravity = false;
        return (scene, new HeadlessHost(scene, 1f / 60f), body);
    }
}
