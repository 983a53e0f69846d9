using System.Globalization;
using QuorvelGames;
using Relay.Platform.Input;
using Relay.Platform.Logging;

namespace LevelEditor;

/// <summary>
/// Never losing work: unsaved changes are copied to the data folder every minute and when the editor goes,
/// offered back when the level is next opened, and quitting or opening another level with unsaved changes
/// asks first (save, discard or cancel).
/// </summary>
public sealed partial class LevelEditorController
{
    /// <summary>Real seconds between copies of a level with unsaved changes.</summary>
    public float AutosaveSeconds = 60f;

    /// <summary>Ends the program (the window's own quit); without one, a confirmed quit only says so.</summary>
    public Action? QuitRequested;

    // The kept copy of the open level was removed (or never needed): nothing to delete again.
    private const int CopyRemoved = -2;

    private float _lastAutosaveAt;
    private bool _escapeFromPlay;
    private bool _offerPending;
    private int _autosavedVersion = -1;

    /// <summary>Where unsaved changes are kept; null when the editor was given no data folder.</summary>
    public EditorAutosave? Autosave { get; set; }

    /// <summary>True while a question is on screen; the track, keys and camera wait for the answer.</summary>
    public bool IsAsking => Panel.Dialog.IsShown;

    public EditorDialog Dialog => Panel.Dialog;

    /// <summary>True once quitting was confirmed.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>Escape: asks before leaving the editor, and about unsaved changes first.</summary>
    public void AskToQuit()
    {
        if (!Document.IsDirty)
        {
            Dialog.Ask("Quit the level editor?", ("Quit", Key.Y, Palette.Coral, Quit), ("Cancel", Key.N, Palette.Shade, StayHere));
            return;
        }

        Dialog.Ask(UnsavedText() + " Save it before quitting?",
            ("Save and quit", Key.S, Palette.Mint, SaveAndQuit),
            ("Quit without saving", Key.D, Palette.Coral, DiscardAndQuit),
            ("Cancel", Key.N, Palette.Shade, StayHere));
    }

    /// <summary>Writes a copy of the open level now if it has changes not yet copied (also when the window closes).</summary>
    public void AutosaveNow()
    {
        _lastAutosaveAt = Time.RealTime;
        if (Autosave == null || Document == null)
        {
            return;
        }

        if (!Document.IsDirty)
        {
            if (_offerPending)
            {
                // The kept copy is still being offered: it is the only place that work lives.
                return;
            }

            // Saved, or undone back to the file: an old copy would only offer stale work.
            if (_autosavedVersion != CopyRemoved)
            {
                Autosave.Delete(Document.Record.LevelID);
                _autosavedVersion = CopyRemoved;
            }

            return;
        }

        if (_autosavedVersion == Document.Version)
        {
            return;
        }

        var problem = Autosave.Write(Document.Record);
        _autosavedVersion = Document.Version;
        if (problem != null)
        {
            SetStatus("Could not keep a copy of the unsaved changes: " + problem);
        }
    }

    // Called after a level is opened: its kept copy, when it holds something the file does not, is offered back.
    private void OfferAutosave()
    {
        _offerPending = false;
        _autosavedVersion = -1;
        _lastAutosaveAt = Time.RealTime;
        var id = Document.Record.LevelID;
        string? problem = null;
        var kept = Autosave?.Read(id, out problem);
        if (kept == null)
        {
            if (problem != null)
            {
                var aside = Autosave!.SetAside(id);
                SetStatus("The unsaved changes kept for level " + Id() + " cannot be read (" + problem + ")"
                    + (aside == null ? "." : "; the file is kept as " + Path.GetFileName(aside) + "."));
            }

            return;
        }

        if (LevelRecords.SameContent(kept, Document.Record))
        {
            Autosave!.Delete(id);
            return;
        }

        var at = Autosave!.WrittenAt(id);
        var when = at.HasValue ? " from " + at.Value.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) : "";
        var question = string.Format(CultureInfo.InvariantCulture,
            "Level {0} has changes{1} that were never saved ({2} platforms, {3} objects). Restore them?",
            id, when, kept.platformDatas.Count, kept.objectDatas.Count);
        _offerPending = true;
        Dialog.Ask(question, ("Restore", Key.R, Palette.Mint, () => RestoreAutosave(kept)), ("Discard them", Key.D, Palette.Coral, DropAutosave));
    }

    private void DropAutosave()
    {
        _offerPending = false;
        Autosave?.Delete(Document.Record.LevelID);
        SetStatus("Dropped the unsaved changes of level " + Id() + ".");
    }

    private void RestoreAutosave(Level kept)
    {
        _offerPending = false;
        // One step back to the file, so the restore itself can be undone.
        Do(new RestoreCommand(Document, kept));
        _selection = EditorSelection.None;
        SetStatus("Restored the unsaved changes of level " + Id() + ". Save to keep them in its file.");
    }

    // Opening another level with unsaved changes: save them, drop them or stay.
    private void AskBeforeLeaving(int levelId, Action open)
    {
        void SaveAndOpen()
        {
            if (Save())
            {
                open();
            }
        }

        void DiscardAndOpen()
        {
            Autosave?.Delete(Document.Record.LevelID);
            open();
        }

        Dialog.Ask(UnsavedText() + " Save it before opening level " + levelId.ToString(CultureInfo.InvariantCulture) + "?",
            ("Save", Key.S, Palette.Mint, SaveAndOpen),
            ("Discard", Key.D, Palette.Coral, DiscardAndOpen),
            ("Cancel", Key.N, Palette.Shade, StayHere));
    }

    private void SaveAndQuit()
    {
        // A level that cannot be saved stays open; the status line says why.
        if (Save())
        {
            Quit();
        }
    }

    private void DiscardAndQuit()
    {
        Autosave?.Delete(Document.Record.LevelID);
        Quit();
    }

    private void StayHere() => SetStatus("Still editing level " + Id() + ".");

    private void Quit()
    {
        HasQuit = true;
        Log.Info("Level editor: quit.");
        QuitRequested?.Invoke();
    }

    private void UpdateSafety()
    {
        // The Escape that ended a play test is still held when the editor comes back; it is not a second press.
        if (_escapeFromPlay && !this.Input.KeyHeld(Key.Escape))
        {
            _escapeFromPlay = false;
        }

        if (IsAsking)
        {
            Dialog.ReadKeys(this.Input);
        }
        else if (this.Input.KeyWentDown(Key.Escape) && !_escapeFromPlay)
        {
            AskToQuit();
        }

        if (Time.RealTime - _lastAutosaveAt >= AutosaveSeconds)
        {
            AutosaveNow();
        }
    }

    private string UnsavedText() => "Level " + Id() + " has unsaved changes.";

    private string Id() => Document.Record.LevelID.ToString(CultureInfo.InvariantCulture);
}
