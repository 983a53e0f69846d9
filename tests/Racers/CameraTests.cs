/*
 * Checks the chase camera, its two scripted shots and the pulsing party overlay inside a simulated
 * race. A test sets a flag or calls a start method, advances time with Step or RunSeconds, then
 * reads the pose, colour or flag. The flags isLookAt and isLookAt2 serve as both request and
 * status: the test raises them and the camera lowers them once the shot's first move is done. The
 * time spans are therefore chosen just before and just after such an end.
 */
using System.Numerics;
using QuorvelGames;
using Relay.Platform.MathX;

namespace Relay.Tests.Racers;

public class CameraTests
{
    [Fact]
    public void Each_physics_step_closes_a_tenth_of_the_gap_and_never_follows_sideways()
    {
        using var f = new RaceFixture();
        // The expected figures hold for exactly one physics step; a second would bring Z to -17.1.
        f.OneStepPerFrame();
        var cam = f.Camera.Transform;
        f.Camera.target = f.Runner.Transform;
        f.Runner.Transform.Position = new Vector3(1.2f, 0f, 0f);
        cam.Position = new Vector3(3f, 6.5f, -19f);
        f.Step();
        Assert.Equal(3f, cam.Position.X, 5);
        // The wanted Z is -9, ten units ahead of -19, and a tenth of that gap gives -18. Y already
        // matches, and X stays at 3 although the runner is at 1.2.
        Assert.Equal(-18f, cam.Position.Z, 4);
        Assert.Equal(6.5f, cam.Position.Y, 4);
        Assert.True(Vector3.Distance(new Vector3(3f, 6.5f, -9f), f.Camera.desiredPosition) < 1e-4f);
    }

    [Fact]
    public void Without_a_target_the_camera_waits_and_so_do_its_shots()
    {
        using var f = new RaceFixture();
        var cam = f.Camera;
        cam.target = null;
        cam.isLookAt = true;
        var at = cam.Transform.Position;
        // A full second is longer than the shot's first move, so a flag that is still set proves
        // that the shot waited and did not run unseen.
        f.RunSeconds(1f);
        Assert.Equal(at, cam.Transform.Position);
        Assert.True(cam.isLookAt);

        cam.target = f.Runner.Transform;
        f.RunSeconds(0.7f);
        Assert.False(cam.isLookAt);
    }

    [Fact]
    public void The_jump_shot_starts_again_every_step_until_its_first_move_is_done()
    {
        using var f = new RaceFixture();
        f.Start();
        var cam = f.Camera;
        var x = cam.Transform.Position.X;
        // Set to true first, so that the shot turning it off can be observed.
        f.Levels.mGameIsRestartable = true;
        cam.isLookAt = true;
        // The first move ends between 0.4 and 0.6 seconds; the two checks stand on either side of
        // that.
        f.RunSeconds(0.4f);
        Assert.True(cam.isLookAt);
        Assert.False(f.Levels.mGameIsRestartable);
        f.RunSeconds(0.2f);
        Assert.False(cam.isLookAt);

        // Later moves aimed one unit beyond where the camera had got to; it ends more than a unit aside, turned to the runner.
        f.RunSeconds(0.6f);
        // A move of one unit from the starting place would fail this bound, so it proves that the
        // later moves began from where the camera had already got to.
        Assert.True(cam.Transform.Position.X > x + 1.2f, $"camera x {cam.Transform.Position.X}");
        Assert.True(cam.Transform.Forward.X < 0f, "turned back towards the runner");
    }

    [Fact]
    public void The_launch_shot_ends_back_in_the_starting_pose()
    {
        using var f = new RaceFixture();
        f.Start();
        var cam = f.Camera;
        var start = cam.mDefaultPos;
        cam.isLookAt = true;
        // Lets the jump shot play out, so that the launch shot has a displaced and turned camera
        // to bring back.
        f.RunSeconds(1.2f);
        // Moved away from its default so that the reset checked below is visible.
        cam.offSet.Z = -12f;
        cam.isLookAt2 = true;
        f.RunSeconds(0.4f);
        Assert.True(cam.isLookAt2);
        f.RunSeconds(0.2f);
        Assert.False(cam.isLookAt2);
        Assert.Equal(cam.defaultZ, cam.offSet.Z);

        f.RunSeconds(1.5f);
        // Only X is compared, since Z goes on following the running target.
        Assert.Equal(start.X, cam.Transform.Position.X, 3);
        Assert.True(Rotations.Angle(Rotations.FromEulerDegrees(cam.mDefaultEuler), cam.Transform.Rotation) < 0.1f);
    }

    [Fact]
    public void The_light_show_pulses_between_its_colours_and_starts_only_once()
    {
        using var f = new RaceFixture();
        var party = f.Party;
        var overlay = party.PartyLightsEffect;
        party.StartPartyEffect();
        Assert.True(overlay.Object.ActiveSelf);
        AssertNear(party.PartyStartColor, overlay.Color);
        var sequence = party.partySequence;
        // One pulse lasts a second: half a second to the end colour and half a second back.
        f.RunSeconds(0.5f);
        AssertNear(party.PartyEndColor, overlay.Color);

        // A second start while the show runs must leave the sequence and its colour alone; a
        // restart would jump back to the start colour.
        party.StartPartyEffect();
        Assert.Equal(sequence, party.partySequence);
        AssertNear(party.PartyEndColor, overlay.Color);
        f.RunSeconds(0.5f);
        AssertNear(party.PartyStartColor, overlay.Color);
        // This reaches 3.25 seconds, a quarter second into the fourth pulse, where the colour lies
        // between the two ends. A show that had stopped after a whole pulse would still have the
        // start colour.
        f.RunSeconds(2.25f);
        Assert.True(party.partySequence.IsPlaying);
        Assert.NotEqual(party.PartyStartColor, overlay.Color);
    }

    [Fact]
    public void Stopping_keeps_the_colour_hides_the_overlay_and_a_new_start_begins_afresh()
    {
        using var f = new RaceFixture();
        var party = f.Party;
        var overlay = party.PartyLightsEffect;
        // Stopping before any start has to work as well, and hides the overlay.
        party.StopPartyEffect();
        Assert.False(overlay.Object.ActiveSelf);

        party.StartPartyEffect();
        f.RunSeconds(0.25f);
        party.StopPartyEffect();
        var kept = overlay.Color;
        Assert.False(overlay.Object.ActiveSelf);
        Assert.False(party.partySequence.IsPlaying);
        // If the sequence were still running, the colour would have moved on in this time.
        f.RunSeconds(0.25f);
        Assert.Equal(kept, overlay.Color);

        party.StartPartyEffect();
        AssertNear(party.PartyStartColor, overlay.Color);
        Assert.True(overlay.Object.ActiveSelf);
    }

    [Fact]
    public void The_camera_renders_a_depth_texture()
    {
        using var f = new RaceFixture();
        Assert.True(f.H.Refs.Camera.RenderDepthTexture);
    }

    /// <summary>
    /// Adds up the differences of the four channels and allows a total below 0.0001, which absorbs
    /// rounding in the interpolated colours.
    /// </summary>
    private static void AssertNear(Color expected, Color actual) =>
        Assert.True(
            MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B) + MathF.Abs(expected.A - actual.A) < 1e-4f,
            $"expected {expected}, got {actual}");
}
