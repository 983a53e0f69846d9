using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Input;
using Relay.Platform.MathX;
using Relay.Platform.Physics;
using Relay.Platform.Rendering;

namespace QuorvelGames;

/// <summary>
/// Physics ray casts of a fixed 100-unit range against the default ray-cast layers, from a point or
/// through the pointer's position on screen. The pointer casts use the main camera captured when this
/// component is created (one per scene); the others need no instance.
/// </summary>
public class RaycastManager : Component
{
    /// <summary>How far every cast reaches, in world units.</summary>
    public const float Range = 100f;

    /// <summary>The scene's main camera, taken when the component is created.</summary>
    public static Camera? mMainCamera;

    /// <summary>Cast through the pointer's position, default layers.</summary>
    public static bool Raycast(out RaycastHit hitInfo) => Raycast(out hitInfo, -1);

    /// <summary>Cast through the pointer's position, restricted to <paramref name="layerMask"/> (negative: default layers).</summary>
    public static bool Raycast(out RaycastHit hitInfo, int layerMask)
    {
        hitInfo = default;
        var scene = Scene.Current;

        // Created before the camera came to life the capture is empty; the scene's main camera stands in.
        var camera = mMainCamera ?? Camera.Main;
        if (scene == null || camera == null || camera.IsDestroyed)
        {
            return false;
        }

        return Raycast(camera.ScreenPointToRay(scene.Input.PointerPosition), out hitInfo, layerMask);
    }

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, int layerMask) =>
        Raycast(ray.Origin, ray.Direction, out hitInfo, layerMask);

    public static bool Raycast(Vector3 position, Vector3 direction, out RaycastHit hitInfo) =>
        Raycast(position, direction, out hitInfo, Layers.DefaultRaycastMask);

    /// <summary>A negative mask (so also -1) means the default ray-cast layers, not every layer.</summary>
    public static bool Raycast(Vector3 position, Vector3 direction, out RaycastHit hitInfo, int layerMask)
    {
        var scene = Scene.Current;
        if (scene == null)
        {
            hitInfo = default;
            return false;
        }

        return scene.Physics.Raycast(position, direction, Range, Layers.Resolve(layerMask), out hitInfo);
    }

    protected override void OnCreate() => mMainCamera = Camera.Main;
}
