using System.Numerics;
using Relay.Platform;

namespace LevelEditor;

/// <summary>Moves the editor camera along one world axis at <see cref="speed"/> units per second of frame time.</summary>
public abstract class CameraFlyCommand : KeyCommand
{
    public SceneObject? cameraObject;

    public float speed;

    /// <summary>The world direction this command flies in.</summary>
    protected abstract Vector3 Direction { get; }

    public override void Execute()
    {
        if (cameraObject == null || cameraObject.IsDestroyed)
        {
            return;
        }

        cameraObject.Transform.Position += Direction * (speed * Time.DeltaTime);
    }
}
