using Relay.Platform.Input;

namespace LevelEditor;

/// <summary>
/// The left button on the track: a click selects (Shift adds or takes out), a drag from an object moves the
/// selection, a drag from the selected platform moves it in the order, a drag from elsewhere draws a box.
/// </summary>
public sealed class SelectTool : MouseCommand
{
    public LevelEditorController? editor;

    public override void Execute()
    {
        if (editor != null && !editor.IsPointerOverPanel && !editor.IsAsking)
        {
            editor.PointerPressed(this.Input.PointerPosition, EditorShortcut.ShiftHeld(this.Input));
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (editor == null || !editor.IsGesturing)
        {
            return;
        }

        // Follows the press that began on the track wherever the pointer goes, over the panel too.
        if (this.Input.MouseHeld(MouseKey.Left))
        {
            editor.PointerHeld(this.Input.PointerPosition, EditorShortcut.AltHeld(this.Input));
        }
        else
        {
            editor.PointerReleased(this.Input.PointerPosition);
        }
    }
}
