namespace Relay.Platform.Input;

/// <summary>Buttons of a standard gamepad, named by their place on a common layout.</summary>
public enum PadButton
{
    A = 0,
    B,
    X,
    Y,
    LeftBumper,
    RightBumper,
    Back,
    Start,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    Count,
}

/// <summary>Analog axes of a gamepad, each from -1 to 1 (x to the right, y down).</summary>
public enum PadAxis
{
    LeftX = 0,
    LeftY = 1,
    Count = 2,
}
