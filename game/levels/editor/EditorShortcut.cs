using Relay.Platform.Input;

namespace LevelEditor;

/// <summary>A key binding of an editor action, with the Ctrl, Shift and Alt keys it asks for.</summary>
public sealed class EditorShortcut : KeyCommand
{
    /// <summary>Whether Ctrl must be held (true) or must not be (false).</summary>
    public bool ctrl;

    /// <summary>Whether Shift must be held, must not be, or does not matter (null).</summary>
    public bool? shift = false;

    /// <summary>Whether Alt must be held, must not be, or does not matter (null).</summary>
    public bool? alt;

    /// <summary>Shortcuts wait while this answers true (a question is on screen).</summary>
    public Func<bool>? paused;

    public Action? action;

    public static bool CtrlHeld(InputState input) => input.KeyHeld(Key.LeftControl) || input.KeyHeld(Key.RightControl);

    public static bool ShiftHeld(InputState input) => input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift);

    public static bool AltHeld(InputState input) => input.KeyHeld(Key.LeftAlt) || input.KeyHeld(Key.RightAlt);

    public override void Execute()
    {
        var input = this.Input;
        if (CtrlHeld(input) != ctrl
            || (shift.HasValue && shift.Value != ShiftHeld(input))
            || (alt.HasValue && alt.Value != AltHeld(input))
            || (paused?.Invoke() ?? false))
        {
            return;
        }

        action?.Invoke();
    }
}
