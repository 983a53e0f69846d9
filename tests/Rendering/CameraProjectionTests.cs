/*
 * Checks the camera's conversions between world, viewport and screen, the choice of the main
 * camera, and the frustum test for spheres. The projection tests send points out along rays and
 * bring them back, so both directions have to agree. Viewport Y grows upwards from 0 to 1, while
 * screen pixels count down from the top. The frustum tests take six planes from the
 * view-projection matrix and pass them to SphereInFrustum.
 */
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Random;
using Relay.Platform.Rendering;

namespace Relay.Tests.Rendering;

public class CameraProjectionTests
{
    /// <summary>
    /// Each row holds position, Euler angles in degrees, field of view, and picture width and
    /// height. They mix tall and wide pictures, turned cameras and places far from the origin.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, int, int> Cameras => new()
    {
        { Vector3.Zero, Vector3.Zero, 60f, 540, 960 },
        { new Vector3(0f, 6f, -8f), new Vector3(25f, 0f, 0f), 60f, 540, 960 },
        { new Vector3(3f, -2f, 10f), new Vector3(-10f, 135f, 20f), 45f, 1080, 1920 },
        { new Vector3(-50f, 4f, 200f), new Vector3(5f, 270f, 0f), 90f, 960, 540 },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Points_on_the_centre_ray_project_to_the_viewport_centre(Vector3 position, Vector3 euler, float fov, int width, int height)
    {
        var (_, camera) = RenderScene.WithCamera(position, Rotations.FromEulerDegrees(euler), fov, width, height);
        var ray = camera.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        Assert.Equal(camera.Transform.Forward.X, ray.Direction.X, 4);
        Assert.Equal(camera.Transform.Forward.Y, ray.Direction.Y, 4);
        Assert.Equal(camera.Transform.Forward.Z, ray.Direction.Z, 4);
        foreach (var distance in new[] { 0f, 1f, 25f, 400f })
        {
            var v = camera.WorldToViewportPoint(ray.GetPoint(distance));
            Assert.Equal(0.5f, v.X, 4);
            Assert.Equal(0.5f, v.Y, 4);
            // Viewport Z is the depth in front of the camera. The ray starts on the near plane, so
            // a point at distance 25 has a depth of NearClipPlane + 25.
            Assert.Equal(camera.NearClipPlane + distance, v.Z, 2);
        }
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Screen_rays_and_projection_round_trip(Vector3 position, Vector3 euler, float fov, int width, int height)
    {
        var (_, camera) = RenderScene.WithCamera(position, Rotations.FromEulerDegrees(euler), fov, width, height);
        // A fixed seed gives the same 50 points on each run, so a failure can be repeated.
        var random = new RandomSource(3);
        for (var i = 0; i < 50; i++)
        {
            var pixel = new Vector2(random.Range(0f, width), random.Range(0f, height));
            var world = camera.ScreenPointToRay(pixel).GetPoint(random.Range(0.5f, 300f));
            var back = camera.WorldToScreenPoint(world);
            Assert.Equal(pixel.X, back.X, 1);
            Assert.Equal(pixel.Y, back.Y, 1);

            // The Z of the projected point carries its depth, which is what lets a pixel be turned
            // back into one world point. The tolerance grows with it: 0.01 up to depth 1, then one
            // percent, so 2 units at depth 200.
            var again = camera.ScreenToWorldPoint(back);
            Assert.True(Vector3.Distance(world, again) < 0.01f * MathF.Max(1f, back.Z), $"{world} came back as {again}");
        }
    }

    [Fact]
    public void Right_and_up_of_a_camera_looking_along_z_are_right_and_top_of_the_picture()
    {
        var (_, camera) = RenderScene.WithCamera(Vector3.Zero, Quaternion.Identity, 60f, 540, 960);

        var right = camera.WorldToScreenPoint(new Vector3(1f, 0f, 5f));
        Assert.True(right.X > 270f, $"+x drawn at x = {right.X}");
        // Half of 960: a point level with the camera stays on the picture's middle row.
        Assert.Equal(480f, right.Y, 2);

        var up = camera.WorldToScreenPoint(new Vector3(0f, 1f, 5f));
        Assert.True(up.Y < 480f, $"+y drawn at y = {up.Y} (pixels count down from the top)");
        Assert.True(camera.WorldToViewportPoint(new Vector3(0f, 1f, 5f)).Y > 0.5f);

        // The vertical field of view spans the picture's height exactly.
        var top = camera.WorldToViewportPoint(new Vector3(0f, MathF.Tan(30f * Rotations.Deg2Rad) * 10f, 10f));
        // Half of the 60 degree field is 30, so at depth 10 the top edge lies at tan(30°) x 10,
        // about 5.77, which is viewport Y = 1.
        Assert.Equal(1f, top.Y, 4);

        // A negative Z is what marks a point behind the camera, so code using X and Y has to look
        // at the sign of Z as well.
        var behind = camera.WorldToViewportPoint(new Vector3(0f, 0f, -5f));
        Assert.True(behind.Z < 0f);
    }

    [Fact]
    public void Main_camera_is_the_first_live_tagged_one_else_the_first_live()
    {
        var scene = new Scene();
        // The untagged camera is created first, so the tag and not the order of creation must
        // decide.
        var plain = scene.Create("Plain").AddComponent<Camera>();
        var tagged = scene.Create("Tagged");
        tagged.Tag = Camera.MainCameraTag;
        var main = tagged.AddComponent<Camera>();
        scene.Begin();
        // Camera.Main is static and names no scene, so this scene has to be made the current one
        // before it is read.
        scene.MakeCurrent();

        Assert.Same(main, scene.Rendering.MainCamera);
        Assert.Same(main, Camera.Main);

        // An inactive object and a disabled component both take a camera out of the choice; with
        // neither camera left the answer is null, not an error.
        tagged.SetActive(false);
        Assert.Same(plain, scene.Rendering.MainCamera);

        plain.Enabled = false;
        Assert.Null(scene.Rendering.MainCamera);
    }

    /// <summary>
    /// Spheres of radius 1: one well inside the view, one too far ahead, one wholly behind the
    /// camera and one far off to the left.
    /// </summary>
    [Theory]
    [InlineData(-1.2f, 0f, 10f, true)]
    [InlineData(0f, 0f, 2000f, false)]
    [InlineData(0f, 0f, -3f, false)]
    [InlineData(-40f, 0f, 10f, false)]
    public void Frustum_test_keeps_what_the_camera_sees(float x, float y, float z, bool visible)
    {
        var (_, camera) = RenderScene.WithCamera(Vector3.Zero, Quaternion.Identity);
        Span<Plane> planes = stackalloc Plane[6];
        CameraMath.FrustumPlanes(camera.ViewProjection(), planes);
        Assert.Equal(visible, CameraMath.SphereInFrustum(planes, new Vector3(x, y, z), 1f));
    }

    [Fact]
    public void A_sphere_poking_into_the_view_from_the_side_is_kept()
    {
        var (_, camera) = RenderScene.WithCamera(Vector3.Zero, Quaternion.Identity);
        Span<Plane> planes = stackalloc Plane[6];
        CameraMath.FrustumPlanes(camera.ViewProjection(), planes);

        // The left edge of the view at z = 10 is at x = −tan(30°)·aspect·10.
        var edge = -MathF.Tan(30f * Rotations.Deg2Rad) * (540f / 960f) * 10f;
        // The edge is at about x = -3.25. A centre 0.5 outside it still reaches in with a radius
        // of 1, while one 3 outside lies about 2.85 from the slanted plane and is dropped.
        Assert.True(CameraMath.SphereInFrustum(planes, new Vector3(edge - 0.5f, 0f, 10f), 1f));
        Assert.False(CameraMath.SphereInFrustum(planes, new Vector3(edge - 3f, 0f, 10f), 1f));
    }
}
