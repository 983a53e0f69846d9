/*
 * Translates keys, mouse buttons and gamepad buttons between the game's enums and Raylib's.
 * Keyboard codes sit in an array indexed by the game's key, filled once when the class is first
 * used, and a dictionary inverted from that array answers the opposite direction. Mouse and
 * gamepad buttons go one way only, through plain switches. Nothing changes after initialisation,
 * and unknown input gives a fallback value instead of an exception.
 */
using Raylib_cs;
using Relay.Platform.Input;

namespace Relay.Window;

/// <summary>Our keys and mouse buttons to the window library's codes.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay declared above the dictionary: static initialisers run in textual order, and
    /// Reverse reads this array.
    /// </summary>
    private static readonly KeyboardKey[] Codes = Build();
    private static readonly Dictionary<KeyboardKey, Key> Keys = Reverse();

    /// <summary>
    /// The bounds check keeps the index inside the array, whose length is Key.Count; None, Count
    /// and values beyond them give Null.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key) => key > Key.None && key < Key.Count ? Codes[(int)key] : KeyboardKey.Null;

    public static Key FromRaylib(KeyboardKey code) => Keys.TryGetValue(code, out var key) ? key : Key.None;

    /// <summary>
    /// Face buttons are matched by position, so A is the bottom one and Y the top; the bumpers are
    /// Raylib's first trigger pair.
    /// </summary>
    public static GamepadButton ToRaylib(PadButton button) => button switch
    {
        PadButton.A => GamepadButton.RightFaceDown,
        PadButton.B => GamepadButton.RightFaceRight,
        PadButton.X => GamepadButton.RightFaceLeft,
        PadButton.Y => GamepadButton.RightFaceUp,
        PadButton.LeftBumper => GamepadButton.LeftTrigger1,
        PadButton.RightBumper => GamepadButton.RightTrigger1,
        PadButton.Back => GamepadButton.MiddleLeft,
        PadButton.Start => GamepadButton.MiddleRight,
        PadButton.DPadUp => GamepadButton.LeftFaceUp,
        PadButton.DPadDown => GamepadButton.LeftFaceDown,
        PadButton.DPadLeft => GamepadButton.LeftFaceLeft,
        PadButton.DPadRight => GamepadButton.LeftFaceRight,
        _ => GamepadButton.Unknown,
    };

    private static Dictionary<KeyboardKey, Key> Reverse()
    {
        var map = new Dictionary<KeyboardKey, Key>();
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            // Assigning through the indexer lets a repeated code pass without throwing; the later
            // key wins.
            map[Codes[(int)k]] = k;
        }

        return map;
    }

    /// <summary>
    /// Left is also the fallback for any unlisted value, unlike the gamepad switch, which answers
    /// Unknown.
    /// </summary>
    public static MouseButton ToRaylib(MouseKey button) => button switch
    {
        MouseKey.Right => MouseButton.Right,
        MouseKey.Middle => MouseButton.Middle,
        _ => MouseButton.Left,
    };

    private static KeyboardKey[] Build()
    {
        // Entries not assigned below keep the enum's zero value, KeyboardKey.Null.
        var codes = new KeyboardKey[(int)Key.Count];
        for (var k = Key.A; k <= Key.Z; k++)
        {
            // Relies on both enums listing the letters consecutively in the same order: Key.C is 2
            // past Key.A, giving KeyboardKey.A + 2, which is C.
            codes[(int)k] = KeyboardKey.A + (k - Key.A);
        }

        for (var k = Key.Digit0; k <= Key.Digit9; k++)
        {
            codes[(int)k] = KeyboardKey.Zero + (k - Key.Digit0);
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            codes[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        }

        // These keys are paired one by one, so a new Key member outside the ranges above needs its
        // own line here.
        codes[(int)Key.Space] = KeyboardKey.Space;
        codes[(int)Key.Enter] = KeyboardKey.Enter;
        codes[(int)Key.Escape] = KeyboardKey.Escape;
        codes[(int)Key.Tab] = KeyboardKey.Tab;
        codes[(int)Key.Backspace] = KeyboardKey.Backspace;
        codes[(int)Key.Delete] = KeyboardKey.Delete;
        codes[(int)Key.Insert] = KeyboardKey.Insert;
        codes[(int)Key.Home] = KeyboardKey.Home;
        codes[(int)Key.End] = KeyboardKey.End;
        codes[(int)Key.PageUp] = KeyboardKey.PageUp;
        codes[(int)Key.PageDown] = KeyboardKey.PageDown;
        codes[(int)Key.Left] = KeyboardKey.Left;
        codes[(int)Key.Right] = KeyboardKey.Right;
        codes[(int)Key.Up] = KeyboardKey.Up;
        codes[(int)Key.Down] = KeyboardKey.Down;
        codes[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        codes[(int)Key.RightShift] = KeyboardKey.RightShift;
        codes[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        codes[(int)Key.RightControl] = KeyboardKey.RightControl;
        codes[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        codes[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        codes[(int)Key.Minus] = KeyboardKey.Minus;
        codes[(int)Key.Equals] = KeyboardKey.Equal;
        codes[(int)Key.Comma] = KeyboardKey.Comma;
        codes[(int)Key.Period] = KeyboardKey.Period;
        codes[(int)Key.Slash] = KeyboardKey.Slash;
        return codes;
    }
}
