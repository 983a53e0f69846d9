/*
 * Every edit of the record here goes through Do, which hands a command to the history and then
 * calls CatchUp; the handlers change the selection and status only when Do reports a change. The
 * selection decides what the panel's length and grade controls act on: a selected platform is
 * changed by a command, while without one the values are only remembered for platforms still to be
 * added. A slider drag is the exception to one command per change: its first change is recorded,
 * and later ones retarget that same command while it is still the last in the history.
 */
using System.Globalization;
using System.Numerics;

namespace LevelEditor;

/// <summary>Adding, selecting, changing and deleting platforms and objects; undo and redo.</summary>
public sealed partial class LevelEditorController
{
    /// <summary>
    /// Shown again by ShowPlatformFields whenever no platform is selected, so selecting a platform
    /// and leaving it does not lose the settings for new ones.
    /// </summary>
    private int _newLength = DefaultLength;
    private BaloonHardness _newGrade = BaloonHardness.Easy;
    /// <summary>
    /// The recorded command that the slider drag in progress keeps retargeting; null between drags.
    /// </summary>
    private ChangePlatformCommand? _lengthDrag;

    /// <summary>Adds a platform of a kind with the panel's length and grade, and selects it.</summary>
    public void AddPlatform(PlatformType type)
    {
        // -1 tells InsertIndexFor that no platform is selected, which is also the case while
        // objects are.
        var selected = _selection.IsPlatform ? _selection.Index : -1;
        var index = Document.InsertIndexFor(type, selected);
        // Read from the panel, not from _newLength, so with a platform selected the new one takes
        // over the length and grade shown for it.
        var length = (int)Panel.Length.Value;
        var grade = (BaloonHardness)Panel.Grade.Value;
        if (Do(new AddPlatformCommand(Document, index, type, length / (int)TrackGeometry.TileLength, grade)))
        {
            _selection = EditorSelection.Platform(index);
            SetStatus(string.Format(CultureInfo.InvariantCulture, "Added {0} {1} platform ({2} long, {3}) as platform {4}.",
                type == PlatformType.END_PLATFORM ? "an" : "a", KindName(type), length / 5 * 5, grade, index + 1));
        }
    }

    /// <summary>Places the drop-down's object where the pointer meets the track, and selects it.</summary>
    public void PlaceObjectAt(Vector2 pointer)
    {
        var catalogue = LevelDataManager.Instance;
        // An empty catalogue must stop here: the clamp below would get an upper bound of -1, under
        // its lower bound of 0, and Math.Clamp throws on that.
        if (catalogue == null || catalogue.objectEntries.Length == 0)
        {
            SetStatus("The catalogue has no objects to place.");
            return;
        }

        if (!TrackPicker.PlanePoint(EditorCamera, pointer, Document.Geometry.PlatformY, out var point))
        {
            SetStatus("Point at the track to place an object.");
            return;
        }

        // Keeps the drop-down's value a valid index into the catalogue: with 4 entries, a value of
        // 7 becomes 3.
        var templateId = Math.Clamp(Panel.Objects.Value, 0, catalogue.objectEntries.Length - 1);
        var x = TrackPicker.SnapValue(point.X);
        var z = TrackPicker.SnapValue(point.Z);
        var add = new AddObjectCommand(Document, templateId, x, z);
        if (Do(add))
        {
            _selection = EditorSelection.Object(add.Index);
            SetStatus(string.Format(CultureInfo.InvariantCulture, "Placed {0} at x {1}, z {2}.",
                catalogue.objectEntries[templateId].name, x, z));
        }
    }

    /// <summary>Selects the object under the pointer, else the platform, else nothing.</summary>
    public void SelectAt(Vector2 pointer)
    {
        // Objects are tried first, so a click on one that stands on a platform selects the object
        // and not the platform beneath it.
        var picked = TrackPicker.PickObject(EditorCamera, View, pointer);
        if (picked >= 0)
        {
            Select(EditorSelection.Object(picked));
            return;
        }

        if (TrackPicker.PlanePoint(EditorCamera, pointer, Document.Geometry.PlatformY, out var point))
        {
            var platform = TrackPicker.PickPlatform(Document, point.X, point.Z);
            if (platform >= 0)
            {
                Select(EditorSelection.Platform(platform));
                return;
            }
        }

        Select(EditorSelection.None);
    }

    /// <summary>
    /// ValidIn drops indices the document no longer has, so the record look-ups below stay in
    /// range; read the _selection field afterwards, as it may hold less than was passed in.
    /// Forgetting the length drag makes the next slide a step of its own. An empty selection gets
    /// no message here, which leaves callers such as SelectInBox to give theirs.
    /// </summary>
    public void Select(EditorSelection selection)
    {
        _selection = selection.ValidIn(Document);
        _lengthDrag = null;
        ShowSelection();
        if (_selection.IsPlatform)
        {
            var p = Document.GetPlatform(_selection.Index);
            SetStatus(string.Format(CultureInfo.InvariantCulture, "Platform {0}: {1}, {2} tiles from z {3}, {4} balloons.",
                _selection.Index + 1, KindName(p.platformType), p.groundCount, p.zPosition, p.baloonHardness));
        }
        else if (_selection.IsObject && _selection.Count == 1)
        {
            var o = Document.GetObject(_selection.Index);
            SetStatus(string.Format(CultureInfo.InvariantCulture, "Object {0}: {1} at x {2}, z {3}. Drag it or use the arrow keys to move it.",
                _selection.Index + 1, EntryName(o.templateId), o.xPosition, o.zPosition));
        }
        else if (_selection.IsObject)
        {
            SetStatus(Count(_selection.Count) + " selected: drag, arrow keys, Del, Ctrl+C or Ctrl+D act on all of them.");
        }
    }

    public void DeleteSelection()
    {
        if (_selection.IsPlatform)
        {
            var remove = new RemovePlatformCommand(Document, _selection.Index);
            if (Do(remove))
            {
                SetStatus(string.Format(CultureInfo.InvariantCulture, "Deleted platform {0} and the {1} objects on it.",
                    remove.Index + 1, remove.ObjectsRemoved));
                _selection = EditorSelection.None;
            }
        }
        else if (_selection.IsObject)
        {
            // All selected objects go into one command, so deleting several is a single step of
            // the history.
            var remove = new RemoveObjectCommand(Document, _selection.Objects);
            if (Do(remove))
            {
                SetStatus(remove.Count == 1
                    ? string.Format(CultureInfo.InvariantCulture, "Deleted object {0}.", remove.Index + 1)
                    : "Deleted " + Count(remove.Count) + ".");
                _selection = EditorSelection.None;
            }
        }
        else
        {
            SetStatus("Select a platform or an object to delete it.");
        }
    }

    public void Undo()
    {
        // Undo followed by redo can make the same command the last one again; were it still
        // remembered, the next slide would alter that old step instead of recording a new one.
        _lengthDrag = null;
        var undone = History.Undo();
        SetStatus(undone == null ? "Nothing to undo." : "Undid: " + Describe(undone) + ".");
        CatchUp();
    }

    public void Redo()
    {
        _lengthDrag = null;
        var redone = History.Redo();
        SetStatus(redone == null ? "Nothing to redo." : "Redid: " + Describe(redone) + ".");
        CatchUp();
    }

    /// <summary>Runs and records a command, then brings view and panel up to date. False when it changed nothing.</summary>
    public bool Do(Command command)
    {
        // CatchUp runs even when nothing was recorded; callers use the result to leave selection
        // and status as they were.
        var recorded = History.Do(command);
        CatchUp();
        return recorded;
    }

    /// <summary>
    /// Integer division rounds down to whole tiles: if a tile is 5 long, 23.7 becomes 23, then 4
    /// tiles, then 20.
    /// </summary>
    private void LengthSlid(float value)
    {
        // Platforms are whole tiles long: the slider snaps to them.
        var length = (int)value / (int)TrackGeometry.TileLength * (int)TrackGeometry.TileLength;
        if (Panel.Length.Value != length)
        {
            // Written without notifying, so that the correction does not itself count as another
            // slide.
            Panel.Length.SetValueWithoutNotify(length);
        }

        if (!_selection.IsPlatform)
        {
            _newLength = length;
            return;
        }

        var index = _selection.Index;
        var grade = Document.GetPlatform(index).baloonHardness;
        var tiles = length / (int)TrackGeometry.TileLength;
        // All three must hold: a drag is under way, it belongs to this platform, and no other
        // command has been recorded since. Retarget bypasses Do, hence the separate CatchUp.
        if (_lengthDrag != null && _lengthDrag.Index == index && ReferenceEquals(History.Last, _lengthDrag))
        {
            // One drag of the slider is one step of the history.
            _lengthDrag.Retarget(tiles, grade);
            CatchUp();
            SetStatus(string.Format(CultureInfo.InvariantCulture, "Platform {0} is {1} long.", index + 1, length));
            return;
        }

        var change = new ChangePlatformCommand(Document, index, tiles, grade);
        if (Do(change))
        {
            // Only a change made while the slider is held can be continued; any other is complete
            // at once.
            _lengthDrag = Panel.Length.IsPressed ? change : null;
            SetStatus(string.Format(CultureInfo.InvariantCulture, "Platform {0} is {1} long.", index + 1, length));
        }
    }

    /// <summary>
    /// With a platform selected, its tile count is passed on unchanged because the command sets
    /// both values. Once recorded, this command is the last in the history, so a length drag cannot
    /// continue past it.
    /// </summary>
    private void GradeChosen(int value)
    {
        var grade = (BaloonHardness)value;
        if (!_selection.IsPlatform)
        {
            _newGrade = grade;
            return;
        }

        var index = _selection.Index;
        var p = Document.GetPlatform(index);
        if (Do(new ChangePlatformCommand(Document, index, p.groundCount, grade)))
        {
            SetStatus(string.Format(CultureInfo.InvariantCulture, "Platform {0} has {1} balloons.", index + 1, grade));
        }
    }

    /// <summary>
    /// Has to run between two drags: otherwise a second drag on the same platform would merge into
    /// the first one's step.
    /// </summary>
    private void EndLengthDragWhenReleased()
    {
        if (_lengthDrag != null && !Panel.Length.IsPressed)
        {
            _lengthDrag = null;
        }
    }

    // The slider and grade show the selected platform's values, or those new platforms get.
    private void ShowPlatformFields()
    {
        // Fields are filled without notifying, since showing a value must not be taken for an edit
        // and end up in the history.
        if (_selection.IsPlatform)
        {
            var p = Document.GetPlatform(_selection.Index);
            Panel.Length.SetValueWithoutNotify(p.groundCount * TrackGeometry.TileLength);
            Panel.Grade.SetValueWithoutNotify((int)p.baloonHardness);
            Panel.LengthCaption.Text = "Length of platform " + (_selection.Index + 1).ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            Panel.Length.SetValueWithoutNotify(_newLength);
            Panel.Grade.SetValueWithoutNotify((int)_newGrade);
            Panel.LengthCaption.Text = "Length of new platforms";
        }
    }

    /// <summary>
    /// The plural forms need a count above 1, so a command for a single object reads "place object"
    /// or "delete object". A command type without an arm shows its enum name.
    /// </summary>
    private string Describe(Command command) => command.GetCommandType() switch
    {
        CommandType.ADD_PLATFORM => "add platform",
        CommandType.ADD_OBJECT => command is AddObjectsCommand { Count: > 1 } ? "place objects" : "place object",
        CommandType.REMOVE_PLATFORM => "delete platform",
        CommandType.REMOVE_OBJECT => command is RemoveObjectCommand { Count: > 1 } ? "delete objects" : "delete object",
        CommandType.CHANGE_PLATFORM => "change platform",
        CommandType.MOVE_OBJECT => "move objects",
        CommandType.MOVE_PLATFORM => "move platform",
        CommandType.RESTORE_LEVEL => "restore unsaved changes",
        _ => command.GetCommandType().ToString(),
    };

    private static string KindName(PlatformType type) => type switch
    {
        PlatformType.START_PLATFORM => "start",
        PlatformType.END_PLATFORM => "end",
        _ => "middle",
    };

    /// <summary>
    /// A record can hold a template id the catalogue lacks, or no catalogue may be loaded; id 12
    /// among 10 entries then reads "missing entry 12" instead of throwing.
    /// </summary>
    private static string EntryName(int templateId)
    {
        var entries = LevelDataManager.Instance?.objectEntries;
        return entries != null && templateId >= 0 && templateId < entries.Length
            ? entries[templateId].name
            : "missing entry " + templateId.ToString(CultureInfo.InvariantCulture);
    }
}
