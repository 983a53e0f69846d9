using System.Globalization;
using System.Numerics;
using LevelEditor;
using Relay.Platform.Core;
using Relay.Platform.Logging;
using Relay.Platform.Rendering;
using Relay.Platform.Routines;

namespace QuorvelGames;

/// <summary>Building a level record's track and tearing it down again.</summary>
public sealed partial class LevelManager
{
    private readonly List<ColorableObject> _colorables = new();

    // The colourable objects of the level Populate built last, gathered part by part while each part was
    // fresh in the cache, in the order a walk of its root would find them.
    private readonly List<ColorableObject> _levelColorables = new();
    private SceneObject? _colorablesRoot;

    // The cleared level, still whole until the end of the frame in which the next one is built.
    private SceneObject? _leavingRoot;

    // The built level is already on its way out: clearing it again (Populate clears too) does nothing more.
    private bool _rootRetired;
    private RoutineHandle _blocksReturn = RoutineHandle.None;
    private Action? _returnRetired;

    // The level numbers a session may show, written at load: past the few hundred numbers the runtime keeps
    // written, each build would write its number anew.
    private const int LevelNumbersAhead = 1000;
    private string[] _levelNumbers = Array.Empty<string>();
    private int _firstLevelNumber;

    /// <summary>The pooled blocks of the track, made with the catalogue's pools.</summary>
    public TrackBlocks? Blocks { get; private set; }

    /// <summary>Clears the old level and builds the current one, or the stated fallback (logged once a build).</summary>
    public void CreateLevel()
    {
        ClearLevel();
        var id = ResolveCurrentLevelID(out var fallback);
        if (fallback != null)
        {
            Log.Info(fallback);
        }

        var record = GetLevel(id);
        if (record != null)
        {
            SetLevel(record, true);
        }
    }

    public void CreateLevel(int levelID)
    {
        ClearLevel();
        var record = GetLevel(levelID);
        if (record != null)
        {
            SetLevel(record, true);
        }
    }

    public void CreateLevel(Level level)
    {
        ClearLevel();
        SetLevel(level, true);
    }

    /// <summary>Returns every lent copy to its pool (before the root goes, or they would go with it), then destroys the root.</summary>
    public void ClearLevel()
    {
        for (var i = 0; i < CurrentPoolObjects.Count; i++)
        {
            var copy = CurrentPoolObjects[i];
            if (copy.IsDestroyed)
            {
                continue;
            }

            copy.SetActive(false);
            copy.Transform.SetParent(LevelParent ?? Transform);
        }

        CurrentPoolObjects.Clear();

        // Its runners and balloons go back to their pools and serve the next level: a hand-over still due
        // from this race must not reach them there.
        players.Clear();
        solvers.Clear();
        DestroyLevelRoot();
    }

    /// <summary>The build sequence: palette, environment, track, colours, light, level number, input and tutorial.</summary>
    public void SetLevel(Level current, bool randomPalette = true)
    {
        if (randomPalette && Palettes.Length > 0)
        {
            current.ColorPalette = Palettes[Random.Range(0, Palettes.Length)];
        }

        var game = GameManager.Instance;
        game.EnvironmentManager.SetEnvironment();
        lastCreatedLevelRoot = Populate(current);

        var palette = current.ColorPalette;
        if (palette != null)
        {
            ColorLevel(lastCreatedLevelRoot, palette);
            var rendering = Scene.Rendering;
            rendering.FogColor = palette.FogColor;
            rendering.SetFlatAmbient(palette.AmbientColor);
        }

        if (LevelText != null)
        {
            LevelText.Text = LevelNumberText(CurrentLevel);
        }

        mGameIsRestartable = !_restartLocked;
        InputManager.InputEnabled = true;
        game.TutorialManager.CheckTutorial(current.LevelID);
    }

    private void WriteLevelNumbersAhead()
    {
        _firstLevelNumber = CurrentLevel;
        _levelNumbers = new string[LevelNumbersAhead];
        for (var i = 0; i < _levelNumbers.Length; i++)
        {
            _levelNumbers[i] = (_firstLevelNumber + i).ToString(CultureInfo.InvariantCulture);
        }
    }

    private string LevelNumberText(int level)
    {
        var i = level - _firstLevelNumber;
        return (uint)i < (uint)_levelNumbers.Length ? _levelNumbers[i] : level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Places the record's platforms and takes one pooled copy per placed object; returns the new root.</summary>
    public SceneObject Populate(Level level)
    {
        DestroyLevelRoot();

        var catalogue = levelDataManager ?? LevelDataManager.Instance!;
        // Beside the level manager: a scene root in the game, inside the game's root when another scene hosts it.
        // Kept objects where the blocks are pooled: the root and the platforms with their lanes.
        var shells = Blocks?.Shells is { Recycles: true } kept ? kept : null;
        var root = shells?.TakeRoot(Transform.Parent) ?? Scene.Create("Level", Transform.Parent);
        lastCreatedLevelRoot = root;
        _rootRetired = false;
        _levelColorables.Clear();
        _colorablesRoot = root;
        var platforms = level.platformDatas;
        for (var i = 0; i < platforms.Count; i++)
        {
            var data = platforms[i];
            var platform = shells != null
                ? shells.TakePlatform(data.platformType == PlatformType.END_PLATFORM, root.Transform).GetComponent<LevelEditorPlatform>()!
                : Scene.Create("Platform", root.Transform).AddComponent<LevelEditorPlatform>();
            platform.Populate(data.platformType, data.groundCount, data.zPosition, data.baloonHardness, Blocks);
            platform.Object.GetComponentsInChildren(_levelColorables, includeInactive: true);
        }

        root.Transform.Position = new Vector3(0f, catalogue.platformY, 0f);
        var objects = level.objectDatas;
        for (var i = 0; i < objects.Count; i++)
        {
            var data = objects[i];
            var copy = catalogue.objectEntries[data.templateId].GetInstance();
            CurrentPoolObjects.Add(copy);
            copy.Transform.SetParent(root.Transform, keepWorld: true);
            copy.Transform.Position = new Vector3(data.xPosition, catalogue.platformY, data.zPosition);
            copy.GetComponentsInChildren(_levelColorables, includeInactive: true);
        }

        return root;
    }

    /// <summary>
    /// Destroys the last level at the end of the frame. Its borrowed blocks and shells go back to their pools
    /// just before that, once the frame's hooks are done (the root is then spared); with no frame to come
    /// they go back at once.
    /// </summary>
    private void DestroyLevelRoot()
    {
        if (lastCreatedLevelRoot == null || _rootRetired)
        {
            return;
        }

        _rootRetired = true;
        _leavingRoot = lastCreatedLevelRoot;
        Scene.Destroy(lastCreatedLevelRoot);
        if (Blocks == null)
        {
            return;
        }

        Blocks.Retire();
        if (!Object.ActiveInHierarchy)
        {
            Blocks.ReturnRetired();
        }
        else if (!Scene.Routines.IsRunning(_blocksReturn))
        {
            // One delegate for every build: a routine body made per build would allocate.
            _returnRetired ??= ReturnRetiredBlocks;
            _blocksReturn = this.StartRoutine(Wait.EndOfFrame, _returnRetired);
        }
    }

    private void ReturnRetiredBlocks() => Blocks?.ReturnRetired();

    /// <summary>
    /// Colours every colourable object of the new level (switched-off ones too), then every live one
    /// elsewhere. Each subtree is walked once: the live walk leaves the new level out instead of
    /// colouring it again, and the cleared level, gone at the end of this frame, is not walked at all.
    /// The new level's own were gathered as it was built; a walk of a long level's root would find
    /// the same ones, but long after its parts had left the cache.
    /// </summary>
    private void ColorLevel(SceneObject root, ColorPalette palette)
    {
        if (!ReferenceEquals(root, _colorablesRoot))
        {
            _levelColorables.Clear();
            root.GetComponentsInChildren(_levelColorables, includeInactive: true);
        }

        _colorables.Clear();
        for (var i = 0; i < Scene.RootCount; i++)
        {
            CollectLive(Scene.GetRoot(i), root);
        }

        for (var i = 0; i < _levelColorables.Count; i++)
        {
            _levelColorables[i].SetColors(palette);
        }

        for (var i = 0; i < _colorables.Count; i++)
        {
            _colorables[i].SetColors(palette);
        }

        _levelColorables.Clear();
        _colorablesRoot = null;
        _colorables.Clear();
    }

    /// <summary>The colourable objects of <paramref name="obj"/>'s switched-on subtree, <paramref name="skip"/>'s left out.</summary>
    private void CollectLive(SceneObject obj, SceneObject skip)
    {
        if (obj == skip || obj == _leavingRoot || !obj.ActiveInHierarchy)
        {
            return;
        }

        obj.GetComponents(_colorables);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            CollectLive(t.GetChild(i).Object, skip);
        }
    }
}
