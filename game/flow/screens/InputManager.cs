using Relay.Platform.Core;
using Relay.Platform.Input;

namespace QuorvelGames;

/// <summary>Samples the primary pointer button once a frame into <see cref="Mouse0KeyState"/>.</summary>
// The pointer's key state is sampled before any game code reads it in the same frame.
[UpdateOrder(-100)]
public sealed class InputManager : Component
{
    public static KeyState Mouse0KeyState { get; set; }

    /// <summary>True from program start; set again each time a level is built.</summary>
    public static bool InputEnabled = true;

    protected override void OnCreate()
    {
        Mouse0KeyState = KeyState.None;
        InputEnabled = true;
    }

    protected override void OnFrame()
    {
        if (!InputEnabled)
        {
            Mouse0KeyState = KeyState.None;
            return;
        }

        // A press and release inside one frame reads as Down: the first matching test wins.
        var input = this.Input;
        Mouse0KeyState = input.PointerWentDown ? KeyState.Down
            : input.PointerHeld ? KeyState.Pressed
            : input.PointerWentUp ? KeyState.Up
            : KeyState.None;
    }
}
