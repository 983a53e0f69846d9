namespace Relay.Platform.Input;

/// <summary>What kind of control a binding names.</summary>
public enum BindingKind : byte
{
    None = 0,
    Key = 1,
    Mouse = 2,

    /// <summary>The primary pointer: touch or the left mouse button, pressed anywhere on the picture.</summary>
    Pointer = 3,
    Pad = 4,

    /// <summary>A gamepad axis pushed towards its negative end (stick left or up).</summary>
    AxisNegative = 5,
    AxisPositive = 6,
}

/// <summary>One control an action listens to; stored as one integer (kind x 256 + code).</summary>
public readonly record struct InputBinding(BindingKind Kind, int Code)
{
    public static InputBinding Of(Key key) => new(BindingKind.Key, (int)key);

    public static InputBinding Of(MouseKey button) => new(BindingKind.Mouse, (int)button);

    public static InputBinding Of(PadButton button) => new(BindingKind.Pad, (int)button);

    public static readonly InputBinding Pointer = new(BindingKind.Pointer, 0);

    public static InputBinding Stick(PadAxis axis, bool positive) => new(positive ? BindingKind.AxisPositive : BindingKind.AxisNegative, (int)axis);

    public int Encoded => ((int)Kind << 8) | (Code & 0xFF);

    /// <summary>True when the kind and code name a control that exists.</summary>
    public bool IsValid => Kind switch
    {
        BindingKind.Key => Code > (int)Key.None && Code < (int)Key.Count,
        BindingKind.Mouse => Code >= 0 && Code < (int)MouseKey.Count,
        BindingKind.Pointer => Code == 0,
        BindingKind.Pad => Code >= 0 && Code < (int)PadButton.Count,
        BindingKind.AxisNegative or BindingKind.AxisPositive => Code >= 0 && Code < (int)PadAxis.Count,
        _ => false,
    };

    /// <summary>The binding an integer names, or none when it names nothing that exists.</summary>
    public static bool TryDecode(int value, out InputBinding binding)
    {
        binding = new InputBinding((BindingKind)((value >> 8) & 0xFF), value & 0xFF);
        if (value < 0 || value > 0xFFFF || !binding.IsValid)
        {
            binding = default;
            return false;
        }

        return true;
    }

    /// <summary>A short name a player recognises ("Space", "Pad A", "Left stick left").</summary>
    public override string ToString() => Kind switch
    {
        BindingKind.Key => KeyName((Key)Code),
        BindingKind.Mouse => (MouseKey)Code switch
        {
            MouseKey.Right => "Right mouse",
            MouseKey.Middle => "Middle mouse",
            _ => "Left mouse",
        },
        BindingKind.Pointer => "Click",
        BindingKind.Pad => "Pad " + PadName((PadButton)Code),
        BindingKind.AxisNegative => Code == (int)PadAxis.LeftX ? "Stick left" : "Stick up",
        BindingKind.AxisPositive => Code == (int)PadAxis.LeftX ? "Stick right" : "Stick down",
        _ => "-",
    };

    private static string KeyName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "L-Alt",
        Key.RightAlt => "R-Alt",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.Backspace => "Bksp",
        Key.Escape => "Esc",
        _ => key.ToString(),
    };

    private static string PadName(PadButton button) => button switch
    {
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.DPadUp => "Up",
        PadButton.DPadDown => "Down",
        PadButton.DPadLeft => "Left",
        PadButton.DPadRight => "Right",
        _ => button.ToString(),
    };
}
