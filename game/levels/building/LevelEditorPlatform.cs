using System.Numerics;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Physics;
using Relay.Platform.Rendering;

namespace LevelEditor;

/// <summary>
/// One platform of the track: three parallel lanes of 5-unit ground tiles, a balloon station at the end
/// of each lane (on the last platform a finish line instead) and a start block on the first platform,
/// with a trigger volume spanning the lanes. Serves the race build and the level editor.
/// </summary>
public sealed class LevelEditorPlatform : Component
{
    public const float TileLength = 5f;
    private const string GroundName = "Platform_Flat";
    private const string StartName = "StartPlatform";
    private const string RampName = "Platform_Ramp";
    private const string FinishName = "FinishLine";

    /// <summary>Number given by the level editor.</summary>
    public int id;

    /// <summary>Level editor selection flag.</summary>
    public bool isSelected;

    public BoxCollider? boxCollider;

    public PlatformType platformType = PlatformType.START_PLATFORM;

    /// <summary>Ground length of the platform.</summary>
    public float Length { get; private set; }

    /// <summary>Where the platform starts along the track.</summary>
    public float startZ { get; private set; }

    public BaloonHardness hardness { get; private set; } = BaloonHardness.Easy;

    /// <summary>Where a race platform borrows its blocks; without it the blocks are copied.</summary>
    [NotCopied]
    private TrackBlocks? _blocks;

    // Shared by the platforms a thread builds (a scene runs on one thread), so rebuilding a level allocates no lists.
    [ThreadStatic]
    private static List<SceneObject>? t_found;
    [ThreadStatic]
    private static List<LevelUtility>? t_stations;

    private static LevelDataManager Catalogue => LevelDataManager.Instance!;

    private float addLength => Length + Catalogue.rampLength + Catalogue.space;

    /// <summary>Where the next platform is expected to start.</summary>
    public float lastZ => startZ + addLength;

    public Vector3 ColliderSize => boxCollider?.Size ?? Vector3.One;

    public Vector3 ColliderCenter => boxCollider?.Center ?? Vector3.Zero;

    /// <summary>
    /// Lays the platform out for a race: lanes, tiles, stations, balloon grade, then moves it to
    /// <paramref name="posZ"/>. The blocks come from <paramref name="blocks"/> when given.
    /// </summary>
    public void Populate(PlatformType platformType, int groundCount, float posZ, BaloonHardness hardness, TrackBlocks? blocks = null)
    {
        _blocks = blocks;
        this.platformType = platformType;
        Length = groundCount * TileLength;
        startZ = posZ;
        boxCollider = GetComponent<BoxCollider>() ?? Object.AddComponent<BoxCollider>();
        boxCollider.IsTrigger = true;

        // Casts straight down (the drop onto a balloon, the landing marker) must find the balloon, not this volume.
        Object.Layer = Layers.IgnoreRaycast;
        FitTrigger();

        // The tiles laid just below replace a stretched ground piece, so the lanes start without one.
        SpawnLanes(stretchedGround: false);
        SetBallonHardness(hardness);
        ForgetFoundParts();
        UpdateSize(Length);
        Transform.LocalPosition = new Vector3(0f, 0f, posZ);
    }

    /// <summary>The level editor's form: lanes with one stretched ground piece each, on an existing trigger volume.</summary>
    public void Populate(PlatformType platformType, float length, float lastZ, int id)
    {
        this.platformType = platformType;
        Length = length;
        startZ = lastZ;
        this.id = id;
        boxCollider = GetComponent<BoxCollider>();
        boxCollider!.IsTrigger = true;
        FitTrigger();
        SpawnLanes(stretchedGround: true);

        // The editor lays its tiles before grading, so its grading looks the parts up again.
        ForgetFoundParts();
    }

    /// <summary>Fills a lane: stretched ground (when asked), station or finish line, start block and the lane's station component.</summary>
    private void SpawnPlatform(SceneObject spawned, bool isNotMiddle, bool stretchedGround)
    {
        var catalogue = Catalogue;
        var lane = spawned.Transform;
        if (stretchedGround)
        {
            Lay(catalogue.groundTemplate!, lane, Vector3.Zero, new Vector3(1f, 1f, Length * catalogue.groundScaleConstant));
        }

        if (platformType == PlatformType.END_PLATFORM)
        {
            Place(catalogue.finishLineTemplate!, lane, Length - catalogue.finishLineOffset);
            return;
        }

        // A station that is not live yet (a lane laid out off stage) seats its runner now, for the searches below.
        Place(catalogue.rampTemplate!, lane, Length).GetComponent<StationRunners>()?.Seat();
        if (platformType == PlatformType.START_PLATFORM)
        {
            Place(catalogue.startTemplate!, lane, 0f);
        }

        // A kept lane brings its station switched off; switched on here, after the lane's blocks, it comes to
        // life where a new one would.
        var station = spawned.GetComponent<LevelUtility>();
        if (station == null)
        {
            station = spawned.AddComponent<LevelUtility>();
        }
        else
        {
            station.Enabled = true;
        }

        // One walk finds what the station needs now and what grading it needs next (see FoundParts).
        var parts = StationParts.Find(spawned, catalogue.AI, catalogue.fakeBaloon, catalogue.player);
        station.AI = parts.AI;
        station.aiController = station.AI?.GetComponent<AiController>();
        station.AIMaterials = catalogue.materials1;
        station.AIMaterials2 = catalogue.materials2;

        var solver = parts.Solver;
        var balloon = solver == null ? null : LevelEditorUtils.FirstSwitchedOnSkinnedMesh(solver.Object);
        station.balloonSolver = solver?.Object;
        if (balloon != null)
        {
            balloon.SharedMesh = catalogue.balloonSolverMesh;
            balloon.Enabled = true;
        }

        station.fakeBaloon = parts.FakeBalloon;
        station.player = parts.Player;
        station.FoundParts = parts;
        if (isNotMiddle)
        {
            station.isAiLane = true;
        }
    }

    /// <summary>
    /// A pooled station block made ahead takes the squashing mesh a build gives its balloon, and its own back,
    /// so the balloon's bent-shape arrays for both are made at load rather than at the block's first build.
    /// </summary>
    public static void RehearseStation(SceneObject block, Mesh? squashing)
    {
        var balloon = StationBalloon(block, out _);
        if (balloon != null)
        {
            var own = balloon.SharedMesh;
            balloon.SharedMesh = squashing;
            balloon.SharedMesh = own;
        }
    }

    /// <summary>The soft balloon under <paramref name="obj"/> and the renderer a build gives the squashing mesh.</summary>
    private static SkinnedMeshRenderer? StationBalloon(SceneObject obj, out SoftBodySolver? solver)
    {
        solver = obj.GetComponentInChildren<SoftBodySolver>(includeInactive: true);
        return solver == null ? null : LevelEditorUtils.FirstSwitchedOnSkinnedMesh(solver.Object);
    }

    /// <summary>Rebuilds every lane's ground as whole 5-unit tiles and moves the station or finish line to its end.</summary>
    public void UpdateSize(float length)
    {
        Length = (int)length / (int)TileLength * TileLength;
        FitTrigger();
        var catalogue = Catalogue;
        var tiles = (int)Length / (int)TileLength;
        var platform = Transform;
        for (var c = 0; c < platform.ChildCount; c++)
        {
            var lane = platform.GetChild(c);
            var found = t_found ??= new List<SceneObject>();
            LevelEditorUtils.SearchAll(lane.Object, GroundName, found);
            for (var i = 0; i < found.Count; i++)
            {
                var part = found[i];
                var parent = part.Transform.Parent;
                if (parent == null || !parent.Object.Name.Contains(StartName, StringComparison.Ordinal))
                {
                    Scene.Destroy(part);
                }
            }

            found.Clear();

            for (var k = 0; k < tiles; k++)
            {
                Lay(catalogue.groundTemplate!, lane, new Vector3(0f, 0f, TileLength * k), Vector3.One);
            }

            var end = platformType == PlatformType.END_PLATFORM
                ? LevelEditorUtils.Search(lane.Object, FinishName)
                : LevelEditorUtils.Search(lane.Object, RampName);
            if (end != null)
            {
                var z = platformType == PlatformType.END_PLATFORM ? Length - catalogue.finishLineOffset : Length;
                end.Transform.LocalPosition = new Vector3(0f, 0f, z);
            }
        }
    }

    public void UpdatePosition(float lastZ)
    {
        startZ = lastZ;
        Transform.LocalPosition = new Vector3(0f, 0f, lastZ);
    }

    /// <summary>Records the grade and passes it to every switched-on station of the platform.</summary>
    public void SetBallonHardness(BaloonHardness hardness)
    {
        this.hardness = hardness;
        var stations = t_stations ??= new List<LevelUtility>();
        stations.Clear();
        Object.GetComponentsInChildren(stations, includeInactive: true);
        for (var i = 0; i < stations.Count; i++)
        {
            var station = stations[i];
            if (IsSwitchedOn(station.Object))
            {
                station.SetBaloonHardness(hardness);
            }
        }

        stations.Clear();
    }

    /// <summary>Ground tiles of the first lane; a start platform's block floor does not count.</summary>
    public int GetGroundCount()
    {
        var count = LevelEditorUtils.CountAll(Transform.GetChild(0).Object, GroundName);
        return platformType == PlatformType.START_PLATFORM ? count - 1 : count;
    }

    protected override void OnStart()
    {
        boxCollider = GetComponent<BoxCollider>();
        if (Transform.ChildCount > 0)
        {
            Length = TileLength * LevelEditorUtils.CountAll(Transform.GetChild(0).Object, GroundName);
        }
    }

    /// <summary>The object's own switch and those of its parents up to this platform are on (live or not yet).</summary>
    private bool IsSwitchedOn(SceneObject obj)
    {
        for (var t = obj.Transform; t != null && t != Transform; t = t.Parent)
        {
            if (!t.Object.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }

    private void FitTrigger()
    {
        if (boxCollider == null)
        {
            return;
        }

        var along = addLength;
        boxCollider.Size = new Vector3(3f * Catalogue.distance, 2f, along);
        boxCollider.Center = new Vector3(0f, 0f, along * 0.5f);
    }

    /// <summary>The parts a lane found as it was laid out serve only the grading that follows at once.</summary>
    private void ForgetFoundParts()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).Object.GetComponent<LevelUtility>()?.ForgetFoundParts();
        }
    }

    private void SpawnLanes(bool stretchedGround)
    {
        // A kept platform (see LevelShells) comes with its three lanes; a new one makes them one by one.
        for (var i = -1; i <= 1; i++)
        {
            var lane = i + 1 < Transform.ChildCount ? Transform.GetChild(i + 1).Object : Scene.Create("Platform", Transform);
            lane.Transform.LocalPosition = new Vector3(Catalogue.distance * i, 0f, 0f);
            SpawnPlatform(lane, i != 0, stretchedGround);
        }
    }

    private SceneObject Place(SceneObject template, Transform lane, float z) =>
        Lay(template, lane, new Vector3(0f, 0f, z), template.Transform.LocalScale);

    /// <summary>A block under the lane, brought to life there (when the lane is live) and then placed.</summary>
    private SceneObject Lay(SceneObject template, Transform lane, Vector3 at, Vector3 scale)
    {
        if (_blocks != null)
        {
            return _blocks.Lend(template, lane, at, scale);
        }

        var copy = Scene.Instantiate(template, lane);
        copy.Transform.LocalPosition = at;
        copy.Transform.LocalScale = scale;
        return copy;
    }
}
