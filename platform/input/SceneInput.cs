using Relay.Platform.Core;

namespace Relay.Platform.Input;

/// <summary>The input of a scene and of its components; the scene's input system is made when first asked for.</summary>
public static class SceneInput
{
    extension(Scene scene)
    {
        public InputSystem InputSystem => scene.Systems.Get(static s => new InputSystem(s));

        public InputState Input => scene.InputSystem.State;

        /// <summary>This frame's actions (steer, drop, pause, confirm, ...) from the input and the bindings.</summary>
        public InputActions Actions => scene.InputSystem.Actions;

        public void SetInputSource(IInputSource? source) => scene.InputSystem.Source = source;
    }

    extension(Component component)
    {
        public InputState Input => component.Object.Scene.Input;

        public InputActions Actions => component.Object.Scene.Actions;
    }
}
