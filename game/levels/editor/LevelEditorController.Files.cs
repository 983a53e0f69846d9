using System.Globalization;
using System.Numerics;
using QuorvelGames;

namespace LevelEditor;

/// <summary>Choosing, loading and saving level files. Nothing is written but by the save command.</summary>
public sealed partial class LevelEditorController
{
    private readonly List<int> _levelIds = new();
    private int _chosen;
    private int _newLevelId = int.MinValue;

    /// <summary>The level the Load button would open.</summary>
    public int ChosenLevelId => _levelIds.Count > 0 ? _levelIds[_chosen] : Document.Record.LevelID;

    /// <summary>Moves the level choice by <paramref name="step"/> through the shipped levels (wrapping).</summary>
    public void ChooseLevel(int step)
    {
        RefreshLevelIds();
        if (_levelIds.Count == 0)
        {
            return;
        }

        _chosen = ((_chosen + step) % _levelIds.Count + _levelIds.Count) % _levelIds.Count;
        ShowChoice();
    }

    /// <summary>Loads the chosen level; with unsaved changes, asks first.</summary>
    public void LoadChosen() => Load(ChosenLevelId);

    /// <summary>Opens a level. With unsaved changes it asks first (save, discard, cancel) and returns false.</summary>
    public bool Load(int levelId)
    {
        if (Document.IsDirty)
        {
            AskBeforeLeaving(levelId, () => Open(levelId));
            return false;
        }

        return Open(levelId);
    }

    private bool Open(int levelId)
    {
        string? problem = null;
        var record = Files?.Load(levelId, out problem);
        if (record == null)
        {
            var shipped = FindShipped(levelId);
            if (shipped == null && levelId == _newLevelId)
            {
                Open(new Level { LevelID = levelId }, isNew: true);
                return true;
            }

            if (shipped == null)
            {
                SetStatus(string.Format(CultureInfo.InvariantCulture, "Level {0} could not be loaded: {1}", levelId, problem ?? "no such level."));
                return false;
            }

            record = shipped;
        }

        Open(record, isNew: false);
        SetStatus(problem == null
            ? string.Format(CultureInfo.InvariantCulture, "Loaded level {0}.", levelId)
            : string.Format(CultureInfo.InvariantCulture, "Loaded level {0} as the game started with it; its file: {1}", levelId, problem));
        return true;
    }

    /// <summary>Writes the record to its level file if the game's loader would accept it. False, with the reason shown, when not.</summary>
    public bool Save()
    {
        if (Files == null)
        {
            SetStatus("Saving is not available: no level folder was given.");
            return false;
        }

        var record = Document.Record;
        var warnings = new List<string>();
        var problem = LevelPlayability.Problem(record) ?? Files.Save(record, warnings);
        if (problem != null)
        {
            SetStatus("Not saved: " + problem);
            return false;
        }

        Document.MarkSaved();
        Autosave?.Delete(record.LevelID);
        _autosavedVersion = CopyRemoved;
        KeepShipped(record);
        ShowLevelInfo();
        var saved = string.Format(CultureInfo.InvariantCulture, "Saved level {0} to {1}.", record.LevelID, Files.FileNameFor(record));
        SetStatus(warnings.Count == 0 ? saved : saved + " Note: " + warnings[0]);
        return true;
    }

    // The level file, else the record the game started with, else a new record with the ID.
    private Level StartRecord(out bool isNew, out string? problem)
    {
        var id = StartLevelId ?? FirstShippedId();
        problem = null;
        var record = Files?.Load(id, out problem);
        if (record == null)
        {
            record = FindShipped(id);

            // No file and no record: a new level, which is no problem.
            problem = record == null ? null : problem;
        }

        isNew = record == null;
        return record ?? new Level { LevelID = id };
    }

    private void Open(Level record, bool isNew)
    {
        var geometry = TrackGeometry.Of(LevelDataManager.Instance);
        if (Document == null)
        {
            Document = new EditorDocument(record, geometry);
        }
        else
        {
            Document.Replace(record);
        }

        History.Clear();
        _selection = EditorSelection.None;
        _lengthDrag = null;
        RefreshLevelIds();
        _chosen = Math.Max(0, _levelIds.IndexOf(record.LevelID));
        ShowChoice();
        LookAtStart();
        SetStatus(isNew
            ? string.Format(CultureInfo.InvariantCulture, "Level {0} is new: add a start, middle and end platform, then save.", record.LevelID)
            : string.Format(CultureInfo.InvariantCulture, "Level {0}. Left click selects, right click places the chosen object.", record.LevelID));

        // After the greeting, so a missing catalogue is what the status line says.
        CatchUp();
        OfferAutosave();
    }

    // The camera starts beside the track's first stretch, looking across it (along -x) and down, moved along the
    // track so that the start shows just right of the panel.
    private void LookAtStart()
    {
        var start = Document.PlatformCount > 0 ? Document.GetPlatform(0).zPosition : 0f;
        var y = Document.Geometry.PlatformY;
        var t = EditorCamera.Transform;
        t.Position = new Vector3(42f, y + 30f, start + 30f);
        t.EulerAngles = new Vector3(36f, -90f, 0f);
        var column = new Vector2((EditorPanel.Width * Panel.Canvas.ScaleFactor) + 24f, EditorCamera.PixelHeight * 0.5f);
        if (TrackPicker.PlanePoint(EditorCamera, column, y, out var shown))
        {
            t.Position += new Vector3(0f, 0f, start - 3f - shown.Z);
        }
    }

    private Level? FindShipped(int? levelId)
    {
        if (levelId == null)
        {
            return null;
        }

        foreach (var level in Content.Levels)
        {
            if (level.LevelID == levelId.Value)
            {
                return level;
            }
        }

        return null;
    }

    private int FirstShippedId()
    {
        RefreshLevelIds();
        return _levelIds.Count > 0 ? _levelIds[0] : 1;
    }

    // A saved record replaces what the editor's content holds, so loading it again gives what was saved.
    private void KeepShipped(Level record)
    {
        var shipped = FindShipped(record.LevelID);
        if (shipped != null)
        {
            LevelRecords.CopyInto(record, shipped);
            return;
        }

        var levels = new Level[Content.Levels.Length + 1];
        Content.Levels.CopyTo(levels, 0);
        levels[^1] = LevelRecords.Copy(record);
        Content.Levels = levels;
        RefreshLevelIds();
        _chosen = Math.Max(0, _levelIds.IndexOf(record.LevelID));
        ShowChoice();
    }

    // The levels on disk when there is a level folder (what Load reads), and those the game started with.
    private void RefreshLevelIds()
    {
        _levelIds.Clear();
        if (Files != null)
        {
            _levelIds.AddRange(Files.ListIds());
        }

        foreach (var level in Content.Levels)
        {
            if (!_levelIds.Contains(level.LevelID))
            {
                _levelIds.Add(level.LevelID);
            }
        }

        // The open level is always a choice, also while it is new and has no file yet.
        if (Document != null && !_levelIds.Contains(Document.Record.LevelID))
        {
            _levelIds.Add(Document.Record.LevelID);
        }

        // And one past the last, to start a new level from here.
        _levelIds.Sort();
        _newLevelId = _levelIds.Count > 0 ? _levelIds[^1] + 1 : 1;
        _levelIds.Add(_newLevelId);
        _chosen = Math.Clamp(_chosen, 0, Math.Max(0, _levelIds.Count - 1));
    }

    private void ShowChoice() =>
        Panel.LevelChoice.Text = (ChosenLevelId == _newLevelId ? "New " : "Level ") + ChosenLevelId.ToString(CultureInfo.InvariantCulture);
}
