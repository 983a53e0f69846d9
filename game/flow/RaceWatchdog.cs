using System.Numerics;
using LevelEditor;
using Relay.Platform.Core;
using Relay.Platform.Logging;

namespace QuorvelGames;

/// <summary>
/// Ends a race that cannot end by itself: when the raced runner falls below the track, or makes no
/// forward progress for <see cref="StallSeconds"/> of game time, or is flung far past the end of the track, the race fails as on an obstacle, so
/// the end screen offers a second chance and a retry instead of a race that runs for ever. A second
/// chance after a fall starts again from the last ground the runner stood on.
/// </summary>
public sealed class RaceWatchdog : Component
{
    /// <summary>How far below the level's platforms a runner counts as fallen off the track.</summary>
    public const float FallDepth = 10f;

    /// <summary>Game time without progress after which the race ends. Hand-overs, obstacle recoveries and slow motion take far less.</summary>
    public const float StallSeconds = 8f;

    /// <summary>Forward distance that counts as progress.</summary>
    public const float Progress = 0.5f;

    /// <summary>How far past the end of the last platform a runner counts as gone off the track.</summary>
    public const float PastTheEnd = 50f;

    /// <summary>How far above the platforms a runner counts as flung off the track; launches reach a few tens of units.</summary>
    public const float Ceiling = 300f;

    private const float GroundCheckInterval = 0.25f;
    private const float GroundReach = 3f;

    public static RaceWatchdog? Instance;

    private PlayerController? _runner;
    private float _bestZ;
    private float _stalled;
    private float _groundCheck;
    private Vector3 _lastGround;
    private bool _fell;
    private float _trackEnd = float.MaxValue;

    /// <summary>What ended the last race, or null: "fell below the track" or "made no progress".</summary>
    public string? LastReason { get; private set; }

    protected override void OnCreate() => Instance = this;

    protected override void OnFrame()
    {
        var game = GameManager.Instance;
        if (!game.IsGameRunning)
        {
            _runner = null;
            return;
        }

        var runner = RacedRunner(LevelManager.Instance);
        if (runner == null || runner.playerState == PlayerState.Fail)
        {
            return;
        }

        var position = runner.Transform.Position;
        if (runner != _runner)
        {
            // A new race, a hand-over or a resumed race: progress counts from here.
            _runner = runner;
            _bestZ = position.Z;
            _stalled = 0f;
            _groundCheck = 0f;
            _lastGround = position.Y > Floor() ? position : _lastGround;
        }

        if (position.Y < Floor())
        {
            End(runner, fell: true, "fell below the track");
            return;
        }

        if (position.Z > _trackEnd + PastTheEnd || position.Y > Floor() + FallDepth + Ceiling)
        {
            End(runner, fell: true, "flew off the track");
            return;
        }

        if (position.Z > _bestZ + Progress)
        {
            _bestZ = position.Z;
            _stalled = 0f;
        }
        else if (position.Z < _bestZ - Progress)
        {
            // Pushed back or put back at the start: progress counts from here, the stall clock runs on.
            _bestZ = position.Z;
        }
        else
        {
            _stalled += Time.DeltaTime;
            if (_stalled > StallSeconds)
            {
                End(runner, fell: false, "made no progress for 8 seconds");
                return;
            }
        }

        _groundCheck -= Time.DeltaTime;
        if (_groundCheck <= 0f)
        {
            _groundCheck = GroundCheckInterval;
            if (RaycastManager.Raycast(position + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, out var hit, -1)
                && hit.Distance < GroundReach && hit.Collider != null && hit.Collider.Object.CompareTag("Ground"))
            {
                _lastGround = position;
            }
        }
    }

    /// <summary>Before a second chance: a runner that fell goes back to the last ground it stood on.</summary>
    public void ReturnToTrack(PlayerController runner)
    {
        if (!_fell)
        {
            return;
        }

        _fell = false;
        runner.Transform.Position = _lastGround;
        if (runner.rigidbody != null)
        {
            runner.rigidbody.Velocity = Vector3.Zero;
        }
    }

    /// <summary>Forgets the last race: the next race, on <paramref name="level"/>, starts from the start line.</summary>
    public void ResetForRace(Level? level)
    {
        _runner = null;
        _fell = false;
        _lastGround = Vector3.Zero;
        LastReason = null;
        _trackEnd = float.MaxValue;
        var catalogue = LevelDataManager.Instance;
        if (level == null || level.platformDatas.Count == 0 || catalogue == null)
        {
            return;
        }

        _trackEnd = float.MinValue;
        foreach (var p in level.platformDatas)
        {
            _trackEnd = MathF.Max(_trackEnd, p.zPosition + (p.groundCount * LevelEditorPlatform.TileLength) + catalogue.rampLength + catalogue.space);
        }
    }

    private void End(PlayerController runner, bool fell, string reason)
    {
        _fell = fell;
        _runner = null;
        LastReason = reason;
        Log.Info("Race: the runner " + reason + "; the race ends as a failure.");
        runner.FailStuck();
    }

    private static PlayerController? RacedRunner(LevelManager levels)
    {
        var index = levels.currentPlayer;
        return index >= 0 && index < levels.players.Count ? levels.players[index] : levels.mainPlayer;
    }

    private static float Floor() => (LevelDataManager.Instance?.platformY ?? -1f) - FallDepth;
}
