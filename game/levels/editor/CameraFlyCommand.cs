using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Input;

namespace LevelEditor;

/// <summary>Moves the editor camera along one world axis at <see cref="speed"/> units per second of frame time.</summary>
public abstract class CameraFlyCommand : KeyCommand
{
    public SceneObject? cameraObject;

    public float speed;

    /// <summary>The camera stays while this answers true (a question is on screen).</summary>
    public Func<bool>? paused;

    /// <summary>The world direction this command flies in.</summary>
    protected abstract Vector3 Direction { get; }

    public override void Execute()
    {
        // With Ctrl held the letter keys are shortcuts (Ctrl+S saves, Ctrl+D duplicates), not flying.
        if (cameraObject == null || cameraObject.IsDestroyed || EditorShortcut.CtrlHeld(this.Input) || (paused?.Invoke() ?? false))
        {
            return;
        }

        cameraObject.Transform.Position += Direction * (speed * Time.DeltaTime);
    }
}
