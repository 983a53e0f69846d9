/*
 * Plays the end screen through key and gamepad input alone, from moving the focus to closing the
 * rewarded video. Press schedules an input and runs the frames that handle it; the tests then look
 * at the focus, the display, the events and the coins. The same steps run for both devices, since
 * Devices supplies the input as delegates.
 */
using QuorvelGames;
using Relay.Platform.Input;

namespace Relay.Tests.EndScreen;

/// <summary>The end screen and the advertisement over it, worked with keys or a gamepad alone.</summary>
public class KeyboardEndScreenTests
{
    /// <summary>
    /// The name in each row serves as the failure message, because the delegates do not tell the
    /// devices apart.
    /// </summary>
    public static TheoryData<string, Action<InputState>, Action<InputState>> Devices() => new()
    {
        { "keyboard", s => s.TapKey(Key.Up), s => s.TapKey(Key.Enter) },
        { "gamepad", s => s.TapPad(PadButton.DPadUp), s => s.TapPad(PadButton.A) },
    };

    private static void Press(EndScreenGame game, Action<InputState> press)
    {
        // Input is scheduled for the coming frame, so the first step delivers it and the second
        // lets the screen act on it.
        game.H.Input.At(game.H.Host.Frame + 1, press);
        game.H.Host.Step(2);
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_x3_video_is_reached_watched_and_closed_without_the_pointer(string device, Action<InputState> up, Action<InputState> confirm)
    {
        using var game = new EndScreenGame(EndScreenGame.AdsOn(("claimx3_skip_interval", "0")), level: 4, mediation: EndScreenGame.Instant(rewardedSeconds: 1f));
        game.WaitForRewarded();
        game.Open(win: true);
        game.H.Host.Step(2);
        var focus = game.Refs.FocusNavigator;

        // The first move shows the focus where Confirm would go (Continue); the x3 button lies above it.
        Press(game, up);
        Assert.Same(game.End.ContinueButton, focus.Focused);
        Assert.True(focus.ShowingFocus);
        Press(game, up);
        Assert.Same(game.End.Getx3Button, focus.Focused);
        Press(game, confirm);
        Assert.True(game.Display.FullScreen.ActiveInHierarchy, device);

        // Until it may be closed, Confirm neither closes the video nor skips it.
        Press(game, confirm);
        Assert.True(game.Display.FullScreen.ActiveInHierarchy);
        Assert.Empty(game.Named("rw_ad_skipped"));

        // The video lasts 1 second, so after 1.1 the same Confirm that was ignored above closes
        // it.
        game.Seconds(1.1f);
        Press(game, confirm);
        Assert.Single(game.Named("rw_ad_completed"));
        // Index 4 is the fifth level: 5 x 5 coins, times 3, is 75.
        Assert.Equal(75, game.Refs.GameManager.StartCurrency!.GetCoin());
        game.Seconds(1.1f);
        Assert.True(game.Refs.StartUI.Object.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(true, Key.Space)]
    [InlineData(false, Key.Enter)]
    public void Space_or_Enter_continue_after_a_win_and_retry_after_a_failure(bool win, Key key)
    {
        using var game = new EndScreenGame(new Dictionary<string, string?> { ["claimx3_skip_interval"] = "0", ["failed_retry_interval"] = "0" });
        game.Open(win);
        game.H.Host.Step(2);
        game.H.Input.KeyTap(game.H.Host.Frame + 1, key);
        game.Seconds(1.2f);
        Assert.True(game.Refs.StartUI.Object.ActiveInHierarchy);
        // Both ways lead to the start screen, so the stored level tells them apart: a win moves it
        // from 0 to 1, a failed level stays at 0.
        Assert.Equal(win ? 1 : 0, game.StoredLevel);
    }
}
