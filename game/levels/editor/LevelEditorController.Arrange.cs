using System.Globalization;
using System.Numerics;
using Relay.Platform.Input;

namespace LevelEditor;

/// <summary>
/// Arranging what is placed: dragging and nudging objects, box and shift-click selection, copy, paste and
/// duplicate, and moving platforms in the order. Every move is one step of the history.
/// </summary>
public sealed partial class LevelEditorController
{
    /// <summary>The steps along the track the panel offers for moving objects (world units).</summary>
    public static readonly float[] Steps = { 0.5f, 1f, 2.5f, 5f, 10f };

    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public const float DragPixels = 5f;

    private const float FreeNudge = 0.1f;

    private readonly List<LevelCreatorObjectData> _clipboard = new();

    // Set when a platform was copied: the clipboard's objects then stand on it, z from its start.
    private LevelCreatorPlatformData? _clipboardPlatform;
    private PointerGesture _gesture;
    private Vector2 _pressedAt;
    private Vector3 _grabbedAt;
    private Vector3 _anchorStart;
    private bool _boxAdds;
    private EditorSelection _boxBase;
    private MoveObjectsCommand? _drag;
    private int _stepIndex = 2;

    private enum PointerGesture
    {
        None,
        PressOnObject,
        DragObjects,
        PressOnPlatform,
        Box,
    }

    /// <summary>The step along the track that drags and nudges move by (world units).</summary>
    public float Step => Steps[_stepIndex];

    /// <summary>How many objects the clipboard holds.</summary>
    public int ClipboardCount => _clipboard.Count;

    /// <summary>True while a press of the left button is being followed (a drag, a box or a click to come).</summary>
    public bool IsGesturing => _gesture != PointerGesture.None;

    /// <summary>The corners of the selection box on the track (x, z), while one is drawn.</summary>
    public (Vector2 From, Vector2 To)? SelectionBox { get; private set; }

    public void ChooseStep(int index)
    {
        _stepIndex = Math.Clamp(index, 0, Steps.Length - 1);
        Panel.Step.SetValueWithoutNotify(_stepIndex);
        SetStatus("Objects now move " + Steps[_stepIndex].ToString(CultureInfo.InvariantCulture) + " along the track per step.");
    }

    /// <summary>
    /// The left button went down on the track: on an object it selects it (shift adds or takes it out) and may
    /// start a drag; on the selected platform a drag moves it; elsewhere a drag draws a selection box.
    /// </summary>
    public void PointerPressed(Vector2 pointer, bool shift)
    {
        _gesture = PointerGesture.None;
        _pressedAt = pointer;
        var picked = TrackPicker.PickObject(EditorCamera, View, pointer);
        var onPlane = TrackPicker.PlanePoint(EditorCamera, pointer, Document.Geometry.PlatformY, out var point);
        if (picked >= 0)
        {
            if (shift)
            {
                Select(_selection.Toggled(picked));
                return;
            }

            if (!_selection.Contains(picked))
            {
                Select(EditorSelection.Object(picked));
            }

            var o = Document.GetObject(picked);
            _anchorStart = new Vector3(o.xPosition, 0f, o.zPosition);
            _grabbedAt = onPlane ? point : _anchorStart;
            _gesture = PointerGesture.PressOnObject;
            return;
        }

        if (!onPlane)
        {
            return;
        }

        var platform = TrackPicker.PickPlatform(Document, point.X, point.Z);
        if (!shift && platform >= 0 && _selection.IsPlatform && _selection.Index == platform)
        {
            _gesture = PointerGesture.PressOnPlatform;
            return;
        }

        _gesture = PointerGesture.Box;
        _grabbedAt = point;
        _boxAdds = shift;
        _boxBase = _selection;
    }

    /// <summary>The left button is held: follows a drag or a box.</summary>
    public void PointerHeld(Vector2 pointer, bool free)
    {
        if (_gesture == PointerGesture.None)
        {
            return;
        }

        var started = _gesture == PointerGesture.DragObjects || SelectionBox != null;
        if (!started && Vector2.Distance(pointer, _pressedAt) < DragPixels)
        {
            return;
        }

        if (!TrackPicker.PlanePoint(EditorCamera, pointer, Document.Geometry.PlatformY, out var point))
        {
            return;
        }

        switch (_gesture)
        {
            case PointerGesture.PressOnObject:
            case PointerGesture.DragObjects:
                _gesture = PointerGesture.DragObjects;
                DragObjectsTo(point, free);
                break;
            case PointerGesture.PressOnPlatform:
                var target = Document.PlatformAt(point.Z);
                SetStatus(target >= 0 && target != _selection.Index
                    ? string.Format(CultureInfo.InvariantCulture, "Release to move platform {0} to place {1}.", _selection.Index + 1, target + 1)
                    : "Drag the platform onto another one to move it there.");
                break;
            case PointerGesture.Box:
                SelectionBox = (new Vector2(_grabbedAt.X, _grabbedAt.Z), new Vector2(point.X, point.Z));
                Helpers.ShowBox(Document.Geometry.PlatformY, SelectionBox.Value.From, SelectionBox.Value.To);
                break;
        }
    }

    /// <summary>The left button was released: ends a drag as one step, moves a dragged platform, or closes a box.</summary>
    public void PointerReleased(Vector2 pointer)
    {
        var gesture = _gesture;
        _gesture = PointerGesture.None;
        switch (gesture)
        {
            case PointerGesture.DragObjects:
                EndObjectDrag();
                break;
            case PointerGesture.PressOnPlatform:
                if (TrackPicker.PlanePoint(EditorCamera, pointer, Document.Geometry.PlatformY, out var point))
                {
                    var target = Document.PlatformAt(point.Z);
                    if (target >= 0 && target != _selection.Index)
                    {
                        MovePlatformTo(target);
                    }
                }

                break;
            case PointerGesture.Box:
                if (SelectionBox is { } box)
                {
                    SelectInBox(box.From, box.To);
                }
                else if (!_boxAdds)
                {
                    SelectAt(pointer);
                }

                SelectionBox = null;
                Helpers.HideBox();
                break;
        }
    }

    /// <summary>An arrow key: moves by whole steps, or by a tenth with Alt held.</summary>
    public void NudgeKey(int alongTrack, int acrossLanes) => Nudge(alongTrack, acrossLanes, EditorShortcut.AltHeld(this.Input));

    /// <summary>Ctrl+V: pastes at the track point under the pointer.</summary>
    public void PasteAtPointer() => Paste(this.Input.PointerPosition);

    /// <summary>Moves the selection by whole steps: objects along the track or across lanes, a platform earlier or later.</summary>
    public void Nudge(int alongTrack, int acrossLanes, bool free)
    {
        if (_selection.IsPlatform)
        {
            if (alongTrack != 0)
            {
                MovePlatformTo(_selection.Index + Math.Sign(alongTrack));
            }

            return;
        }

        if (!_selection.IsObject)
        {
            SetStatus("Select objects or a platform to move them with the arrow keys.");
            return;
        }

        var dz = alongTrack * (free ? FreeNudge : Step);
        var dx = acrossLanes * (free ? FreeNudge : Document.Geometry.Distance);
        var move = new MoveObjectsCommand(Document, _selection.Objects, dx, dz);
        if (Do(move))
        {
            SetStatus(MovedText(_selection.Objects));
        }
    }

    /// <summary>Moves the selected platform, with the objects on it, to another place in the order.</summary>
    public void MovePlatformTo(int target)
    {
        if (!_selection.IsPlatform)
        {
            return;
        }

        var from = _selection.Index;
        if (target < 0 || target >= Document.PlatformCount)
        {
            SetStatus(string.Format(CultureInfo.InvariantCulture, "Platform {0} is already the {1} one.", from + 1, target < 0 ? "first" : "last"));
            return;
        }

        if (Do(new MovePlatformCommand(Document, from, target)))
        {
            _selection = EditorSelection.Platform(target);
            SetStatus(string.Format(CultureInfo.InvariantCulture, "Moved platform {0} to place {1}, with the objects on it.", from + 1, target + 1));
            ShowSelection();
        }
    }

    /// <summary>Selects every placed object.</summary>
    public void SelectAllObjects()
    {
        var all = new int[Document.ObjectCount];
        for (var i = 0; i < all.Length; i++)
        {
            all[i] = i;
        }

        Select(EditorSelection.OfObjects(all));
    }

    /// <summary>Keeps copies of the selected objects, or of the selected platform with what stands on it, for pasting in this level or another.</summary>
    public void Copy()
    {
        if (_selection.IsPlatform)
        {
            _clipboardPlatform = LevelRecords.Copy(Document.GetPlatform(_selection.Index));
            _clipboard.Clear();
            _clipboard.AddRange(Document.ObjectsOn(_selection.Index));
            SetStatus(string.Format(CultureInfo.InvariantCulture, "Copied platform {0} with {1} on it. Ctrl+V puts a copy after the selected platform.",
                _selection.Index + 1, Count(_clipboard.Count)));
            return;
        }

        if (!_selection.IsObject)
        {
            SetStatus("Select objects or a platform to copy them.");
            return;
        }

        _clipboardPlatform = null;
        _clipboard.Clear();
        foreach (var i in _selection.Objects)
        {
            _clipboard.Add(LevelRecords.Copy(Document.GetObject(i)));
        }

        SetStatus(string.Format(CultureInfo.InvariantCulture, "Copied {0}. Ctrl+V pastes them where the pointer is.", Count(_clipboard.Count)));
    }

    /// <summary>
    /// Places the copied objects with the first of them at the track point under <paramref name="pointer"/>
    /// (their arrangement kept), or where they were copied from when the pointer is off the track. A copied
    /// platform goes in after the selected platform instead.
    /// </summary>
    public void Paste(Vector2 pointer)
    {
        if (_clipboardPlatform != null)
        {
            PastePlatform(_clipboardPlatform, _clipboard);
            return;
        }

        if (_clipboard.Count == 0)
        {
            SetStatus("Nothing to paste: select objects or a platform and press Ctrl+C first.");
            return;
        }

        var dx = 0f;
        var dz = 0f;
        if (!IsPointerOverPanel && TrackPicker.PlanePoint(EditorCamera, pointer, Document.Geometry.PlatformY, out var point))
        {
            var first = _clipboard[0];
            dx = SnapToLane(point.X - first.xPosition);
            dz = TrackPicker.SnapValue(point.Z) - first.zPosition;
        }

        PlaceCopies(_clipboard, dx, dz, "Pasted");
    }

    /// <summary>Places copies of the selected objects one step further along the track, or a copy of the selected platform after it.</summary>
    public void Duplicate()
    {
        if (_selection.IsPlatform)
        {
            PastePlatform(Document.GetPlatform(_selection.Index), Document.ObjectsOn(_selection.Index));
            return;
        }

        if (!_selection.IsObject)
        {
            SetStatus("Select objects or a platform to duplicate them.");
            return;
        }

        var copies = new List<LevelCreatorObjectData>(_selection.Count);
        foreach (var i in _selection.Objects)
        {
            copies.Add(Document.GetObject(i));
        }

        PlaceCopies(copies, 0f, MathF.Max(Step, TrackGeometry.TileLength), "Duplicated");
    }

    // A copy of a start or end platform is a middle one when the level already has its own start or end.
    private void PastePlatform(LevelCreatorPlatformData copied, List<LevelCreatorObjectData> onIt)
    {
        var type = copied.platformType;
        for (var i = 0; i < Document.PlatformCount && type != PlatformType.MIDDLE_PLATFORM; i++)
        {
            if (Document.GetPlatform(i).platformType == type)
            {
                type = PlatformType.MIDDLE_PLATFORM;
            }
        }

        var index = Document.InsertIndexFor(type, _selection.IsPlatform ? _selection.Index : -1);
        var paste = new PastePlatformCommand(Document, index, type, copied, onIt);
        if (Do(paste))
        {
            _selection = EditorSelection.Platform(index);
            ShowSelection();
            SetStatus(string.Format(CultureInfo.InvariantCulture, "Put a copy of the platform in as platform {0} ({1}), with {2} on it.",
                index + 1, KindName(type), Count(paste.ObjectCount)));
        }
    }

    private void PlaceCopies(List<LevelCreatorObjectData> source, float dx, float dz, string verb)
    {
        var copies = new List<LevelCreatorObjectData>(source.Count);
        foreach (var o in source)
        {
            copies.Add(new LevelCreatorObjectData { templateId = o.templateId, xPosition = o.xPosition + dx, zPosition = o.zPosition + dz });
        }

        var add = new AddObjectsCommand(Document, copies);
        if (Do(add))
        {
            var placed = new int[add.Count];
            for (var i = 0; i < placed.Length; i++)
            {
                placed[i] = add.FirstIndex + i;
            }

            _selection = EditorSelection.OfObjects(placed);
            ShowSelection();
            SetStatus(verb + " " + Count(add.Count) + (add.Count == 1 ? "; it is selected, so a drag or the arrow keys move it."
                : "; they are selected, so a drag or the arrow keys move them."));
        }
    }

    private void DragObjectsTo(Vector3 point, bool free)
    {
        var wanted = point - _grabbedAt;
        var dx = free ? wanted.X : SnapToLane(wanted.X);
        var dz = free ? wanted.Z : MathF.Round(wanted.Z / Step, MidpointRounding.AwayFromZero) * Step;
        if (_drag != null && ReferenceEquals(History.Last, _drag))
        {
            if (_drag.Dx.Equals(dx) && _drag.Dz.Equals(dz))
            {
                return;
            }

            _drag.Retarget(dx, dz);
            CatchUp();
        }
        else
        {
            _drag = new MoveObjectsCommand(Document, _selection.Objects, dx, dz);
            if (!Do(_drag))
            {
                _drag = null;
                return;
            }
        }

        var anchor = _anchorStart + new Vector3(dx, 0f, dz);
        SetStatus(string.Format(CultureInfo.InvariantCulture, "Moving {0} to x {1}, z {2}{3}.", Count(_selection.Count),
            MathF.Round(anchor.X, 2), MathF.Round(anchor.Z, 2), free ? " (free)" : "; hold Alt to move freely"));
    }

    private void EndObjectDrag()
    {
        var drag = _drag;
        _drag = null;
        if (drag == null || !ReferenceEquals(History.Last, drag))
        {
            return;
        }

        if (drag.Dx == 0f && drag.Dz == 0f)
        {
            // Dragged away and back: nothing changed, so nothing to undo.
            History.DropLast();
            CatchUp();
            SetStatus("Nothing moved.");
            return;
        }

        SetStatus(MovedText(drag.Indices));
    }

    private void SelectInBox(Vector2 a, Vector2 b)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var inside = new List<int>();
        if (_boxAdds && _boxBase.IsObject)
        {
            inside.AddRange(_boxBase.Objects);
        }

        for (var i = 0; i < Document.ObjectCount; i++)
        {
            var o = Document.GetObject(i);
            if (o.xPosition >= min.X && o.xPosition <= max.X && o.zPosition >= min.Y && o.zPosition <= max.Y)
            {
                inside.Add(i);
            }
        }

        Select(EditorSelection.OfObjects(inside));
        if (_selection == EditorSelection.None)
        {
            SetStatus("No objects in the box.");
        }
    }

    // A move across the track goes lane to lane, so an object keeps its place within its lane.
    private float SnapToLane(float dx)
    {
        var lane = Document.Geometry.Distance;
        return lane <= 0f ? dx : MathF.Round(dx / lane, MidpointRounding.AwayFromZero) * lane;
    }

    private string MovedText(IReadOnlyList<int> indices)
    {
        if (indices.Count == 1)
        {
            var o = Document.GetObject(indices[0]);
            return string.Format(CultureInfo.InvariantCulture, "Moved object {0} ({1}) to x {2}, z {3}.",
                indices[0] + 1, EntryName(o.templateId), o.xPosition, o.zPosition);
        }

        return "Moved " + Count(indices.Count) + ".";
    }

    private static string Count(int objects) =>
        objects == 1 ? "1 object" : objects.ToString(CultureInfo.InvariantCulture) + " objects";
}
