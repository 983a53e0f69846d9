/*
 * Checks the reach, the layer masks and the pointer casts of the static RaycastManager. Its calls
 * are given no scene, so each test first builds a PhysicsFixture, whose constructor makes its
 * scene the current one. The main camera is static as well and outlives a test, which is why the
 * wall helper clears it.
 */
using System.Numerics;
using QuorvelGames;
using Relay.Platform.Input;
using Relay.Platform.MathX;
using Relay.Platform.Physics;
using Relay.Platform.Rendering;

namespace Relay.Tests.Physics;

public class RaycastManagerTests
{
    /// <summary>
    /// The wall is 1 thick and centred half a unit further on, so its near face lies exactly at z
    /// and equals the expected hit distance.
    /// </summary>
    private static PhysicsFixture WithWallAt(float z, int layer = Layers.Default)
    {
        var f = new PhysicsFixture();
        RaycastManager.mMainCamera = null;
        f.Box("wall", new Vector3(0f, 0f, z + 0.5f), new Vector3(10f, 10f, 1f), layer: layer);
        return f;
    }

    [Theory]
    [InlineData(99.9f, true)]
    [InlineData(100.1f, false)]
    public void Casts_from_a_point_reach_exactly_100_units(float wall, bool hits)
    {
        _ = WithWallAt(wall);
        Assert.Equal(hits, RaycastManager.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(hits, RaycastManager.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 1));
        Assert.Equal(hits, RaycastManager.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, -1));
        if (hits)
        {
            Assert.Equal(wall, hit.Distance, 4);
            Assert.Equal("wall", hit.Transform!.Object.Name);
        }
    }

    /// <summary>
    /// A wall on the ignored layer is hit only when a positive mask names that layer.
    /// </summary>
    [Theory]
    [InlineData(Layers.Default, -1, true)]
    [InlineData(Layers.IgnoreRaycast, -1, false)]
    [InlineData(Layers.IgnoreRaycast, -5, false)]
    [InlineData(Layers.IgnoreRaycast, 1 << Layers.IgnoreRaycast, true)]
    [InlineData(Layers.Default, 1 << 3, false)]
    public void A_negative_mask_casts_like_no_mask(int wallLayer, int mask, bool hits)
    {
        _ = WithWallAt(10f, wallLayer);
        Assert.Equal(hits, RaycastManager.Raycast(Vector3.Zero, Vector3.UnitZ, out _, mask));
        if (mask < 0)
        {
            Assert.Equal(RaycastManager.Raycast(Vector3.Zero, Vector3.UnitZ, out _), hits);
        }
    }

    [Theory]
    [InlineData(60f, true)]
    [InlineData(120f, false)]
    public void Pointer_casts_go_through_the_main_camera_captured_at_creation(float wall, bool hits)
    {
        var f = WithWallAt(wall);
        var eye = f.Object("camera", Vector3.Zero, tag: Camera.MainCameraTag);
        var camera = eye.AddComponent<Camera>();
        // With the near plane at 0 the ray starts at the eye, so the hit distance can be compared
        // with the wall's z.
        camera.NearClipPlane = 0f;
        // Must come after the camera exists, because the manager looks it up when it is created.
        f.Object("raycasts", Vector3.Zero).AddComponent<RaycastManager>();
        Assert.Same(camera, RaycastManager.mMainCamera);

        var screen = f.Scene.Rendering.Screen;
        f.Scene.Input.MovePointer(new Vector2(screen.Width / 2f, screen.Height / 2f));
        Assert.Equal(hits, RaycastManager.Raycast(out var hit));
        Assert.Equal(hits, RaycastManager.Raycast(out _, -1));
        if (hits)
        {
            Assert.Equal(wall, hit.Distance, 2);
        }
    }
}
