/*
 * Checks the editor's document and its undoable commands directly, without a scene or input. Each
 * test builds a document from short strings, runs commands through a CommandHistory and compares
 * the record written back as strings. A platform's start follows from the lengths before it, at 5
 * units a tile plus 25, so adding, removing or resizing one shifts the later platforms and their
 * objects. A "!" after a platform marks hard balloons.
 */
using LevelEditor;

namespace Relay.Tests.Editor;

/// <summary>Platforms span ground + 20 ramp + 5 gap (the default constants), so 4 tiles reach 45 units.</summary>
public class DocumentTests
{
    /// <summary>
    /// The strings list platforms as kind, tiles and start, and objects as template, x and z; the
    /// starts given must agree with the default geometry.
    /// </summary>
    private static EditorDocument Doc(string platforms, string objects = "") =>
        new(Records.Make(7, platforms, objects), TrackGeometry.Default);

    /// <summary>
    /// A selected index of -1 means no selection. A start goes to index 0 and an end goes last,
    /// even if the level already has one; only middle platforms look at the selection.
    /// </summary>
    [Theory]
    [InlineData("", PlatformType.START_PLATFORM, -1, 0)]
    [InlineData("S4@0 E6@45", PlatformType.START_PLATFORM, 1, 0)]
    [InlineData("S4@0 E6@45", PlatformType.END_PLATFORM, -1, 2)]
    [InlineData("S4@0 E6@45", PlatformType.MIDDLE_PLATFORM, -1, 1)]   // before the closing end platform
    [InlineData("S4@0 M2@45", PlatformType.MIDDLE_PLATFORM, -1, 2)]   // no end platform yet: last
    [InlineData("S4@0 M2@45 M2@80 E6@115", PlatformType.MIDDLE_PLATFORM, 1, 2)] // after the selected one
    [InlineData("S4@0 E6@45", PlatformType.MIDDLE_PLATFORM, 1, 1)]    // the end selected: before it
    public void New_platforms_go_where_their_kind_belongs(string platforms, PlatformType type, int selected, int expected)
    {
        Assert.Equal(expected, Doc(platforms).InsertIndexFor(type, selected));
    }

    [Fact]
    public void Adding_a_platform_starts_it_at_the_end_of_the_one_before_and_moves_the_rest_and_their_objects()
    {
        var doc = Doc("S4@0 E6@45", "0:0,10 1:2.5,50 2:-10,80");
        var history = new CommandHistory();

        // The new platform spans 3 * 5 + 25 = 40, so the end moves from 45 to 85 and the objects
        // at 50 and 80 go to 90 and 120. The object at 10 lies before the insertion and stays.
        history.Do(new AddPlatformCommand(doc, 1, PlatformType.MIDDLE_PLATFORM, 3, BaloonHardness.Hard));

        Assert.Equal("S4@0 M3@45! E6@85", Records.Platforms(doc.Record));
        Assert.Equal("0:0,10 1:2.5,90 2:-10,120", Records.Objects(doc.Record));
        Assert.True(doc.IsDirty);
    }

    [Fact]
    public void Undo_and_redo_of_platforms_and_objects_walk_the_same_states_back_and_forth()
    {
        var doc = Doc("S4@0 E6@45");
        var history = new CommandHistory();
        var states = new List<string> { Describe(doc) };

        history.Do(new AddPlatformCommand(doc, 0, PlatformType.START_PLATFORM, 2, BaloonHardness.Easy));
        states.Add(Describe(doc));
        history.Do(new AddObjectCommand(doc, 3, 1.5f, 12f));
        states.Add(Describe(doc));
        // The index is worked out from the document as it is now, after the new start went in, so
        // the second end platform lands at index 3, at 80 + 55 = 135.
        history.Do(new AddPlatformCommand(doc, doc.InsertIndexFor(PlatformType.END_PLATFORM, -1), PlatformType.END_PLATFORM, 1, BaloonHardness.Hard));
        states.Add(Describe(doc));

        Assert.Equal("S2@0 S4@35 E6@80 E1@135! | 3:1.5,12", states[3]);
        // Begins at the last state but one, because the last is the one the document is in
        // already.
        for (var i = states.Count - 2; i >= 0; i--)
        {
            history.Undo();
            Assert.Equal(states[i], Describe(doc));
        }

        // With nothing left to undo the call returns null, and a document walked back to its
        // beginning no longer counts as dirty.
        Assert.Null(history.Undo());
        Assert.False(doc.IsDirty);
        for (var i = 1; i < states.Count; i++)
        {
            history.Redo();
            Assert.Equal(states[i], Describe(doc));
        }

        Assert.Null(history.Redo());
    }

    [Fact]
    public void A_new_command_after_an_undo_forgets_the_redo()
    {
        var doc = Doc("S4@0");
        var history = new CommandHistory();
        history.Do(new AddObjectCommand(doc, 0, 0f, 5f));
        // Leaves one command waiting for redo; the next Do has to discard it, or a redo could
        // replay it onto a different record.
        history.Undo();

        history.Do(new AddObjectCommand(doc, 1, 0f, 9f));

        Assert.False(history.CanRedo);
        Assert.Equal("1:0,9", Records.Objects(doc.Record));
    }

    [Fact]
    public void Deleting_a_platform_takes_its_objects_and_closes_the_gap_and_undo_brings_both_back()
    {
        // The middle platform owns 45 up to 80, including its ramp and gap, so the object at 79.5
        // goes with it. The one at 90 moves back by 35 to 55.
        var doc = Doc("S4@0 M2@45 E6@80", "0:0,10 1:5,50 2:0,79.5 3:0,90");
        var history = new CommandHistory();
        var remove = new RemovePlatformCommand(doc, 1);

        history.Do(remove);

        // The count is read after the command has run: the objects at 50 and 79.5.
        Assert.Equal(2, remove.ObjectsRemoved);
        Assert.Equal("S4@0 E6@45", Records.Platforms(doc.Record));
        Assert.Equal("0:0,10 3:0,55", Records.Objects(doc.Record));

        history.Undo();
        Assert.Equal("S4@0 M2@45 E6@80 | 0:0,10 1:5,50 2:0,79.5 3:0,90", Describe(doc));
    }

    [Fact]
    public void Deleting_an_object_and_undoing_it_puts_it_back_in_its_place_in_the_list()
    {
        var doc = Doc("S4@0", "0:0,1 1:0,2 2:0,3");
        var history = new CommandHistory();

        // Removal is by list index, and undo must insert at that index again, not append, because
        // selections and later commands refer to objects by index.
        history.Do(new RemoveObjectCommand(doc, 1));
        Assert.Equal("0:0,1 2:0,3", Records.Objects(doc.Record));

        history.Undo();
        Assert.Equal("0:0,1 1:0,2 2:0,3", Records.Objects(doc.Record));
    }

    /// <summary>
    /// The middle ground runs from 45 to 55. Six tiles add 20 units, so 57 becomes 77 and 90
    /// becomes 110; zero tiles take away 10, giving 47 and 80. The object at 50 stays put in both
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(6, "S4@0 M6@45 E6@100", "0:0,50 1:0,77 2:0,110")]   // longer: what lies beyond its ground moves on
    [InlineData(0, "S4@0 M0@45 E6@70", "0:0,50 1:0,47 2:0,80")]    // no tiles at all: the ramp starts at once
    public void Resizing_a_platform_moves_later_platforms_and_the_objects_beyond_its_ground(int tiles, string platforms, string objects)
    {
        // Objects: one on the middle platform's ground, one on its ramp, one on the end platform.
        var doc = Doc("S4@0 M2@45 E6@80", "0:0,50 1:0,57 2:0,90");

        new CommandHistory().Do(new ChangePlatformCommand(doc, 1, tiles, BaloonHardness.Easy));

        Assert.Equal(platforms, Records.Platforms(doc.Record));
        Assert.Equal(objects, Records.Objects(doc.Record));
    }

    [Fact]
    public void One_slider_drag_is_one_history_step_and_undo_goes_back_to_before_the_drag()
    {
        var doc = Doc("S4@0 E6@45");
        var history = new CommandHistory();
        var drag = new ChangePlatformCommand(doc, 0, 5, BaloonHardness.Easy);
        history.Do(drag);

        // Retarget changes the command already in the history instead of adding another. Undo
        // therefore returns to the 4 tiles from before the drag, and redo goes straight to the
        // last target, 6.
        drag.Retarget(7, BaloonHardness.Easy);
        drag.Retarget(6, BaloonHardness.Easy);

        Assert.Equal(1, history.UndoCount);
        Assert.Equal("S6@0 E6@55", Records.Platforms(doc.Record));
        history.Undo();
        Assert.Equal("S4@0 E6@45", Records.Platforms(doc.Record));
        history.Redo();
        Assert.Equal("S6@0 E6@55", Records.Platforms(doc.Record));
    }

    [Fact]
    public void An_edit_that_changes_nothing_stays_out_of_the_history()
    {
        var doc = Doc("S4@0 E6@45");
        var history = new CommandHistory();

        // Both are refused, one for asking for the tiles and hardness already there, the other
        // because index 5 does not exist. Do returns false and the document stays unmarked.
        Assert.False(history.Do(new ChangePlatformCommand(doc, 0, 4, BaloonHardness.Easy)));
        Assert.False(history.Do(new RemovePlatformCommand(doc, 5)));

        Assert.False(history.CanUndo);
        Assert.False(doc.IsDirty);
    }

    [Fact]
    public void Commands_report_their_kind()
    {
        var doc = Doc("S4@0");
        // None of these commands is run, so the kind has to be known from construction on.
        Assert.Equal(CommandType.ADD_PLATFORM, new AddPlatformCommand(doc, 0, PlatformType.END_PLATFORM, 1, BaloonHardness.Easy).GetCommandType());
        Assert.Equal(CommandType.ADD_OBJECT, new AddObjectCommand(doc, 0, 0f, 0f).GetCommandType());
        Assert.Equal(CommandType.REMOVE_PLATFORM, new RemovePlatformCommand(doc, 0).GetCommandType());
        Assert.Equal(CommandType.REMOVE_OBJECT, new RemoveObjectCommand(doc, 0).GetCommandType());
        Assert.Equal(CommandType.CHANGE_PLATFORM, new ChangePlatformCommand(doc, 0, 1, BaloonHardness.Easy).GetCommandType());
    }

    /// <summary>
    /// Joins platforms and objects into one string so that a single comparison covers the whole
    /// state; the separator is left out when there are no objects.
    /// </summary>
    private static string Describe(EditorDocument doc) =>
        Records.Platforms(doc.Record) + (doc.ObjectCount > 0 ? " | " + Records.Objects(doc.Record) : "");
}
