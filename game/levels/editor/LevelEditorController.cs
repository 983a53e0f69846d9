using System.Globalization;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Host;
using Relay.Platform.Logging;
using Relay.Platform.Rendering;
using Relay.Platform.Ui;

namespace LevelEditor;

/// <summary>
/// The level editor: the edited record, its undo history, the view of its track and the side panel. Every
/// edit is a command on the document; the view and the panel catch up with the document once per frame.
/// </summary>
public sealed partial class LevelEditorController : Component
{
    /// <summary>Length of a new platform when nothing else was chosen (world units).</summary>
    public const int DefaultLength = 40;

    public GameContent Content = new();
    public EditorPanelRefs Panel = null!;
    public Camera EditorCamera = null!;
    public TrackView View = null!;
    public EditorHelpers Helpers = null!;
    public UiInput UiInput = null!;
    public LevelFileStore? Files;

    /// <summary>Builds the game for a play test; without one the Play button says so.</summary>
    public GameBuilder? PlayBuilder;

    /// <summary>The level shown first: a shipped level, or a new one when no shipped level has the ID.</summary>
    public int? StartLevelId;

    private EditorSelection _selection = EditorSelection.None;
    private int _syncedVersion = -1;
    private EditorSelection? _shownSelection;
    private int _helpersDueFrame = -1;
    private bool _catalogueMissing;

    public EditorDocument Document { get; private set; } = null!;

    public CommandHistory History { get; } = new();

    public EditorSelection Selection => _selection;

    /// <summary>The status line's text (what the last action did or why it could not).</summary>
    public string StatusText => Panel.Status.Text;

    /// <summary>True while the pointer is over the panel or an open list, so clicks there do not reach the track.</summary>
    public bool IsPointerOverPanel => UiInput.IsPointerOverUi;

    protected override void OnCreate() => WirePanel();

    // Built once everything under the editor is live, as the game builds its level.
    protected override void OnStart()
    {
        var folders = Scene.Services.Get<ApplicationFolders>();
        if (Autosave == null && folders != null)
        {
            Autosave = new EditorAutosave(folders.DataPath, Content.Palettes);
        }

        var record = StartRecord(out var isNew, out var problem);
        Open(record, isNew);
        if (problem != null)
        {
            SetStatus("Opened level " + record.LevelID.ToString(CultureInfo.InvariantCulture) + " as the game started with it; its file: " + problem);
        }
    }

    protected override void OnFrame()
    {
        if (Document.Version != _syncedVersion)
        {
            CatchUp();
        }

        if (_selection != _shownSelection)
        {
            ShowSelection();
        }

        if (_helpersDueFrame >= 0 && Time.FrameCount >= _helpersDueFrame)
        {
            // A frame after a change, once the new blocks have started and switched their parts.
            _helpersDueFrame = -1;
            Helpers.Rebuild(View, Document);
        }

        EndLengthDragWhenReleased();
        UpdateSafety();
    }

    /// <summary>Brings the view and the panel in line with the document now (the frame does it otherwise).</summary>
    public void CatchUp()
    {
        _syncedVersion = Document.Version;
        _selection = _selection.ValidIn(Document);
        var built = View.Sync(Document);
        if (!built && !_catalogueMissing)
        {
            SetStatus("No usable object catalogue is loaded: the track cannot be shown or played.");
        }

        _catalogueMissing = !built;
        _helpersDueFrame = Time.FrameCount + 1;
        ShowSelection();
        ShowLevelInfo();
    }

    public void SetStatus(string text)
    {
        if (Panel.Status.Text == text)
        {
            return;
        }

        Panel.Status.Text = text;
        Log.Info("Level editor: " + text);
    }

    private void ShowSelection()
    {
        _shownSelection = _selection;
        View.MarkSelection(_selection);
        Helpers.ShowSelection(View, _selection);
        ShowPlatformFields();
    }

    private void ShowLevelInfo()
    {
        var r = Document.Record;
        Panel.LevelInfo.Text = string.Format(
            CultureInfo.InvariantCulture,
            "Level {0}: {1} platforms, {2} objects{3}",
            r.LevelID,
            Document.PlatformCount,
            Document.ObjectCount,
            Document.IsDirty ? "\nunsaved changes" : "");
        Panel.Undo.Interactable = History.CanUndo;
        Panel.Redo.Interactable = History.CanRedo;
    }

    private void WirePanel()
    {
        Panel.AddStart.OnClick.AddListener(() => AddPlatform(PlatformType.START_PLATFORM));
        Panel.AddMiddle.OnClick.AddListener(() => AddPlatform(PlatformType.MIDDLE_PLATFORM));
        Panel.AddEnd.OnClick.AddListener(() => AddPlatform(PlatformType.END_PLATFORM));
        Panel.Delete.OnClick.AddListener(DeleteSelection);
        Panel.Undo.OnClick.AddListener(Undo);
        Panel.Redo.OnClick.AddListener(Redo);
        Panel.Length.OnValueChanged.AddListener(LengthSlid);
        Panel.Grade.OnValueChanged.AddListener(GradeChosen);
        Panel.PreviousLevel.OnClick.AddListener(() => ChooseLevel(-1));
        Panel.NextLevel.OnClick.AddListener(() => ChooseLevel(1));
        Panel.Load.OnClick.AddListener(LoadChosen);
        Panel.Save.OnClick.AddListener(() => Save());
        Panel.Play.OnClick.AddListener(() => Play());
        Panel.PlayHere.OnClick.AddListener(PlayFromPointer);
        Panel.Step.OnValueChanged.AddListener(ChooseStep);
        Panel.Step.SetValueWithoutNotify(_stepIndex);
        Panel.Length.SetValueWithoutNotify(DefaultLength);
    }
}
