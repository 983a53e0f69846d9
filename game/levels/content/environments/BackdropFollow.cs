using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Rendering;

namespace QuorvelGames;

/// <summary>
/// Keeps a background layer abreast of the camera along the track: with <see cref="follow"/> 1 the layer
/// stays at the horizon like a painted backdrop, lower values let nearer layers drift past slowly.
/// </summary>
public sealed class BackdropFollow : Component
{
    public float follow = 1f;

    protected override void OnLateFrame()
    {
        var camera = Scene.Rendering.MainCamera;
        if (camera == null)
        {
            return;
        }

        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, camera.Transform.Position.Z * follow);
    }
}
