using Relay.Platform.Core;
using Relay.Platform.Input;

namespace LevelEditor;

/// <summary>The scroll wheel moves the editor camera along its view, towards what it looks at or away.</summary>
public sealed class WheelZoom : Component
{
    public SceneObject? cameraObject;

    /// <summary>World units per wheel notch.</summary>
    public float step = 3f;

    /// <summary>The camera stays while this answers true (a question is on screen).</summary>
    public Func<bool>? paused;

    protected override void OnFrame()
    {
        var wheel = this.Input.Wheel;
        if (wheel == 0f || cameraObject == null || cameraObject.IsDestroyed || (paused?.Invoke() ?? false))
        {
            return;
        }

        var t = cameraObject.Transform;
        t.Position += t.Forward * (wheel * step);
    }
}
