/*
 * Carries the widgets made by EditorPanel.Build to the code that wires them. Build assigns every
 * field once while laying out the panel; null! only quiets the compiler, so a field read earlier
 * is null.
 */
using Relay.Platform.Ui;

namespace LevelEditor;

/// <summary>The widgets of the editor's side panel, for wiring and for tests.</summary>
public sealed class EditorPanelRefs
{
    public Canvas Canvas = null!;
    public Label LevelInfo = null!;
    public Button AddStart = null!;
    public Button AddMiddle = null!;
    public Button AddEnd = null!;
    public Dropdown Grade = null!;
    public Slider Length = null!;
    public InfoSlider LengthInfo = null!;
    public Label LengthCaption = null!;
    /// <summary>
    /// Sits on the same object as the list's Dropdown, which has no field of its own here.
    /// </summary>
    public ObjectDropdown Objects = null!;
    public Button Delete = null!;
    public Button Undo = null!;
    public Button Redo = null!;
    public Toggle TriggerVolumes = null!;
    public Toggle LaneGuides = null!;
    public Button PreviousLevel = null!;
    public Button NextLevel = null!;
    public Label LevelChoice = null!;
    public Button Load = null!;
    public Button Save = null!;
    public Button Play = null!;
    public Label Status = null!;
    public Label KeyHelp = null!;
    public Dropdown Step = null!;
    public Button PlayHere = null!;
    public EditorDialog Dialog = null!;
}
