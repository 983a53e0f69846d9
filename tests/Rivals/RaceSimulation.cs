using LevelEditor;
using QuorvelGames;
using Relay.Platform.Assets;
using Relay.Platform.Core;
using Relay.Platform.Input;
using Relay.Tests.Flow;

namespace Relay.Tests.Rivals;

/// <summary>
/// Plays whole races of the shipped levels headless with a simple scripted player: it keeps its runner
/// in the middle of the lane with the steering keys and drops onto each balloon a fixed time after the
/// slow motion starts. Tutorials are marked as seen so nothing waits for a first-time hand.
/// </summary>
internal static class RaceSimulation
{
    /// <summary>
    /// Frames of real time between the slow motion starting and the drop, by default: 0.6 s, which lands
    /// a runner on the balloon's green middle in most jumps (0.4 s and less mostly falls short).
    /// </summary>
    public const int DropDelayFrames = 36;

    private const int FramesPerSecond = 60;
    private const float SteerDeadZone = 0.12f;

    /// <summary>The shipped content folder: the one beside the tests, else the repository's.</summary>
    public static string? ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var folder = Path.Combine(dir.FullName, GameContentLoader.FolderName);
            if (File.Exists(Path.Combine(folder, GameContentLoader.CatalogueFileName)))
            {
                return folder;
            }
        }

        return null;
    }

    /// <summary>
    /// One race of the level at stored index <paramref name="levelIndex"/> with every level of the given
    /// hardness letter (and any other tunables given); the player's place, 0 when the player failed or the
    /// race did not end in time.
    /// </summary>
    public static RaceResult Play(string folder, int levelIndex, string hardness, ulong seed, int dropDelayFrames = DropDelayFrames, Dictionary<string, string?>? extraTunables = null, float maxSeconds = 240f)
    {
        // Loading makes its catalogue the process's only one; whatever was loaded before comes back after.
        var before = AssetRegistry.All<LevelDataManager>();
        var loaded = GameContentLoader.Load(folder);
        try
        {
            if (!loaded.Ok)
            {
                throw new InvalidOperationException(loaded.Error);
            }

            return Race(loaded.Content!, levelIndex, hardness, seed, dropDelayFrames, extraTunables, maxSeconds);
        }
        finally
        {
            if (loaded.Catalogue != null)
            {
                AssetRegistry.Unload(loaded.Catalogue);
            }

            foreach (var catalogue in before)
            {
                AssetRegistry.Register(catalogue);
            }
        }
    }

    private static RaceResult Race(GameContent content, int levelIndex, string hardness, ulong seed, int dropDelayFrames, Dictionary<string, string?>? extraTunables, float maxSeconds)
    {
        var tunables = new Dictionary<string, string?>(extraTunables ?? new Dictionary<string, string?>())
        {
            ["level_hardness"] = string.Join(",", Enumerable.Repeat(hardness, 64)),
        };
        using var h = new GameHarness(tunables, scene => Prepare(scene, levelIndex, seed), content);
        var game = h.Refs.GameManager;
        var levels = h.Refs.LevelManager;
        var levelId = levels.GetCurrentLevelID();
        h.Tap();
        if (!game.IsGameRunning)
        {
            return new RaceResult(levelId, 0, false, h.Host.Frame);
        }

        var held = Key.None;
        var dropAt = -1;
        var lastFrame = (int)(maxSeconds * FramesPerSecond);
        while (game.IsGameRunning && h.Host.Frame < lastFrame)
        {
            var next = h.Host.Frame + 1;
            var runner = levels.currentPlayer < levels.players.Count ? levels.players[levels.currentPlayer] : null;
            if (runner != null)
            {
                held = Steer(h, next, held, runner.Transform.Position.X);
                if (runner.isSlowMo && dropAt < 0)
                {
                    dropAt = next + dropDelayFrames;
                }
                else if (!runner.isSlowMo && dropAt >= 0 && next > dropAt)
                {
                    dropAt = -1;
                }

                if (dropAt == next)
                {
                    h.Input.KeyTap(next, Key.Space);
                }
            }

            h.Host.Step(1);
        }

        var ended = !game.IsGameRunning;
        var place = ended ? levels.placement : 0;
        var player = levels.currentPlayer < levels.players.Count ? levels.players[levels.currentPlayer] : null;
        var failed = player != null && player.playerState == PlayerState.Fail;
        return new RaceResult(levelId, ended && !failed ? place : 0, failed, h.Host.Frame);
    }

    private static void Prepare(Scene scene, int levelIndex, ulong seed)
    {
        scene.Random.Reseed(seed);
        scene.Settings.SetInt(LevelManager.LEVEL_PREFS, levelIndex);
        scene.Settings.SetInt("tutorial_launch", 1);
        for (var id = 0; id <= 64; id++)
        {
            scene.Settings.SetInt("tutorial" + id.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
        }
    }

    /// <summary>Holds the key that brings the runner back towards the lane's middle, none when close.</summary>
    private static Key Steer(GameHarness h, int frame, Key held, float x)
    {
        var want = x > SteerDeadZone ? Key.Left : x < -SteerDeadZone ? Key.Right : Key.None;
        if (want == held)
        {
            return held;
        }

        if (held != Key.None)
        {
            h.Input.KeyUp(frame, held);
        }

        if (want != Key.None)
        {
            h.Input.KeyDown(frame, want);
        }

        return want;
    }
}

/// <summary>How a simulated race ended: the player's place (0 when it failed or never finished), whether it failed, and its length in frames.</summary>
internal readonly record struct RaceResult(int LevelId, int Place, bool Failed, int Frames);
