/*
 * Plays races on the loaded game content through GameHarness, with queued pointer input as the
 * only player. One test follows level one from the start tap to the end screen and checks the
 * recorded events against the hand-overs; the other stops at the first launch for several stored
 * levels. Both step frame by frame, look at the current runner through Raced, and tap when the
 * clock stands still. Input is scheduled by absolute frame number, so it must be queued before the
 * step that reaches that frame.
 */
using System.Numerics;
using QuorvelGames;
using Relay.Platform.Logging;
using Relay.Tests.Flow;

namespace Relay.Tests.Racers;

public class LevelOneRunTests
{
    /// <summary>
    /// 7200 frames. It bounds both loops, so a race that never gets there fails on the asserts
    /// instead of hanging.
    /// </summary>
    private const int MaxFrames = 60 * 120;

    [Fact]
    public void Level_one_from_the_start_tap_to_the_end_screen()
    {
        var log = new Log();
        var content = GameContentLoader.LoadDefault(log);
        Assert.Contains(content.Levels, l => l.LevelID == 1);
        // With this set, the swipe hand does not take the place of the start button, so the first
        // tap starts the race.
        using var h = new GameHarness(prepare: s => s.Settings.SetInt("tutorial1", 1), content: content);
        var levels = h.Refs.LevelManager;
        h.Tap();

        // A weave across the lane in the first seconds; then a tap whenever the launch hand waits for one.
        var first = h.Host.Frame + 30;
        h.Input.PointerDown(first, new Vector2(270f, 800f));
        for (var i = 1; i < 240; i++)
        {
            // Swings between x 180 and 360, about one and a half times over the 240 frames. The
            // whole weave is queued here and plays out during the loop below.
            h.Input.PointerMove(first + i, new Vector2(270f + (90f * MathF.Sin(i * 0.04f)), 800f));
        }

        h.Input.PointerUp(first + 240, new Vector2(270f, 800f));
        var froze = false;
        var raced = new HashSet<PlayerController>();
        for (var frame = 0; frame < MaxFrames && !h.Refs.EndUI.Object.ActiveInHierarchy; frame++)
        {
            var runner = Raced(levels);
            raced.Add(runner);
            // The weave lets go of the pointer 270 frames in, so waiting past 300 keeps this tap
            // from mixing with the held drag. A freeze that began earlier would simply last until
            // then.
            if (runner.isSlowMo && h.Scene.Clock.TimeScale == 0f && frame > 300)
            {
                froze = true;
                h.Input.Tap(h.Host.Frame + 1, new Vector2(270f, 800f));
            }

            h.Host.Step();
        }

        Assert.True(h.Refs.EndUI.Object.ActiveInHierarchy, "the race reached the end screen");
        Assert.True(froze, "the first jump waited for the tap of the launch hand");
        Assert.Equal(1, h.Scene.Settings.GetInt("tutorial_launch", 0));
        Assert.Equal(0, h.Scene.FaultCount);

        var started = Assert.Single(h.Analytics.Events, e => e.Kind == AnalyticsKind.LevelStarted);
        Assert.Equal(1, started.Level);

        // One launch per hand-over, each naming the area the runner before it landed on.
        var bounces = h.Analytics.Named("bounced_from_bubble");
        Assert.True(levels.currentPlayer >= 1, "the relay passed at least one balloon");
        // With two hand-overs, for example, there are two launch events and three different
        // runners; the set counts each runner once however many frames it ran.
        Assert.Equal(levels.currentPlayer, bounces.Count);
        Assert.All(bounces, b => Assert.Contains(Param(b, "position").Text, new[] { "Green", "Red" }));
        Assert.Equal(levels.currentPlayer + 1, raced.Count);

        var last = Raced(levels);
        // The outcome is left open: winning and failing are both valid ends, and each must leave
        // its own single event and runner state.
        if (h.Refs.EndUI.IsWin)
        {
            var completed = Assert.Single(h.Analytics.Events, e => e.Kind == AnalyticsKind.LevelCompleted);
            Assert.Equal(h.Refs.EndUI.MyPlace, Param(completed, "position").Number);
            Assert.Equal(h.Refs.EndUI.MyPlace == 1 ? "Dance" : "Cry", last.CurrentAnimator.CurrentStateName);
            Assert.True(last.stopped);
        }
        else
        {
            Assert.Single(h.Analytics.Events, e => e.Kind == AnalyticsKind.LevelFailed);
            Assert.Equal(PlayerState.Fail, last.playerState);
        }
    }

    /// <summary>A new player taps when the launch hand tells them to: the runner comes down on the green middle.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(6)]
    [InlineData(11)]
    public void A_tap_at_the_first_launch_hand_lands_green(int wonLevels)
    {
        var content = GameContentLoader.LoadDefault(new Log());
        using var h = new GameHarness(prepare: s =>
        {
            s.Settings.SetInt("tutorial1", 1);
            // Stored progress, not a level number; a stored 0 is a new player.
            s.Settings.SetInt("Level", wonLevels);
        }, content: content);
        h.Tap();
        var froze = false;
        for (var frame = 0; frame < MaxFrames && h.Analytics.Named("bounced_from_bubble").Count == 0; frame++)
        {
            // Only the first freeze is answered, so the launch comes from a single tap.
            if (!froze && h.Scene.Clock.TimeScale == 0f)
            {
                froze = true;
                var runner = Raced(h.Refs.LevelManager);
                Assert.True(runner.isSlowMo);
                // Looks straight down from the frozen runner: the first thing hit has to be a
                // balloon's pad, or the hand would have asked for a tap in the wrong place.
                Assert.True(RaycastManager.Raycast(runner.Transform.Position, -Vector3.UnitY, out var hit));
                Assert.NotNull(hit.Transform!.Object.GetComponent<BalloonPad>());
                h.Input.Tap(h.Host.Frame + 1, new Vector2(270f, 800f));
            }

            h.Host.Step();
        }

        Assert.True(froze, "the launch hand froze the game");
        var bounce = Assert.Single(h.Analytics.Named("bounced_from_bubble"));
        Assert.Equal("Green", Param(bounce, "position").Text);
    }

    /// <summary>
    /// The main runner is not in the list but follows it: with two players, 0 and 1 pick from the
    /// list and 2 gives the main runner.
    /// </summary>
    private static PlayerController Raced(LevelManager levels) =>
        levels.currentPlayer < levels.players.Count ? levels.players[levels.currentPlayer] : levels.mainPlayer;

    /// <summary>
    /// Fails the test if the key is missing or appears twice, so callers need no check of their
    /// own.
    /// </summary>
    private static ParamValue Param(AnalyticsEvent e, string key) => Assert.Single(e.Parameters, p => p.Key == key).Value;
}
