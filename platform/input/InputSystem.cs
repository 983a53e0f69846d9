using Relay.Platform.Core;

namespace Relay.Platform.Input;

/// <summary>
/// A scene's input: the state of the devices, the named actions read from it, and the source sampled into
/// them first thing every frame, before anything else runs.
/// </summary>
public sealed class InputSystem : IFrameSystem
{
    private readonly Scene _scene;

    internal InputSystem(Scene scene)
    {
        _scene = scene;
        Actions = new InputActions(State);
    }

    public InputState State { get; } = new();

    /// <summary>This frame's actions (steer, drop, pause, confirm, ...) from <see cref="State"/> and the bindings.</summary>
    public InputActions Actions { get; }

    /// <summary>Where each frame's input comes from (a device, a script, a recording); none leaves it released.</summary>
    public IInputSource? Source { get; set; }

    int IFrameSystem.Order => -100;

    bool IFrameSystem.RunsAt(FramePoint point) => point == FramePoint.FrameStart;

    void IFrameSystem.Run(FramePoint point)
    {
        if (point != FramePoint.FrameStart)
        {
            return;
        }

        State.BeginFrame();
        Source?.Sample(State, _scene.Clock.FrameCount);
        Actions.Update();
    }
}
