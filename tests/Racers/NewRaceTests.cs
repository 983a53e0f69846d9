/*
 * Records how things look before a race, plays one, returns to the start screen through the real
 * buttons and compares. The Continue test does this for the camera, the Retry test for the runner
 * and the effects around it. The latter uses Look, which turns the visible state into one line of
 * text, so a failed comparison shows which part was left over.
 */
using System.Numerics;
using QuorvelGames;
using Relay.Platform.Ui;
using Relay.Tests.EndScreen;

namespace Relay.Tests.Racers;

/// <summary>A new race starts exactly as a fresh one: nothing of the last race is left on the runner or in the view.</summary>
public sealed class NewRaceTests
{
    [Fact]
    public void The_first_picture_of_the_start_screen_after_Continue_is_already_the_start_view()
    {
        using var game = new EndScreenGame(new Dictionary<string, string?> { ["claimx3_skip_interval"] = "0" }, prepare: s => s.Settings.SetInt("tutorial1", 1));
        var camera = game.Refs.Camera.Transform;
        // Position and rotation are structs, so these keep the values from before the race while
        // the camera moves on.
        var start = camera.Position;
        var turn = camera.Rotation;
        game.H.Tap();
        game.Seconds(4f);
        // Makes sure the camera really left its start; otherwise the comparison below would prove
        // nothing.
        Assert.True(camera.Position.Z > start.Z + 10f);

        game.Open(win: true);
        game.H.Host.Step(2);
        game.Tap(game.End.ContinueButton);
        var frames = 0;
        // One frame at a time, to stop on the very first frame that shows the start screen. A
        // camera that only arrived a few frames later would be caught.
        while (!game.Refs.StartUI.Object.ActiveInHierarchy && frames++ < 200)
        {
            game.H.Host.Step(1);
        }

        Assert.True(Vector3.Distance(start, camera.Position) < 1e-3f, $"the camera is at {camera.Position}, not {start}");
        Assert.True(Vector3.Distance(start, camera.DrawPosition) < 1e-3f);
        // A dot product of 1 means the same rotation; 0.9999 allows about 1.6 degrees.
        Assert.True(Quaternion.Dot(turn, camera.Rotation) > 0.9999f);
    }

    [Fact]
    public void After_a_failure_and_Retry_the_runner_stands_and_runs_as_in_a_fresh_race()
    {
        using var f = new RaceFixture(new Dictionary<string, string?> { ["failed_retry_interval"] = "0", ["opponent_indicator"] = "both" });
        var fresh = Look(f);

        f.Start();
        f.RunSeconds(1f);
        f.Weigh(90f);
        f.Step(1);
        // Fever, crown and marker are all switched on before the failure, so that the reset has
        // something to clear.
        Assert.True(f.Game.feverMode);
        f.Runner.CrownObject.SetActive(true);
        f.Runner.indicatorIsOn = true;
        f.Step(2);
        // Weight is brought down from 90 first, so that the obstacle ends the race.
        f.Weigh(10f);
        f.Touch("Obstacle");
        Assert.Equal(PlayerState.Fail, f.Runner.playerState);
        f.RunSeconds(3f);
        Assert.True(f.H.Refs.EndUI.Object.ActiveInHierarchy);
        Assert.Equal("Fail", f.Runner.CurrentAnimator.CurrentStateName);

        f.H.Tap(f.H.Refs.EndUI.RetryButton.Object.GetComponent<RectBox>()!.GetPictureCenter());
        Assert.True(f.H.Refs.StartUI.Object.ActiveInHierarchy);
        // Looks again after thirty frames rather than at once, so an effect or animation that
        // comes back late also shows up.
        f.Step(30);
        Assert.Equal(fresh, Look(f));

        // And the next race runs on her feet, not on her back.
        f.Start();
        f.RunSeconds(1f);
        Assert.Equal("Run", f.Runner.CurrentAnimator.CurrentStateName);
        // The flag must be cleared as well as the animation; Look compares both.
        Assert.False(f.Runner.CurrentAnimator.GetBool("Fail"));
        Assert.True(f.Runner.Transform.Position.Z > 2f);
    }

    /// <summary>What a player sees of the runner on the start screen (the body weight differs by design: 42 when made, 28 when reset).</summary>
    private static string Look(RaceFixture f)
    {
        var r = f.Runner;
        var animator = r.CurrentAnimator;
        // A system counts only while it has live particles, since one that is playing but empty
        // shows nothing on screen.
        var playing = r.particles.Count(p => p.IsPlaying && p.ParticleCount > 0);
        var model = r.Characters[r.CurrentCharacter].modelTransform;
        return string.Join("; ",
            $"at {Round(r.Transform.Position)} turned {Round(r.Transform.EulerAngles)} model {Round(model.EulerAngles)}",
            $"animation {animator.CurrentStateName} enabled {animator.Enabled} fail {animator.GetBool("Fail")}",
            $"state {r.playerState} stopped {r.stopped} falling {r.IsFalling} slow {r.isSlowMo}",
            $"crown {r.CrownObject.ActiveInHierarchy} marker {r.indicator.ActiveInHierarchy} balloon collider {r.softBodyCollider.ActiveSelf}",
            $"particles playing {playing} time scale {f.Scene.Clock.TimeScale}",
            $"fever {f.Game.feverMode} lights {f.Party.PartyLightsEffect.Object.ActiveSelf} wind {f.Game.WindyEffect!.Object.ActiveSelf}");
    }

    /// <summary>
    /// Two decimals hide tiny float differences between two races: 1.231 and 1.234 both read 1.23.
    /// </summary>
    private static string Round(Vector3 v) => $"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00})";
}
