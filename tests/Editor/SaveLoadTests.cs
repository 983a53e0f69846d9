/*
 * Drives the level editor through its panel, keyboard, mouse and dialog, and checks what reaches
 * the level files on disk. Levels 7 and 8 are written to a temporary content folder, Open starts
 * an editor on one level ID, and the tests then compare the document, the status text and the
 * file. A saved record is read back by both the editor's store and the game's loader, since the
 * two must agree on the format. Dispose closes the editor before it deletes the folder.
 */
using System.Numerics;
using LevelEditor;
using QuorvelGames;
using Relay.Platform.Input;

namespace Relay.Tests.Editor;

public sealed class SaveLoadTests : IDisposable
{
    private readonly TempContent _content = new(
        Records.Make(7, "S4@0 M2@45 E6@80", "0:0,10 1:2.5,50"),
        Records.Make(8, "S2@0 E2@35"));

    private EditorFixture? _f;

    public void Dispose()
    {
        _f?.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void A_saved_level_reloads_as_the_same_record_in_the_editor_and_in_the_game_loader()
    {
        var f = Open(7);
        f.Click(f.Editor.Panel.AddMiddle);
        f.Editor.Panel.Objects.dropdown!.Value = 1;
        f.ClickWorld(new Vector3(4f, -1f, 62.5f), MouseKey.Right);
        f.Editor.Select(EditorSelection.Platform(0));
        f.Editor.Panel.Grade.Value = (int)BaloonHardness.Medium;
        // Copied before the save, so the comparison is with the edits as they stood and not with
        // the live record.
        var edited = LevelRecords.Copy(f.Document.Record);

        f.Key(Key.S, Key.LeftControl);

        Assert.False(f.Document.IsDirty);
        Assert.Contains("Saved level 7 to level_07.json", f.Editor.StatusText);
        var reread = _content.Store.Load(7, out var problem);
        Assert.Null(problem);
        Assert.True(LevelRecords.SameContent(edited, reread!), LevelJson.Write(reread!));

        var game = GameContentLoader.Load(_content.Folder);
        Assert.True(game.Ok, game.Error);
        Assert.True(LevelRecords.SameContent(edited, game.Content!.Levels.Single(l => l.LevelID == 7)));
    }

    public enum Fault
    {
        TemplateOutsideCatalogue,
        NegativeGround,
        UnknownGrade,
        TakenLevelId,
    }

    [Theory]
    [InlineData(Fault.TemplateOutsideCatalogue, "objectDatas[2].templateId: 3 is not an entry of the catalogue")]
    [InlineData(Fault.NegativeGround, "platformDatas[1].groundCount")]
    [InlineData(Fault.UnknownGrade, "platformDatas[0].baloonHardness")]
    [InlineData(Fault.TakenLevelId, "LevelID: 8 is already the ID of content/levels/level_08.json")]
    public void Save_refuses_a_record_the_loader_would_refuse_and_leaves_the_file_alone(Fault fault, string message)
    {
        var f = Open(7);
        var before = File.ReadAllText(_content.PathOf(7));
        var r = f.Document.Record;
        switch (fault)
        {
            case Fault.TemplateOutsideCatalogue:
                // Catalogue indices run from 0 to Length - 1, so Length is the first bad one: 3
                // here. Level 7 already has two objects, which makes the new one objectDatas[2].
                f.Document.AddObject(EditorFixture.ObjectNames.Length, 0f, 20f);
                break;
            case Fault.NegativeGround:
                r.platformDatas[1].groundCount = -1;
                break;
            case Fault.UnknownGrade:
                r.platformDatas[0].baloonHardness = (BaloonHardness)7;
                break;
            case Fault.TakenLevelId:
                // The record now claims the ID of level_08.json, yet the message still starts with
                // level_07.json, the file it was opened from.
                r.LevelID = 8;
                break;
        }

        Assert.False(f.Editor.Save());

        Assert.StartsWith("Not saved: content/levels/level_07.json: ", f.Editor.StatusText);
        Assert.Contains(message, f.Editor.StatusText);
        Assert.Equal(before, File.ReadAllText(_content.PathOf(7)));
        Assert.False(f.Editor.Play());
    }

    [Theory]
    [InlineData("Cancel", 7, false)]
    [InlineData("Discard", 8, false)]
    [InlineData("Save", 8, true)]
    public void Loading_over_unsaved_changes_asks_to_save_discard_or_cancel(string answer, int openAfter, bool written)
    {
        var f = Open(7);
        var before = File.ReadAllText(_content.PathOf(7));
        f.Click(f.Editor.Panel.AddMiddle);
        // Stepping to the next level only changes the chosen ID; level 7 stays open until Load is
        // clicked and the question is answered.
        f.Click(f.Editor.Panel.NextLevel);
        Assert.Equal(8, f.Editor.ChosenLevelId);

        f.Click(f.Editor.Panel.Load);
        Assert.Equal(7, f.Document.Record.LevelID);
        Assert.Equal("Level 7 has unsaved changes. Save it before opening level 8?", f.Editor.Dialog.Message);
        Assert.Equal(new[] { "Save", "Discard", "Cancel" }, f.Editor.Dialog.Choices);

        // The question is answered with the mouse, as a designer would.
        var index = Array.IndexOf(new[] { "Save", "Discard", "Cancel" }, answer);
        f.Click(f.Editor.Dialog.GetButton(index));

        Assert.False(f.Editor.IsAsking);
        Assert.Equal(openAfter, f.Document.Record.LevelID);
        Assert.Equal(written, File.ReadAllText(_content.PathOf(7)) != before);
        if (openAfter == 8)
        {
            // Opening level 8 replaces the record, the view and the undo history, so no undo can
            // reach back into level 7.
            Assert.Equal("S2@0 E2@35", Records.Platforms(f.Document.Record));
            Assert.False(f.Editor.History.CanUndo);
            Assert.Equal(2, f.View.PlatformCount);
        }
        else
        {
            Assert.True(f.Document.IsDirty);
        }
    }

    [Fact]
    public void A_new_level_id_opens_an_empty_record_that_saves_to_a_new_file()
    {
        var f = Open(31);
        Assert.Equal(0, f.Document.PlatformCount);
        Assert.Contains("Level 31 is new", f.Editor.StatusText);

        f.Click(f.Editor.Panel.AddStart);
        f.Click(f.Editor.Panel.AddEnd);
        Assert.True(f.Editor.Save());

        Assert.True(File.Exists(_content.PathOf(31)));
        Assert.Contains(31, _content.Store.ListIds());
    }

    [Fact]
    public void A_damaged_level_file_is_reported_and_the_level_the_game_started_with_is_opened()
    {
        // The array is never closed, so parsing fails and the editor falls back to the record
        // handed to the fixture, which has three platforms.
        File.WriteAllText(_content.PathOf(7), "{ \"LevelID\": 7, \"platformDatas\": [ }");
        var f = Open(7);

        Assert.Equal(3, f.Document.PlatformCount);
        Assert.Contains("not valid JSON", f.Editor.StatusText);
        // Valid JSON of the wrong kind gets its own message, and Load still returns true.
        File.WriteAllText(_content.PathOf(7), "[]");
        Assert.True(f.Editor.Load(7));
        Assert.Contains("level_07.json: expected an object", f.Editor.StatusText);
    }

    /// <summary>
    /// The last argument is the fallback record for a file that can't be read; it is level 7's
    /// content whatever ID is asked for. Call this once per test, as Dispose only reaches the
    /// latest fixture.
    /// </summary>
    private EditorFixture Open(int levelId)
    {
        _f = new EditorFixture(levelId, _content.Store, null, Records.Make(7, "S4@0 M2@45 E6@80", "0:0,10 1:2.5,50"));
        return _f;
    }
}
