/*
 * Checks the editor's arranging gestures by the record they leave: moving, nudging, box selection,
 * duplicating, copying and reordering platforms. A test drives the fixture's mouse and keys, then
 * compares the document written out as short strings with the expected layout. Platform strings
 * read kind, tiles and start ("M2@45"), object strings read template, x and z ("0:0,10").
 * Selection, undo count, view and status text are checked beside the record, and undo has to bring
 * the earlier strings back.
 */
using System.Numerics;
using LevelEditor;
using Relay.Platform.Input;

namespace Relay.Tests.Editor;

/// <summary>
/// Moving and arranging through the window's own path: mouse and keys scripted frame by frame. The fixture's
/// level is "S4@0 M2@45 E6@80" with a cone at (0, 10) on the start and a jelly at (2.5, 50) on the middle.
/// </summary>
public sealed class ArrangeTests : IDisposable
{
    /// <summary>
    /// These points must match the object positions in the level built below, because clicks and
    /// drags pick objects by projecting them to the screen.
    /// </summary>
    private static readonly Vector3 Cone = new(0f, -1f, 10f);
    private static readonly Vector3 Jelly = new(2.5f, -1f, 50f);

    /// <summary>
    /// Level 7 is the one opened; level 8 exists so that the paste tests have a second level to
    /// load.
    /// </summary>
    private readonly EditorFixture _f = new(levelId: 7, files: null, play: null,
        Records.Make(7, "S4@0 M2@45 E6@80", "0:0,10 1:2.5,50"), Records.Make(8, "S2@0 E2@35"));

    /// <summary>
    /// xUnit builds a new instance for each case, so a case starts with its own editor and empty
    /// history; disposal unloads the shared asset registry.
    /// </summary>
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The drop point is (9.3, 13.4). Snapped, x goes to the lane at 10 and z to 12.5, since 13.4 /
    /// 2.5 = 5.36 rounds to 5 steps.
    /// </summary>
    [Theory]
    [InlineData(false, "0:10,12.5 1:2.5,50")]   // lane to lane, whole steps of 2.5 along the track
    [InlineData(true, "0:9.3,13.4 1:2.5,50")]   // Alt held: where the pointer went
    public void Dragging_an_object_moves_it_snapped_or_freely_as_one_undo_step(bool alt, string expected)
    {
        if (alt)
        {
            _f.DragWorld(Cone, new Vector3(9.3f, -1f, 13.4f), Key.LeftAlt);
        }
        else
        {
            _f.DragWorld(Cone, new Vector3(9.3f, -1f, 13.4f));
        }

        Assert.Equal(expected, Rounded(_f.Document.Record));
        Assert.Equal(EditorSelection.Object(0), _f.Editor.Selection);
        // The drag moves the pointer over four frames, yet the whole gesture has to count as a
        // single history entry.
        Assert.Equal(1, _f.Editor.History.UndoCount);
        _f.Host.Step(1);
        Assert.True(Vector3.Distance(_f.View.GetObject(0).Transform.Position, new Vector3(_f.Document.GetObject(0).xPosition, -1f, _f.Document.GetObject(0).zPosition)) < 1e-4f);

        _f.Key(Key.Z, Key.LeftControl);
        Assert.Equal("0:0,10 1:2.5,50", Records.Objects(_f.Document.Record));
        _f.Key(Key.Y, Key.LeftControl);
        Assert.Equal(expected, Rounded(_f.Document.Record));
    }

    [Fact]
    public void A_drag_back_to_where_it_began_leaves_nothing_to_undo_and_a_bigger_step_snaps_coarser()
    {
        // Both drags really change the record, 10 to 30 and 30 to 10, so each leaves an entry
        // although the cone ends where it started.
        _f.DragWorld(Cone, new Vector3(0f, -1f, 30f));
        _f.DragWorld(new Vector3(0f, -1f, 30f), Cone);
        Assert.Equal(2, _f.Editor.History.UndoCount);

        // The widget holds an index into Steps, not the step itself. With a step of 10, a drop at
        // 13.9 snaps back to 10 and records nothing, while 16 snaps to 20.
        _f.Editor.Panel.Step.Value = Array.IndexOf(LevelEditorController.Steps, 10f);
        _f.DragWorld(Cone, new Vector3(0f, -1f, 13.9f));
        Assert.Equal("0:0,10 1:2.5,50", Records.Objects(_f.Document.Record));
        Assert.Equal(2, _f.Editor.History.UndoCount);

        _f.DragWorld(Cone, new Vector3(0f, -1f, 16f));
        Assert.Equal("0:0,20 1:2.5,50", Records.Objects(_f.Document.Record));
    }

    [Theory]
    [InlineData(Key.Right, false, "0:0,12.5")]
    [InlineData(Key.Left, false, "0:0,7.5")]
    [InlineData(Key.Up, false, "0:-10,10")]      // the far lane: the camera looks along -x
    [InlineData(Key.Down, false, "0:10,10")]
    [InlineData(Key.Right, true, "0:0,10.1")]    // Alt: a tenth
    public void The_arrow_keys_nudge_the_selection_one_step_each_press(Key key, bool alt, string expected)
    {
        // The nudge acts on the selection, so the cone is clicked first. Left and right change z
        // by 2.5, or by 0.1 with Alt; up and down change x by a whole lane of 10.
        _f.ClickWorld(Cone, MouseKey.Left);
        if (alt)
        {
            _f.Key(key, Key.LeftAlt);
        }
        else
        {
            _f.Key(key);
        }

        Assert.Equal(expected + " 1:2.5,50", Records.Objects(_f.Document.Record));
        Assert.Equal(1, _f.Editor.History.UndoCount);
        _f.Editor.Undo();
        Assert.Equal("0:0,10 1:2.5,50", Records.Objects(_f.Document.Record));
    }

    [Fact]
    public void Shift_click_adds_and_takes_out_and_a_box_selects_what_it_covers()
    {
        _f.ClickWorld(Cone, MouseKey.Left);
        // Shift toggles membership: the jelly joins the selection here, and the same click on the
        // already selected cone then takes it out.
        _f.ClickWorld(Jelly, MouseKey.Left, Key.LeftShift);
        Assert.Equal(EditorSelection.OfObjects(new[] { 0, 1 }), _f.Editor.Selection);
        _f.ClickWorld(Cone, MouseKey.Left, Key.LeftShift);
        Assert.Equal(EditorSelection.Object(1), _f.Editor.Selection);

        // A box from empty track to past the jelly; a click on empty track then selects the platform there.
        _f.DragWorld(new Vector3(-6f, -1f, 4f), new Vector3(6f, -1f, 52f));
        Assert.Equal(EditorSelection.OfObjects(new[] { 0, 1 }), _f.Editor.Selection);
        Assert.Null(_f.Editor.SelectionBox);
        // The helper objects are read only after one more frame, when the box outline must be gone
        // and the markers must match the new selection.
        _f.Host.Step(1);
        Assert.Equal(0, _f.Editor.Helpers.SelectionBox.Transform.ChildCount);
        Assert.Equal(4, _f.Editor.Helpers.Selection.Transform.ChildCount);   // a ring and a pole each

        // Nothing stands between z 60 and 70, so the box replaces the earlier pair with an empty
        // selection instead of keeping it.
        _f.DragWorld(new Vector3(-6f, -1f, 60f), new Vector3(6f, -1f, 70f));
        Assert.Equal(EditorSelection.None, _f.Editor.Selection);
        Assert.Contains("No objects in the box", _f.Editor.StatusText);
    }

    [Fact]
    public void A_selection_of_several_moves_deletes_and_duplicates_together_each_one_undo_step()
    {
        _f.Key(Key.A, Key.LeftControl);
        Assert.Equal(2, _f.Editor.Selection.Count);

        // Only the jelly is grabbed, but the selected cone takes the same 5 units: 10 to 15 and 50
        // to 55.
        _f.DragWorld(Jelly, Jelly + new Vector3(0f, 0f, 5f));
        Assert.Equal("0:0,15 1:2.5,55", Records.Objects(_f.Document.Record));

        // Copies land 5 further along, are appended as objects 2 and 3 and become the selection,
        // which is why Delete then removes them and not the originals.
        _f.Key(Key.D, Key.LeftControl);
        Assert.Equal("0:0,15 1:2.5,55 0:0,20 1:2.5,60", Records.Objects(_f.Document.Record));
        Assert.Equal(EditorSelection.OfObjects(new[] { 2, 3 }), _f.Editor.Selection);

        _f.Key(Key.Delete);
        Assert.Equal("0:0,15 1:2.5,55", Records.Objects(_f.Document.Record));

        // Undo passes back through the delete, the duplicate and the move. Selecting is not a
        // step, so nothing remains after these three.
        var states = new[] { "0:0,15 1:2.5,55 0:0,20 1:2.5,60", "0:0,15 1:2.5,55", "0:0,10 1:2.5,50" };
        foreach (var state in states)
        {
            _f.Editor.Undo();
            Assert.Equal(state, Records.Objects(_f.Document.Record));
        }

        Assert.False(_f.Editor.History.CanUndo);
    }

    [Fact]
    public void Copied_objects_paste_at_the_pointer_in_another_level_keeping_their_arrangement()
    {
        _f.Key(Key.A, Key.LeftControl);
        _f.Key(Key.C, Key.LeftControl);
        // The copied objects have to outlive the change of level; the new one starts without
        // objects, so whatever appears later came from the paste.
        Assert.True(_f.Editor.Load(8));
        Assert.Equal(0, _f.Document.ObjectCount);

        // The pointer snaps from (0.2, 20.2) to (0, 20). The jelly stood 2.5 across and 40 along
        // from the cone, so it lands at (2.5, 60).
        _f.PointAt(new Vector3(0.2f, -1f, 20.2f));
        _f.Key(Key.V, Key.LeftControl);

        // The first copied object lands under the pointer (snapped); the other keeps its offset from it.
        Assert.Equal("0:0,20 1:2.5,60", Records.Objects(_f.Document.Record));
        Assert.Equal(EditorSelection.OfObjects(new[] { 0, 1 }), _f.Editor.Selection);
        Assert.Equal(2, _f.View.ObjectCount);
        _f.Key(Key.Z, Key.LeftControl);
        Assert.Equal(0, _f.Document.ObjectCount);
    }

    [Fact]
    public void A_copied_platform_pastes_with_what_stands_on_it_into_another_level_and_duplicates_in_place()
    {
        // The point lies on the middle platform but clear of the jelly, so the click selects the
        // platform. Its copy starts at 80, the jelly's copy goes from 50 to 85, and the end
        // platform is pushed to 115.
        _f.ClickWorld(new Vector3(-8f, -1f, 60f), MouseKey.Left);
        _f.Key(Key.D, Key.LeftControl);
        Assert.Equal("S4@0 M2@45 M2@80 E6@115", Records.Platforms(_f.Document.Record));
        Assert.Equal("0:0,10 1:2.5,50 1:2.5,85", Records.Objects(_f.Document.Record));
        Assert.Equal(EditorSelection.Platform(2), _f.Editor.Selection);
        _f.Editor.Undo();

        // The start copied into a level that has a start of its own goes in as a middle platform.
        _f.ClickWorld(new Vector3(-8f, -1f, 20f), MouseKey.Left);
        _f.Key(Key.C, Key.LeftControl);
        Assert.True(_f.Editor.Load(8));
        _f.Key(Key.V, Key.LeftControl);

        // The pasted platform starts where S2 ends, at 35, and its 45 units push the end platform
        // to 80. The cone keeps its place on it: 10 + 35 = 45.
        Assert.Equal("S2@0 M4@35 E2@80", Records.Platforms(_f.Document.Record));
        Assert.Equal("0:0,45", Records.Objects(_f.Document.Record));
        Assert.Equal(3, _f.View.PlatformCount);
        Assert.Equal(1, _f.Editor.History.UndoCount);
        _f.Key(Key.Z, Key.LeftControl);
        Assert.Equal("S2@0 E2@35", Records.Platforms(_f.Document.Record));
        Assert.Equal(0, _f.Document.ObjectCount);
    }

    /// <summary>
    /// Selects the gesture; both have to give the same record, selection and undo result.
    /// </summary>
    public enum PlatformMove
    {
        ArrowKey,
        Drag,
    }

    [Theory]
    [InlineData(PlatformMove.ArrowKey)]
    [InlineData(PlatformMove.Drag)]
    public void A_platform_moves_in_the_order_with_the_objects_on_it(PlatformMove how)
    {
        var onMiddle = new Vector3(-8f, -1f, 60f);
        _f.ClickWorld(onMiddle, MouseKey.Left);
        Assert.Equal(EditorSelection.Platform(1), _f.Editor.Selection);

        if (how == PlatformMove.ArrowKey)
        {
            _f.Key(Key.Right);
        }
        else
        {
            // z 110 lies on the last platform, which spans 80 to 135, so the drop puts the middle
            // platform after it.
            _f.DragWorld(onMiddle, new Vector3(-8f, -1f, 110f));
        }

        // Starts are recomputed from the new order: E6 takes 45 and spans 55, so M2 starts at 100
        // and the jelly moves from 50 to 105. Kinds stay as they were, even with a middle platform
        // last.
        Assert.Equal("S4@0 E6@45 M2@100", Records.Platforms(_f.Document.Record));
        Assert.Equal("0:0,10 1:2.5,105", Records.Objects(_f.Document.Record));
        Assert.Equal(EditorSelection.Platform(2), _f.Editor.Selection);
        _f.Host.Step(1);
        Assert.Equal(100f, _f.View.GetPlatform(2).startZ);
        Assert.Equal(PlatformType.MIDDLE_PLATFORM, _f.View.GetPlatform(2).platformType);

        // A refused move must leave no history entry, otherwise the Ctrl+Z below would not restore
        // the first order.
        _f.Key(Key.Right);
        Assert.Contains("already the last", _f.Editor.StatusText);

        _f.Key(Key.Z, Key.LeftControl);
        Assert.Equal("S4@0 M2@45 E6@80", Records.Platforms(_f.Document.Record));
        Assert.Equal("0:0,10 1:2.5,50", Records.Objects(_f.Document.Record));
    }

    /// <summary>
    /// Rounds to a tenth because a dragged position passes through screen coordinates and comes
    /// back inexact; the invariant culture keeps the decimal point the expected strings use.
    /// </summary>
    private static string Rounded(Level level) => string.Join(" ", level.objectDatas.Select(o =>
        FormattableString.Invariant($"{o.templateId}:{MathF.Round(o.xPosition, 1)},{MathF.Round(o.zPosition, 1)}")));
}
