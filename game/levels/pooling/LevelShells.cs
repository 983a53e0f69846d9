using System.Numerics;
using LevelEditor;
using Relay.Platform.Core;
using Relay.Platform.Physics;

namespace QuorvelGames;

/// <summary>
/// A built level's own objects, kept across rebuilds like its blocks: its root, and each platform with its
/// trigger volume and three lanes (a station on each lane but the end platform's). A shell handed out is made
/// new in place (<see cref="Scene.Recycle"/>) and comes to life as the objects it replaces did when they were
/// made one by one: the platform's components at once, each lane's station switched off until the lane's
/// blocks are laid (<see cref="LevelEditorPlatform.Populate(PlatformType, int, float, BaloonHardness, TrackBlocks?)"/>).
/// A cleared level's destruction stands until the end of its frame; there its shells go back and its root is
/// spared. Whatever else the level held then (things its race left in it) goes as before. Should that hand-back
/// never run (the level manager switched off before the frame's end), the level is destroyed whole, its shells
/// with it, and later builds make new ones.
/// </summary>
public sealed class LevelShells
{
    private const int Lanes = 3;

    private readonly Transform _holder;
    private readonly SceneObject _rootTemplate;
    private readonly SceneObject _stationTemplate;
    private readonly SceneObject _endTemplate;
    private readonly Stack<SceneObject> _freeRoots = new();
    private readonly Stack<SceneObject> _freeStations = new();
    private readonly Stack<SceneObject> _freeEnds = new();
    private readonly List<SceneObject> _lent = new();
    private readonly List<SceneObject> _retired = new();
    private readonly List<SceneObject> _retiredRoots = new();
    private SceneObject? _lentRoot;
    private int _laneChildren;
    private int _rootChildren;

    public LevelShells(Scene scene, Transform holder, float laneSpacing)
    {
        _holder = holder;
        _rootTemplate = scene.CreateTemplate("Level");
        _stationTemplate = PlatformTemplate(scene, laneSpacing, stations: true);
        _endTemplate = PlatformTemplate(scene, laneSpacing, stations: false);
    }

    /// <summary>Off, every level is made anew and destroyed whole (what a handed-out shell must be indistinguishable from).</summary>
    public bool Recycles { get; set; } = true;

    /// <summary>Shells copied so far, roots included; once warmed for the longest level, rebuilds copy none.</summary>
    public int Made { get; private set; }

    /// <summary>
    /// Makes free shells for two levels of <paramref name="stations"/> station platforms and <paramref name="ends"/>
    /// end platforms, each lane with room for <paramref name="laneChildren"/> blocks and each root for
    /// <paramref name="rootChildren"/> platforms and objects, so a first build of the longest level grows no list.
    /// </summary>
    public void Warm(int stations, int ends, int laneChildren, int rootChildren)
    {
        _laneChildren = Math.Max(_laneChildren, laneChildren);
        _rootChildren = Math.Max(_rootChildren, rootChildren);
        Reserve(_freeRoots);
        Reserve(_freeStations);
        Reserve(_freeEnds);
        _lent.EnsureCapacity(stations + ends);
        _retired.EnsureCapacity(2 * (stations + ends));
        _retiredRoots.EnsureCapacity(2);
        // The leaving level and the new one share the frame of a rebuild.
        Fill(_freeRoots, _rootTemplate, 2);
        Fill(_freeStations, _stationTemplate, stations * 2);
        Fill(_freeEnds, _endTemplate, ends * 2);
    }

    /// <summary>A root for a new level under <paramref name="parent"/> (a scene root when null).</summary>
    public SceneObject TakeRoot(Transform? parent)
    {
        var root = Take(_freeRoots, _rootTemplate);
        root.Transform.SetParent(parent, keepWorld: false);
        _lentRoot = root;
        return root;
    }

    /// <summary>A platform under the lent root, its components live and its lanes' stations still off.</summary>
    public SceneObject TakePlatform(bool end, Transform root)
    {
        var platform = end ? Take(_freeEnds, _endTemplate) : Take(_freeStations, _stationTemplate);
        platform.Transform.SetParent(root, keepWorld: false);
        _lent.Add(platform);
        return platform;
    }

    /// <summary>The lent level is cleared (its destruction asked for): its shells wait for <see cref="ReturnRetired"/>.</summary>
    public void Retire()
    {
        if (_lentRoot == null)
        {
            return;
        }

        _retiredRoots.Add(_lentRoot);
        _lentRoot = null;
        _retired.AddRange(_lent);
        _lent.Clear();
    }

    /// <summary>
    /// Takes the retired levels' shells back and spares their roots; run after their blocks went back, so
    /// what is left in a lane is the race's. That, and anything else a root holds, is destroyed with the
    /// same deactivations, in the same order, as the destruction of the whole level would make.
    /// </summary>
    public void ReturnRetired()
    {
        for (var r = 0; r < _retiredRoots.Count; r++)
        {
            var root = _retiredRoots[r];
            if (root.IsDestroyed)
            {
                continue;
            }

            var t = root.Transform;
            while (t.ChildCount > 0)
            {
                var child = t.GetChild(0).Object;
                if (_retired.Contains(child))
                {
                    Park(child);
                }
                else
                {
                    Discard(child);
                }
            }

            if (root.Scene.CancelDestroy(root))
            {
                root.Transform.SetParent(_holder, keepWorld: false);
                _freeRoots.Push(root);
            }
        }

        // A shell moved out of its level is taken back where it is.
        for (var i = 0; i < _retired.Count; i++)
        {
            var shell = _retired[i];
            if (!shell.IsDestroyed && shell.Transform.Parent != _holder)
            {
                Park(shell);
            }
        }

        _retired.Clear();
        _retiredRoots.Clear();
    }

    private void Park(SceneObject shell)
    {
        // Switched off here with whatever it holds, in the order the level's destruction would have.
        shell.Transform.SetParent(_holder, keepWorld: false);
        var platform = shell.Transform;
        for (var i = platform.ChildCount - 1; i >= 0; i--)
        {
            var lane = platform.GetChild(i);
            if (i >= Lanes)
            {
                Discard(lane.Object);
                continue;
            }

            while (lane.ChildCount > 0)
            {
                Discard(lane.GetChild(lane.ChildCount - 1).Object);
            }
        }

        // Which kind it is shows in its first lane; one whose parts changed is dropped when next taken.
        var stations = platform.ChildCount > 0 && platform.GetChild(0).Object.ComponentCount > 0;
        (stations ? _freeStations : _freeEnds).Push(shell);
    }

    /// <summary>Out of the level and destroyed at the frame's end, as it would have been with the level.</summary>
    private void Discard(SceneObject obj)
    {
        obj.Transform.SetParent(_holder, keepWorld: false);
        obj.Scene.Destroy(obj);
    }

    private SceneObject Take(Stack<SceneObject> free, SceneObject template)
    {
        while (free.Count > 0)
        {
            var shell = free.Pop();
            if (shell.IsDestroyed)
            {
                continue;
            }

            if (shell.Scene.Recycle(shell, template))
            {
                return shell;
            }

            shell.Scene.Destroy(shell);
        }

        return Copy(template);
    }

    private void Fill(Stack<SceneObject> free, SceneObject template, int count)
    {
        while (free.Count < count)
        {
            free.Push(Copy(template));
        }
    }

    private SceneObject Copy(SceneObject template)
    {
        Made++;
        var copy = _holder.Object.Scene.Instantiate(template, _holder);
        Reserve(copy);
        return copy;
    }

    private void Reserve(Stack<SceneObject> free)
    {
        foreach (var shell in free)
        {
            Reserve(shell);
        }
    }

    private void Reserve(SceneObject shell)
    {
        var t = shell.Transform;
        if (t.ChildCount == 0)
        {
            t.ReserveChildren(_rootChildren);
            return;
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).ReserveChildren(_laneChildren);
        }
    }

    /// <summary>What a race platform is made of before its blocks: trigger volume, lanes and (but at the end) their stations, switched off.</summary>
    private static SceneObject PlatformTemplate(Scene scene, float laneSpacing, bool stations)
    {
        var platform = scene.CreateTemplate("Platform");
        platform.AddComponent<LevelEditorPlatform>();
        platform.AddComponent<BoxCollider>();
        for (var i = -1; i <= 1; i++)
        {
            var lane = scene.CreateAt("Platform", platform.Transform, new Vector3(laneSpacing * i, 0f, 0f));
            if (stations)
            {
                lane.Object.AddComponent<LevelUtility>().Enabled = false;
            }
        }

        return platform;
    }
}
