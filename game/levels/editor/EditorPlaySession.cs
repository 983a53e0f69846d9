using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Input;
using Relay.Platform.Rendering;
using Relay.Platform.Storage;

namespace LevelEditor;

/// <summary>
/// A play test of the edited record in the editor's own scene: the editor is switched off and a whole game is
/// built under one root, with a fresh in-memory progress store so the test neither reads nor changes the
/// player's progress. <see cref="End"/> takes the game down and puts back what it changed in the scene.
/// </summary>
public sealed class EditorPlaySession
{
    /// <summary>The record a play test runs is filed under this ID. With a fresh progress store the game plays
    /// position 0 of its order: the record with the ID at that position, or else the record with ID 0.</summary>
    public const int PlayedLevelId = 0;

    private readonly Scene _scene;
    private readonly SceneObject _editorRoot;
    private readonly ISettingsStore _settings;
    private readonly float _timeScale;
    private readonly RenderSettings _render;
    private readonly int _templateCount;
    private readonly CatalogueSnapshot? _catalogue;
    private readonly HashSet<SceneObject> _rootsBefore = new();

    private EditorPlaySession(Scene scene, SceneObject editorRoot)
    {
        _scene = scene;
        _editorRoot = editorRoot;
        _settings = scene.Settings;
        _timeScale = scene.Clock.TimeScale;
        _render = RenderSettings.Of(scene.Rendering);
        _templateCount = scene.TemplateHolder.ChildCount;
        for (var i = 0; i < scene.RootCount; i++)
        {
            _rootsBefore.Add(scene.GetRoot(i));
        }

        var catalogue = LevelDataManager.Instance;
        _catalogue = catalogue == null ? null : new CatalogueSnapshot(catalogue);
        Root = scene.Create("Play Test", null, active: false);
    }

    /// <summary>Everything the game built lives under this root.</summary>
    public SceneObject Root { get; }

    public GameSceneRefs Refs { get; private set; } = null!;

    /// <summary>The copy of the edited record the game plays.</summary>
    public Level Played { get; private set; } = null!;

    public bool IsOver { get; private set; }

    /// <summary>The object whose showing ends the test: the game's end screen.</summary>
    public SceneObject? EndScreen { get; set; }

    /// <summary>
    /// The record to play from platform <paramref name="first"/> on: the platforms before it and the objects
    /// on them are left out and that platform becomes the start (a short start platform is put before an end
    /// platform instead, so the finish keeps its ground), all moved back to where the level begins. From
    /// platform 0 it is a copy of the record.
    /// </summary>
    public static Level FromPlatform(Level record, int first, TrackGeometry geometry)
    {
        var played = LevelRecords.Copy(record);
        if (first <= 0 || first >= record.platformDatas.Count)
        {
            return played;
        }

        var from = played.platformDatas[first].zPosition;
        played.platformDatas.RemoveRange(0, first);
        played.objectDatas.RemoveAll(o => o.zPosition < from);
        var start = played.platformDatas[0];
        if (start.platformType == PlatformType.END_PLATFORM)
        {
            played.platformDatas.Insert(0, new LevelCreatorPlatformData
            {
                platformType = PlatformType.START_PLATFORM,
                groundCount = RunUpTiles,
                zPosition = from - geometry.Span(RunUpTiles),
                baloonHardness = start.baloonHardness,
            });
        }
        else
        {
            start.platformType = PlatformType.START_PLATFORM;
        }

        // The runners wait where the level's first platform begins, so the played stretch is moved there.
        var shift = record.platformDatas[0].zPosition - played.platformDatas[0].zPosition;
        foreach (var p in played.platformDatas)
        {
            p.zPosition = MathF.Round((p.zPosition + shift) * 100f) / 100f;
        }

        foreach (var o in played.objectDatas)
        {
            o.zPosition = MathF.Round((o.zPosition + shift) * 100f) / 100f;
        }

        return played;
    }

    /// <summary>Ground tiles of the start put before an end platform that is played from.</summary>
    public const int RunUpTiles = 2;

    /// <summary>Switches the editor off and starts the game on a copy of <paramref name="record"/>.</summary>
    public static EditorPlaySession Start(Scene scene, SceneObject editorRoot, Level record, GameContent content, GameBuilder build)
    {
        var session = new EditorPlaySession(scene, editorRoot);
        session.Played = LevelRecords.Copy(record);
        session.Played.LevelID = PlayedLevelId;
        var played = new GameContent
        {
            Levels = new[] { session.Played },
            Palettes = content.Palettes,
        };

        scene.Input.ReleaseAll();
        editorRoot.SetActive(false);
        scene.Settings = new MemorySettingsStore();
        session.Refs = build(scene, played, session.Root.Transform);
        session.EndScreen = session.Refs.EndUI?.Object;
        session.Root.SetActive(true);
        return session;
    }

    /// <summary>Takes the game down and switches the editor back on.</summary>
    public void End()
    {
        if (IsOver)
        {
            return;
        }

        IsOver = true;

        // The game's own roots go too: the level root the level manager makes is a root of the scene.
        for (var i = _scene.RootCount - 1; i >= 0; i--)
        {
            var root = _scene.GetRoot(i);
            if (!_rootsBefore.Contains(root))
            {
                root.SetActive(false);
                _scene.Destroy(root);
            }
        }

        // Building blocks the game made for itself go too; the editor keeps its own catalogue.
        for (var i = _scene.TemplateHolder.ChildCount - 1; i >= _templateCount; i--)
        {
            _scene.Destroy(_scene.TemplateHolder.GetChild(i).Object);
        }

        _catalogue?.Restore();

        _scene.Settings = _settings;
        _scene.Clock.TimeScale = _timeScale;
        _render.ApplyTo(_scene.Rendering);
        _scene.Input.ReleaseAll();
        _editorRoot.SetActive(true);
    }
}
