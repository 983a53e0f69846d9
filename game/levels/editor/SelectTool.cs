using Relay.Platform;

namespace LevelEditor;

/// <summary>Selects the object or platform under the pointer (nothing when it points at empty space).</summary>
public sealed class SelectTool : MouseCommand
{
    public LevelEditorController? editor;

    public override void Execute()
    {
        if (editor != null && !editor.IsPointerOverPanel)
        {
            editor.SelectAt(Input.PointerPosition);
        }
    }
}
