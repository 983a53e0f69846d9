using Relay.Platform.Input;

namespace LevelEditor;

/// <summary>Places the object chosen in the drop-down where the pointer meets the track.</summary>
public sealed class PlaceTool : MouseCommand
{
    public LevelEditorController? editor;

    public override void Execute()
    {
        if (editor != null && !editor.IsPointerOverPanel)
        {
            editor.PlaceObjectAt(this.Input.PointerPosition);
        }
    }
}
