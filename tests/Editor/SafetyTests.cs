/*
 * Tests the guards around saving, autosaving and quitting. Open starts an editor on the shared
 * content store and data folder, so opening a second one in the same test acts as a restart after
 * a crash and finds what the first left on disk. Time is advanced through the host to reach the
 * autosave moment, and dialogs are answered by key or button. The results are read from the files,
 * the status line and the document's dirty flag.
 */
using System.Numerics;
using LevelEditor;
using QuorvelGames;
using Relay.Platform.Input;

namespace Relay.Tests.Editor;

/// <summary>Work is never lost and a level nobody can finish is never saved.</summary>
public sealed class SafetyTests : IDisposable
{
    private readonly TempContent _content = new(Records.Make(7, "S4@0 M2@45 E6@80", "0:0,10 1:2.5,50"));
    /// <summary>
    /// Holds the autosaves. It may never be created, which is why Dispose checks for it.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "relay-editor-data-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Editors opened by a test, kept so that they are closed before their folders are deleted.
    /// </summary>
    private readonly List<EditorFixture> _opened = new();

    public void Dispose()
    {
        foreach (var f in _opened)
        {
            f.Dispose();
        }

        _content.Dispose();
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("M2@0")]
    [InlineData("S2@0 M2@35")]
    [InlineData("M2@0 E6@35")]
    public void A_level_nobody_can_finish_is_neither_saved_nor_played_and_the_status_gives_the_checks_sentence(string platforms)
    {
        var f = Open();
        var before = File.ReadAllText(_content.PathOf(7));
        // Puts the broken level straight into the document. The four cases lack both ends, both
        // ends again, the end, and the start.
        f.Document.Restore(Records.Make(7, platforms));
        var missing = LevelPlayability.Problem(f.Document.Record);
        Assert.NotNull(missing);

        f.Key(Key.S, Key.LeftControl);

        Assert.Equal("Not saved: " + missing, f.Editor.StatusText);
        // The file must be unchanged byte for text, and the document stay dirty, so a refused save
        // neither harms the old level nor hides the unsaved work.
        Assert.Equal(before, File.ReadAllText(_content.PathOf(7)));
        Assert.True(f.Document.IsDirty);
        Assert.False(f.Editor.Play());
        Assert.Equal("Cannot play this level: " + missing, f.Editor.StatusText);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unsaved_changes_are_kept_every_minute_and_offered_back_after_a_crash(bool restore)
    {
        var first = Open();
        first.Click(first.Editor.Panel.AddMiddle);
        var edited = Records.Platforms(first.Document.Record);
        var autosave = Path.Combine(_data, EditorAutosave.FolderName, "level_07.json");
        // One second short of the interval no copy may exist yet; the following 1.5 seconds go
        // half a second past it.
        first.Host.RunSeconds(first.Editor.AutosaveSeconds - 1f);
        Assert.False(File.Exists(autosave));
        first.Host.RunSeconds(1.5f);
        Assert.True(File.Exists(autosave));

        // The process dies here: nothing is saved or closed.
        var second = Open();
        Assert.Equal("S4@0 M2@45 E6@80", Records.Platforms(second.Document.Record));
        Assert.True(second.Editor.IsAsking);
        // The time of the changes stands between the two checked parts and varies, so only the
        // start and the end are compared.
        Assert.StartsWith("Level 7 has changes from ", second.Editor.Dialog.Message);
        Assert.EndsWith("that were never saved (4 platforms, 2 objects). Restore them?", second.Editor.Dialog.Message);

        // A minute with the question unanswered, and the window closed, keep the copy.
        second.Host.RunSeconds(second.Editor.AutosaveSeconds + 1f);
        // The document on screen has no edits, and an autosave of such a document normally drops
        // the copy. It must not do so while the question is open, or the work would be lost before
        // the designer answers.
        second.Editor.AutosaveNow();
        Assert.True(File.Exists(autosave));

        second.Key(restore ? Key.R : Key.D);

        Assert.False(second.Editor.IsAsking);
        if (restore)
        {
            Assert.Equal(edited, Records.Platforms(second.Document.Record));
            Assert.True(second.Document.IsDirty);
            Assert.Equal(4, second.View.PlatformCount);
            // Restoring alone does not remove the copy, so a second crash before saving would
            // still lose nothing.
            Assert.True(File.Exists(autosave));

            // The restore is a step of its own; saving drops the kept copy.
            second.Key(Key.S, Key.LeftControl);
            Assert.False(File.Exists(autosave));
            Assert.Equal(edited, Records.Platforms(_content.Store.Load(7, out _)!));
        }
        else
        {
            Assert.Equal("S4@0 M2@45 E6@80", Records.Platforms(second.Document.Record));
            Assert.False(File.Exists(autosave));
        }
    }

    [Fact]
    public void A_kept_copy_that_cannot_be_read_is_set_aside_and_said_so_not_offered()
    {
        var folder = Path.Combine(_data, EditorAutosave.FolderName);
        Directory.CreateDirectory(folder);
        // The array is closed by the wrong bracket, so the text is not valid JSON.
        File.WriteAllText(Path.Combine(folder, "level_07.json"), "{ \"LevelID\": 7, \"platformDatas\": [ }");

        var f = Open();

        Assert.False(f.Editor.IsAsking);
        Assert.StartsWith("The unsaved changes kept for level 7 cannot be read", f.Editor.StatusText);
        Assert.False(File.Exists(Path.Combine(folder, "level_07.json")));
        // The broken copy is renamed and not deleted, so its content can still be looked at by
        // hand.
        Assert.Single(Directory.GetFiles(folder, "level_07.json.unreadable-*"));
    }

    [Fact]
    public void Undoing_back_to_the_file_drops_the_kept_copy_so_nothing_stale_is_offered()
    {
        var f = Open();
        f.Click(f.Editor.Panel.AddMiddle);
        f.Editor.AutosaveNow();
        Assert.True(f.Editor.Autosave!.Exists(7));

        f.Editor.Undo();
        // Undo leaves the document equal to the file; the next timed autosave notices that and
        // removes the copy.
        f.Host.RunSeconds(f.Editor.AutosaveSeconds + 0.5f);

        Assert.False(f.Editor.Autosave.Exists(7));
    }

    /// <summary>
    /// The order must match the dialog's buttons, because the value is used as the button's index.
    /// </summary>
    public enum Answer
    {
        SaveAndQuit,
        QuitWithoutSaving,
        Cancel,
    }

    [Theory]
    [InlineData(Answer.Cancel, false, true)]
    [InlineData(Answer.QuitWithoutSaving, true, false)]
    [InlineData(Answer.SaveAndQuit, true, false)]
    public void Escape_with_unsaved_changes_asks_to_save_discard_or_cancel(Answer answer, bool quits, bool keptCopy)
    {
        var f = Open();
        var quitCalls = 0;
        f.Editor.QuitRequested = () => quitCalls++;
        // Makes the document dirty, and the autosave after it creates the copy that only Cancel
        // may leave behind.
        f.Click(f.Editor.Panel.AddMiddle);
        f.Editor.AutosaveNow();

        f.Key(Key.Escape);

        Assert.Equal("Level 7 has unsaved changes. Save it before quitting?", f.Editor.Dialog.Message);
        Assert.Equal(new[] { "Save and quit", "Quit without saving", "Cancel" }, f.Editor.Dialog.Choices);

        // While asking, the editor's own keys and the camera wait.
        var camera = f.Editor.EditorCamera.Transform.Position;
        // W is held for 11 frames, which would move the camera if the dialog did not block it.
        f.Next(s => s.SetKey(Key.W, true));
        f.Host.Step(10);
        f.Next(s => s.SetKey(Key.W, false));
        f.Key(Key.Delete);
        Assert.Equal(camera, f.Editor.EditorCamera.Transform.Position);
        Assert.True(f.Editor.IsAsking);

        f.Click(f.Editor.Dialog.GetButton((int)answer));

        Assert.Equal(quits, f.Editor.HasQuit);
        // The callback must run exactly once on a quit and not at all on Cancel.
        Assert.Equal(quits ? 1 : 0, quitCalls);
        Assert.Equal(answer == Answer.SaveAndQuit, !f.Document.IsDirty);
        Assert.Equal(keptCopy, f.Editor.Autosave!.Exists(7));
    }

    [Fact]
    public void Save_and_quit_on_a_level_that_cannot_be_saved_stays_and_says_why()
    {
        var f = Open();
        f.Click(f.Editor.Panel.AddMiddle);
        // The new middle platform took index 2, so index 3 is the end. Without it the level cannot
        // be finished and saving is refused.
        f.Editor.Select(EditorSelection.Platform(3));
        f.Key(Key.Delete);

        f.Key(Key.Escape);
        // Without Ctrl, S answers the open question with "Save and quit". The refused save closes
        // the question but keeps the editor running.
        f.Key(Key.S);

        Assert.False(f.Editor.HasQuit);
        Assert.False(f.Editor.IsAsking);
        Assert.Equal("Not saved: " + LevelPlayability.Problem(f.Document.Record), f.Editor.StatusText);
    }

    [Fact]
    public void Escape_with_nothing_unsaved_asks_once_and_a_second_escape_cancels()
    {
        var f = Open();
        f.Key(Key.Escape);
        Assert.Equal("Quit the level editor?", f.Editor.Dialog.Message);
        f.Key(Key.Escape);
        Assert.False(f.Editor.IsAsking);
        Assert.False(f.Editor.HasQuit);

        f.Key(Key.Escape);
        // Enter accepts the quit question, where a second Escape would have cancelled it.
        f.Key(Key.Enter);
        Assert.True(f.Editor.HasQuit);
    }

    [Fact]
    public void Ctrl_with_a_fly_key_runs_the_shortcut_and_leaves_the_camera_where_it_is()
    {
        var f = Open();
        f.Click(f.Editor.Panel.AddMiddle);
        f.Editor.Select(EditorSelection.Object(0));
        var camera = f.Editor.EditorCamera.Transform.Position;

        // These letters also fly the camera when pressed alone, so holding them with Ctrl for 0.6
        // seconds would show any movement.
        foreach (var key in new[] { Key.S, Key.D, Key.A })
        {
            f.Next(s =>
            {
                s.SetKey(Key.LeftControl, true);
                s.SetKey(key, true);
            });
            f.Host.RunSeconds(0.6f);
            // Both keys go up in the same frame, so no frame sees the letter without Ctrl and
            // flies by accident.
            f.Next(s =>
            {
                s.SetKey(key, false);
                s.SetKey(Key.LeftControl, false);
            });
        }

        Assert.Equal(camera, f.Editor.EditorCamera.Transform.Position);
        Assert.Equal(3, f.Document.ObjectCount);   // Ctrl+D duplicated once, however long it was held
    }

    [Fact]
    public void A_new_level_is_what_the_chooser_and_the_info_line_show()
    {
        var f = Open(31);

        Assert.Equal("Level 31", f.Editor.Panel.LevelChoice.Text);
        Assert.StartsWith("Level 31: 0 platforms", f.Editor.Panel.LevelInfo.Text);
        // One past the level just opened is offered as new; going back returns to the open level,
        // which is no longer called new.
        f.Click(f.Editor.Panel.NextLevel);
        Assert.Equal("New 32", f.Editor.Panel.LevelChoice.Text);
        f.Click(f.Editor.Panel.PreviousLevel);
        Assert.Equal("Level 31", f.Editor.Panel.LevelChoice.Text);
    }

    [Fact]
    public void The_chooser_offers_the_next_free_id_as_a_new_level()
    {
        var f = Open();
        // Going back from the only level, 7, wraps round to the entry for a new one, whose ID is 7
        // + 1 = 8.
        f.Click(f.Editor.Panel.PreviousLevel);
        Assert.Equal("New 8", f.Editor.Panel.LevelChoice.Text);

        f.Click(f.Editor.Panel.Load);

        Assert.Equal(8, f.Document.Record.LevelID);
        Assert.Equal(0, f.Document.PlatformCount);
        Assert.Contains("Level 8 is new", f.Editor.StatusText);
        Assert.Equal("Level 8", f.Editor.Panel.LevelChoice.Text);
        // A start and an end are enough for a level that can be finished, so this save is accepted
        // and the ID appears in the store.
        f.Click(f.Editor.Panel.AddStart);
        f.Click(f.Editor.Panel.AddEnd);
        Assert.True(f.Editor.Save());
        Assert.Contains(8, _content.Store.ListIds());
    }

    /// <summary>
    /// Calls within one test share the store and the data folder, so a later editor sees the files
    /// and autosaves of an earlier one. The fixture is noted for Dispose and must not be disposed
    /// by the caller.
    /// </summary>
    private EditorFixture Open(int levelId = 7)
    {
        var f = new EditorFixture(_data, levelId, _content.Store, null, Records.Make(7, "S4@0 M2@45 E6@80", "0:0,10 1:2.5,50"));
        _opened.Add(f);
        return f;
    }
}
