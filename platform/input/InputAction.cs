namespace Relay.Platform.Input;

/// <summary>What the player means, whatever device said it. Game code reads these, not keys.</summary>
public enum InputAction
{
    SteerLeft = 0,
    SteerRight,

    /// <summary>The main action: start playing, drop.</summary>
    Drop,
    Pause,

    /// <summary>Press the focused button.</summary>
    Confirm,
    Back,
    Up,
    Down,
    Left,
    Right,
    Count,
}

/// <summary>Actions of one group are read at the same time, so no key may serve two of them.</summary>
public enum ActionGroup
{
    /// <summary>What is read while playing (steering, the main action, pause).</summary>
    Play,
    Menu,
}
