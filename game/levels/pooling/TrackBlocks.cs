using System.Numerics;
using LevelEditor;
using Relay.Platform.Core;

namespace QuorvelGames;

/// <summary>
/// The pooled building blocks of the race track: ground tiles, start blocks, stations and finish lines.
/// A built level borrows its blocks. When it is cleared they are retired, and given back only at the
/// end of that frame, after its last hooks and just before the old level is destroyed, so the old level
/// stays whole for the frame in which the new one is built, as it did when its blocks were copies. The
/// pools are warmed for two of the longest levels (the old one and the new one in that frame), so
/// rebuilding copies no block.
/// </summary>
public sealed class TrackBlocks
{
    private readonly TrackBlockPool[] _pools;
    private readonly List<(TrackBlockPool Pool, SceneObject Copy)> _lent = new();
    private readonly List<(TrackBlockPool Pool, SceneObject Copy)> _retired = new();

    public TrackBlocks(Scene scene, LevelDataManager catalogue, Transform parent)
    {
        var holder = scene.Create("Track Blocks", parent, active: false).Transform;
        Runners = new WaitingRunners(scene.Create("Waiting Runners", parent, active: false).Transform);
        Shells = new LevelShells(scene, holder, catalogue.distance);
        var templates = new[] { catalogue.groundTemplate, catalogue.startTemplate, catalogue.rampTemplate, catalogue.finishLineTemplate };
        var pools = new List<TrackBlockPool>();
        foreach (var template in templates)
        {
            if (template != null)
            {
                pools.Add(new TrackBlockPool(template, holder, Runners));
            }
        }

        _pools = pools.ToArray();
        Ground = PoolOf(catalogue.groundTemplate);
        Start = PoolOf(catalogue.startTemplate);
        Station = PoolOf(catalogue.rampTemplate);
        Finish = PoolOf(catalogue.finishLineTemplate);
        if (Station != null)
        {
            Station.Rehearse = copy => LevelEditorPlatform.RehearseStation(copy, catalogue.balloonSolverMesh);
        }
    }

    public TrackBlockPool? Ground { get; }

    public TrackBlockPool? Start { get; }

    public TrackBlockPool? Station { get; }

    public TrackBlockPool? Finish { get; }

    /// <summary>The stations' waiting runners, kept across rebuilds with the stations.</summary>
    public WaitingRunners Runners { get; }

    /// <summary>The level's root and its platforms with their lanes, kept across rebuilds with the blocks.</summary>
    public LevelShells Shells { get; }

    /// <summary>Copies made by all pools so far, waiting runners and level shells included.</summary>
    public int Made
    {
        get
        {
            var made = Runners.Made + Shells.Made;
            foreach (var pool in _pools)
            {
                made += pool.Made;
            }

            return made;
        }
    }

    /// <summary>Blocks retired with a cleared level that have not been given back yet.</summary>
    public bool HasRetired => _retired.Count > 0;

    /// <summary>Makes enough free copies for two of the most demanding of <paramref name="levels"/>.</summary>
    public void Warm(IReadOnlyList<Level> levels)
    {
        int tiles = 0, starts = 0, stations = 0, finishes = 0, laneTiles = 0, parts = 0;
        foreach (var level in levels)
        {
            int t = 0, s = 0, r = 0, f = 0;
            parts = Math.Max(parts, level.platformDatas.Count + level.objectDatas.Count);
            foreach (var platform in level.platformDatas)
            {
                t += Math.Max(0, platform.groundCount);
                laneTiles = Math.Max(laneTiles, platform.groundCount);
                s += platform.platformType == PlatformType.START_PLATFORM ? 1 : 0;
                r += platform.platformType == PlatformType.END_PLATFORM ? 0 : 1;
                f += platform.platformType == PlatformType.END_PLATFORM ? 1 : 0;
            }

            tiles = Math.Max(tiles, t);
            starts = Math.Max(starts, s);
            stations = Math.Max(stations, r);
            finishes = Math.Max(finishes, f);
        }

        // A level lends each lane its tiles, its start block and its station or finish line.
        var lent = 3 * (tiles + starts + stations + finishes);
        _lent.EnsureCapacity(lent);
        _retired.EnsureCapacity(lent);

        // Three lanes a platform; the old level and the new one in the frame of a rebuild.
        const int Lanes = 3 * 2;
        Ground?.Warm(tiles * Lanes);
        Start?.Warm(starts * Lanes);
        Station?.Warm(stations * Lanes);
        Finish?.Warm(finishes * Lanes);
        // A lane holds its tiles, a start block and a station or finish line, and the station's runner for a moment.
        Shells.Warm(stations, finishes, laneTiles + 3, parts);

        // Each station seats the player's runner in the middle lane and a rival in each side lane.
        var seats = Station?.Template.GetComponent<StationRunners>();
        if (seats?.player != null)
        {
            Runners.Warm(seats.player, stations * 2);
        }

        if (seats?.rival != null)
        {
            Runners.Warm(seats.rival, stations * 2 * 2);
        }
    }

    /// <summary>A block of <paramref name="template"/>'s pool placed under <paramref name="parent"/>; a new copy when no pool holds that template.</summary>
    public SceneObject Lend(SceneObject template, Transform parent, Vector3 localPosition, Vector3 localScale)
    {
        var pool = PoolOf(template);
        if (pool == null)
        {
            var copy = parent.Object.Scene.Instantiate(template, parent);
            copy.Transform.LocalPosition = localPosition;
            copy.Transform.LocalScale = localScale;
            return copy;
        }

        var block = pool.Lend(parent, localPosition, localScale);
        _lent.Add((pool, block));
        return block;
    }

    /// <summary>The level the lent blocks make up is cleared: they wait for <see cref="ReturnRetired"/>.</summary>
    public void Retire()
    {
        _retired.AddRange(_lent);
        _lent.Clear();
        Shells.Retire();
    }

    public void ReturnRetired()
    {
        for (var i = 0; i < _retired.Count; i++)
        {
            _retired[i].Pool.Return(_retired[i].Copy);
        }

        _retired.Clear();
        Runners.EndTweens();
        Shells.ReturnRetired();
    }

    private TrackBlockPool? PoolOf(SceneObject? template)
    {
        foreach (var pool in _pools)
        {
            if (ReferenceEquals(pool.Template, template))
            {
                return pool;
            }
        }

        return null;
    }
}
