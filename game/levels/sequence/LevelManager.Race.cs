using LevelEditor;
using Relay.Platform.Core;
using Relay.Platform.Physics;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>The race: the chain of player runners, the balloons that go with them, hand-overs and restart.</summary>
public sealed partial class LevelManager
{
    /// <summary>Soft-body collision group of the level's own runners.</summary>
    private const int LevelSoftBodyPhase = 199;

    private const float HandOverDelay = 1f;
    private const float RestartLockTime = 1f;

    public ColorPalette[] Palettes = Array.Empty<ColorPalette>();
    public Label? LevelText;
    public bool mGameIsRestartable = true;
    public SceneObject? lastCreatedLevelRoot;

    /// <summary>Parent of the pooled copies while they are not lent to a level.</summary>
    public Transform? LevelParent;

    /// <summary>The chain of player runners, nearest to the start first.</summary>
    public List<PlayerController> players = new();
    public int placement;

    /// <summary>The soft-body balloons of the player's lane, nearest first.</summary>
    public List<SoftBodySolver> solvers = new();
    public int currentPlayer;

    /// <summary>Launch strength gathered since the last balloon pad.</summary>
    public int Weight;
    public PlayerController mainPlayer = null!;
    public AiController mainAi1 = null!;
    public AiController mainAi2 = null!;

    /// <summary>Pooled copies lent to the built level.</summary>
    public List<SceneObject> CurrentPoolObjects = new();
    public LevelDataManager? levelDataManager;

    private readonly List<PlayerController> _foundPlayers = new();
    private readonly List<SoftBodySolver> _foundSolvers = new();
    private Action? _handOverStep;
    private Action? _unlockRestart;

    // Set for the second after a restart; the rebuild that the restart itself causes must not lift it.
    private bool _restartLocked;

    partial void InitializeCatalogue()
    {
        if (levelDataManager == null)
        {
            return;
        }

        levelDataManager.Initialize(LevelParent ?? Transform);
        Blocks = new TrackBlocks(Scene, levelDataManager, LevelParent ?? Transform);
        Blocks.Warm(Levels);
        var census = RaceCapacities.ReserveForPools(Scene);
        ReserveBuildLists(levelDataManager, census);
        WriteLevelNumbersAhead();

        // Made at load, not at the first rebuild, which hands the cleared level's blocks back with it.
        _returnRetired ??= ReturnRetiredBlocks;
    }

    /// <summary>Room in the lists a build fills for the most demanding level, so no level's first build grows them.</summary>
    private void ReserveBuildLists(LevelDataManager catalogue, SceneCensus census)
    {
        var found = new List<ColorableObject>();
        int ColorablesOf(SceneObject? template)
        {
            found.Clear();
            template?.GetComponentsInChildren(found, includeInactive: true);
            return found.Count;
        }

        int ground = ColorablesOf(catalogue.groundTemplate), start = ColorablesOf(catalogue.startTemplate);
        int ramp = ColorablesOf(catalogue.rampTemplate), finish = ColorablesOf(catalogue.finishLineTemplate);
        var entries = catalogue.objectEntries;
        var ofEntry = new int[entries.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            ofEntry[i] = ColorablesOf(entries[i].template);
        }

        int objects = 0, colorables = 0;
        foreach (var level in Levels)
        {
            objects = Math.Max(objects, level.objectDatas.Count);
            var count = 0;
            foreach (var platform in level.platformDatas)
            {
                var end = platform.platformType == PlatformType.END_PLATFORM;
                var lane = (Math.Max(0, platform.groundCount) * ground) + (end ? finish : ramp)
                    + (platform.platformType == PlatformType.START_PLATFORM ? start : 0);
                count += 3 * lane;
            }

            foreach (var data in level.objectDatas)
            {
                count += (uint)data.templateId < (uint)ofEntry.Length ? ofEntry[data.templateId] : 0;
            }

            colorables = Math.Max(colorables, count);
        }

        CurrentPoolObjects.EnsureCapacity(objects);
        _levelColorables.EnsureCapacity(colorables);

        // A race's search finds every runner and balloon the scene holds at most, waiting ones included.
        _foundPlayers.EnsureCapacity(census.Runners);
        _foundSolvers.EnsureCapacity(census.Balloons);
    }

    partial void ResetRaceLists()
    {
        players = new List<PlayerController>(_foundPlayers.Capacity);
        solvers = new List<SoftBodySolver>(_foundSolvers.Capacity);
        placement = 0;
    }

    /// <summary>
    /// The live balloons and runners of the whole scene in one walk, each list in the order a search of
    /// the scene for that type alone gives. Spelled out for the two sealed types: a search through the
    /// generic component lookup tests every component of a long level through the runtime's cast helper.
    /// </summary>
    private void FindRacers(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        for (var i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if (c is SoftBodySolver solver && !c.IsDestroyed)
            {
                _foundSolvers.Add(solver);
            }
            else if (c is PlayerController player && !c.IsDestroyed)
            {
                _foundPlayers.Add(player);
            }
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            FindRacers(t.GetChild(i).Object);
        }
    }

    /// <summary>Every soft collider of the new level, switched-off ones too, collides in the level's phase.</summary>
    private static void PhaseSoftColliders(SceneObject obj)
    {
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is SoftBodyCollider soft && !soft.IsDestroyed)
            {
                soft.collisionPhase = LevelSoftBodyPhase;
            }
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            PhaseSoftColliders(t.GetChild(i).Object);
        }
    }

    /// <summary>Collects the built level's runners and balloons in order along the track and readies the first ones.</summary>
    public void SearchLevel()
    {
        players.Clear();
        solvers.Clear();
        currentPlayer = 0;
        ResetPlayers();
        RaceWatchdog.Instance?.ResetForRace(GetLevel());

        _foundSolvers.Clear();
        _foundPlayers.Clear();
        for (var i = 0; i < Scene.RootCount; i++)
        {
            FindRacers(Scene.GetRoot(i));
        }

        if (lastCreatedLevelRoot != null && !lastCreatedLevelRoot.IsDestroyed)
        {
            PhaseSoftColliders(lastCreatedLevelRoot);
        }

        GetPlayers(_foundPlayers);
        GetSolvers(_foundSolvers);
        for (var i = 0; i < players.Count; i++)
        {
            players[i].Object.SetActive(false);
        }

        if (currentPlayer < solvers.Count)
        {
            solvers[currentPlayer].Enabled = true;
        }

        if (currentPlayer < players.Count)
        {
            players[currentPlayer].Object.SetActive(true);
        }

        if (currentPlayer + 1 < players.Count)
        {
            WakeWaitingRunner(players[currentPlayer + 1]);
        }

        for (var i = 0; i < players.Count; i++)
        {
            players[i].playerState = PlayerState.Moving;
        }
    }

    public void ActivatePlayers()
    {
        mainPlayer.Activate();
        mainAi1.Activate();
        mainAi2.Activate();
    }

    public void ResetPlayers()
    {
        mainPlayer.ResetPlayer();
        mainAi1.ResetAi();
        mainAi2.ResetAi();
        mainPlayer.Object.SetActive(true);
        placement = 0;
        var camera = CameraManager.Instance;
        camera.target = mainPlayer.Transform;
        camera.target2 = mainPlayer.lookTarget;
        camera.SettleOnTarget();

        // Fever left running at the end of the last race would light up the next start screen and race.
        var game = GameManager.Instance;
        if (game.feverTimer >= 0f)
        {
            game.feverTimer = -1f;
        }
    }

    /// <summary>The raced runner bounced on a balloon area: the station's waiting runner is launched and raced.</summary>
    public void ChangePlayer(BaloonArea area)
    {
        currentPlayer += 1;
        CoroutineHelper.DelayedAction(this, _handOverStep ??= HandOverStep, HandOverDelay, realtime: true);
        PlayerController? next = null;
        if (currentPlayer < players.Count)
        {
            next = players[currentPlayer];
            next.Deploy(Weight + 5, area);
            var camera = CameraManager.Instance;
            camera.target = next.Transform;
            camera.target2 = next.lookTarget;
        }

        Weight = 0;
        if (next != null)
        {
            GameManager.Instance.OpponentsIndicatorController.SetPlayerTransform(next);
        }
    }

    /// <summary>A second after a hand-over: the used balloon and the runner that bounced go, the next ones come.</summary>
    private void HandOverStep()
    {
        var c = currentPlayer;
        if (c - 1 >= 0 && c - 1 < solvers.Count)
        {
            solvers[c - 1].Enabled = false;
        }

        if (c - 1 >= 0 && c - 1 < players.Count)
        {
            players[c - 1].Object.SetActive(false);
        }

        if (c + 1 < players.Count)
        {
            WakeWaitingRunner(players[c + 1]);
        }

        if (c < solvers.Count)
        {
            solvers[c].Enabled = true;
        }
    }

    /// <summary>The in-game restart: back to the start screen with the same level, once a second at most.</summary>
    public void Restart()
    {
        var game = GameManager.Instance;
        if (!mGameIsRestartable || !game.IsGameRunning)
        {
            return;
        }

        ClearLevel();
        Tessaly.Event("restart_tapped", CurrentLevelRawIndex + 1);
        mGameIsRestartable = false;
        _restartLocked = true;
        CoroutineHelper.DelayedAction(this, _unlockRestart ??= UnlockRestart, RestartLockTime, realtime: true);
        game.MainStateMachine.SetMenuState(MenuStates.StartUI);
        ResetPlayers();
        game.OpponentsIndicatorController.HideIndicator();
        game.IsGameRunning = false;
    }

    private void UnlockRestart()
    {
        _restartLocked = false;
        mGameIsRestartable = true;
    }

    private static void WakeWaitingRunner(PlayerController runner)
    {
        runner.Object.SetActive(true);
        if (runner.rigidbody != null)
        {
            runner.rigidbody.IsKinematic = false;
        }
    }

    /// <summary>Orders the found runners by distance from the main runner into <see cref="players"/>, nearest first, stable.</summary>
    private void GetPlayers(List<PlayerController> tempPlayers)
    {
        var origin = mainPlayer.Transform.Position;
        while (tempPlayers.Count > 0)
        {
            var best = NearestIndex(tempPlayers, origin);
            players.Add(tempPlayers[best]);
            tempPlayers.RemoveAt(best);
        }
    }

    private void GetSolvers(List<SoftBodySolver> tempSolvers)
    {
        var origin = mainPlayer.Transform.Position;
        while (tempSolvers.Count > 0)
        {
            var best = NearestIndex(tempSolvers, origin);
            solvers.Add(tempSolvers[best]);
            tempSolvers.RemoveAt(best);
        }
    }

    private static int NearestIndex<T>(List<T> items, System.Numerics.Vector3 origin) where T : Component
    {
        var best = 0;
        var bestDistance = System.Numerics.Vector3.Distance(items[0].Transform.Position, origin);
        for (var i = 1; i < items.Count; i++)
        {
            var d = System.Numerics.Vector3.Distance(items[i].Transform.Position, origin);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }

        return best;
    }
}
