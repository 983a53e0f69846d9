/*
 * Sends a press and its release within a single frame and checks the result after running just
 * that frame. Each test schedules its input for the harness's next frame, since the harness has
 * already run one while being built.
 */
using QuorvelGames;
using Relay.Platform.Input;

namespace Relay.Tests.Flow;

/// <summary>A press released within the same frame (a quick click, a touchpad tap, a key tap) still does its job.</summary>
public class SameFramePressTests
{
    public static TheoryData<string, Action<InputState>> Starts() => new()
    {
        { "click", s => s.TapPointer(GameHarness.TapPoint) },
        { "Space", s => s.TapKey(Key.Space) },
        { "Enter", s => s.TapKey(Key.Enter) },
        { "gamepad A", s => s.TapPad(PadButton.A) },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_tap_inside_one_frame_starts_the_race(string how, Action<InputState> tap)
    {
        using var h = new GameHarness();
        h.Input.At(h.Host.Frame + 1, tap);
        h.Host.Step(1);
        Assert.True(h.Refs.GameManager.IsGameRunning, how);
        // Exactly one event, so a tap must not start the level twice.
        Assert.Single(h.EventNames(), n => n == "level_started");
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void A_key_tap_closes_the_rating_panel(Key key)
    {
        using var h = new GameHarness();
        // Inactive objects are included so that the panel is found while still hidden.
        var panel = h.Scene.FindFirst<StudioQuorvel.RateUsPanel>(includeInactive: true)!;
        panel.Object.SetActive(true);
        // Gives the panel a frame on screen before the key arrives.
        h.Host.Step(1);
        h.Input.KeyTap(h.Host.Frame + 1, key);
        h.Host.Step(1);
        Assert.False(panel.Object.ActiveSelf);
        Assert.False(h.Refs.GameManager.IsGameRunning, "the key did not reach the start screen below");
    }
}
