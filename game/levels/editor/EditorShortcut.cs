using Relay.Platform;

namespace LevelEditor;

/// <summary>A key binding of an editor action, with the Ctrl and Shift keys it asks for.</summary>
public sealed class EditorShortcut : KeyCommand
{
    /// <summary>Whether Ctrl must be held (true) or must not be (false).</summary>
    public bool ctrl;

    /// <summary>Whether Shift must be held, must not be, or does not matter (null).</summary>
    public bool? shift = false;

    public Action? action;

    public override void Execute()
    {
        var input = Input;
        var ctrlHeld = input.KeyHeld(Key.LeftControl) || input.KeyHeld(Key.RightControl);
        var shiftHeld = input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift);
        if (ctrlHeld != ctrl || (shift.HasValue && shift.Value != shiftHeld))
        {
            return;
        }

        action?.Invoke();
    }
}
