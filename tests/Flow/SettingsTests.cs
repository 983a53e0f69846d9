/*
 * Plays the settings through a running game: each test builds a GameHarness over a
 * MemorySettingsStore, changes something through GameSettings or the panel's buttons, steps frames
 * and reads the result back. Two games built in turn over one store stand for a restart, so only
 * what reached the store can carry over. Simulated keys are scheduled for a coming frame before
 * the host is stepped, and the checks come after. The tests cover stored switches and key
 * bindings, out-of-range stored values, the settings and volumes panels, and text scaling.
 */
using QuorvelGames;
using Relay.Platform.Input;
using Relay.Platform.Storage;
using Relay.Platform.Ui;

namespace Relay.Tests.Flow;

public class SettingsTests
{
    /// <summary>
    /// The store is put in place by the prepare callback, so the caller keeps hold of it and can
    /// hand the same one to a second game.
    /// </summary>
    private static GameHarness Game(ISettingsStore store) => new(prepare: s => s.Settings = store);

    /// <summary>
    /// Each row ties a store key to the setter that turns its switch on and the getter that reads
    /// it, so one test body serves them all. The rows rely on every switch being off in an empty
    /// store.
    /// </summary>
    public static TheoryData<string, Action<GameSettings>, Func<GameSettings, bool>> Switches() => new()
    {
        { GameSettings.FullscreenKey, s => s.SetFullscreen(true), s => s.Fullscreen },
        { GameSettings.ReduceMotionKey, s => s.SetReduceMotion(true), s => s.ReduceMotion },
        { GameSettings.HighContrastKey, s => s.SetHighContrast(true), s => s.HighContrast },
        { GameSettings.LargeTextKey, s => s.SetLargeText(true), s => s.LargeText },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_is_stored_at_once_and_survives_a_restart(string key, Action<GameSettings> set, Func<GameSettings, bool> read)
    {
        var store = new MemorySettingsStore();
        using (var first = Game(store))
        {
            // Off at first, so the later true can only come from the setter.
            Assert.False(read(first.Refs.GameSettings));
            set(first.Refs.GameSettings);
            // Read while the first game is still alive, which proves the setter itself writes 1
            // and that saving does not wait for shutdown.
            Assert.Equal(1, store.GetInt(key, 0));
        }

        // The first game is disposed by now; the store is all the two share.
        using var second = Game(store);
        Assert.True(read(second.Refs.GameSettings));
    }

    /// <summary>
    /// A switch is stored as 1 when on; these values lie outside 0 and 1, and must read as off, not
    /// as "anything but zero is on".
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void An_unreadable_stored_value_reads_as_the_default(int stored)
    {
        var store = new MemorySettingsStore();
        foreach (var key in new[] { GameSettings.FullscreenKey, GameSettings.ReduceMotionKey, GameSettings.HighContrastKey, GameSettings.LargeTextKey })
        {
            store.SetInt(key, stored);
        }

        // The same number goes in for the bindings of Drop, so -1 or int.MaxValue there must leave
        // Drop described just as in a fresh ActionMap.
        store.SetInt("bind_count_Drop", stored);
        using var game = Game(store);
        var s = game.Refs.GameSettings;
        Assert.False(s.Fullscreen || s.ReduceMotion || s.HighContrast || s.LargeText);
        Assert.Equal(new ActionMap().Describe(InputAction.Drop), game.Scene.Actions.Map.Describe(InputAction.Drop));
        Assert.Equal(1f, UiWorld.Of(game.Scene).TextScale);
    }

    [Fact]
    public void A_rebound_key_is_stored_and_works_after_a_restart()
    {
        var store = new MemorySettingsStore();
        using (var first = Game(store))
        {
            // K is free and is accepted; A already steers left, so the second call returns false
            // and hands back the sentence for the player.
            Assert.True(first.Refs.GameSettings.Rebind(InputAction.Confirm, InputBinding.Of(Key.K), out _));
            Assert.False(first.Refs.GameSettings.Rebind(InputAction.Drop, InputBinding.Of(Key.A), out var problem));
            Assert.Equal("A is already used for steer left.", problem);
        }

        using var second = Game(store);
        Assert.Contains("K", second.Scene.Actions.Map.Describe(InputAction.Confirm));

        // A tap of the new key starts the race from the start screen.
        second.Input.KeyTap(second.Host.Frame + 1, Key.K);
        // The tap is set for the frame after the current one, so the game has to be stepped before
        // it can see the key.
        second.Host.Step(2);
        Assert.True(second.Refs.GameManager.IsGameRunning);
    }

    [Fact]
    public void The_panel_rebinds_the_next_key_and_says_why_a_taken_one_is_refused()
    {
        using var game = Game(new MemorySettingsStore());
        var panel = game.Refs.SettingsPanel;
        game.Refs.StartSettingsButton.Press();
        Assert.True(panel.IsOpen);

        // A row's number is its action's place in RebindableActions, and KeyButtons and KeyLabels
        // are indexed by that same number.
        var drop = Array.IndexOf(SettingsPanel.RebindableActions, InputAction.Drop);
        panel.KeyButtons[drop].Press();
        Assert.Equal(drop, panel.CapturingRow);
        game.Input.KeyTap(game.Host.Frame + 1, Key.D);
        game.Host.Step(2);
        // A refused key also ends the capture: the row goes back to -1, and the button has to be
        // pressed again before another key is tried.
        Assert.Equal(-1, panel.CapturingRow);
        Assert.Equal("D is already used for steer right.", panel.Message.Text);

        panel.KeyButtons[drop].Press();
        game.Input.KeyTap(game.Host.Frame + 1, Key.L);
        game.Host.Step(2);
        // Only the first binding is replaced: Space becomes L, while Enter and Click stay.
        Assert.Equal("L / Enter / Click", panel.KeyLabels[drop].Text);
        Assert.True(panel.IsOpen, "the key that was bound does nothing else");

        panel.ResetKeysButton.Press();
        game.Host.Step(1);
        Assert.Equal("Space / Enter / Click", panel.KeyLabels[drop].Text);

        // Escape closes the panel, and the start screen does not ask to quit meanwhile.
        Assert.True(game.Refs.PauseController.TakesEscape);
        game.Input.KeyTap(game.Host.Frame + 1, Key.Escape);
        game.Host.Step(2);
        Assert.False(panel.IsOpen);
        // The claim on Escape ends with the panel, so the pause controller does not hold it once
        // the settings are closed.
        Assert.False(game.Refs.PauseController.TakesEscape);
    }

    [Fact]
    public void Sound_is_muted_and_its_volumes_set_from_the_settings_with_keys_alone()
    {
        using var game = Game(new MemorySettingsStore());
        var panel = game.Refs.SettingsPanel;
        var audio = game.Refs.AudioManager;
        panel.Open();
        game.Host.Step(1);
        // The state is read from the button's child label, the words a player would see.
        string Caption(Button b) => b.GetComponentInChildren<Label>()!.Text;
        Assert.Equal("SOUND ON", Caption(panel.MuteButton));

        panel.MuteButton.Press();
        game.Host.Step(1);
        Assert.True(audio.Muted);
        Assert.Equal("MUTED", Caption(panel.MuteButton));
        panel.MuteButton.Press();
        game.Host.Step(1);
        Assert.False(audio.Muted);

        // VOLUMES opens the volumes panel above the settings; its step buttons take the focus and Enter.
        panel.VolumesButton.Press();
        game.Host.Step(1);
        var volumes = game.Refs.SoundPanel;
        Assert.True(volumes.ActiveInHierarchy);
        var navigator = game.Refs.FocusNavigator;
        Assert.Same(volumes.GetComponent<FocusScope>(), navigator.ActiveScope);
        // Single fails the test if there is no button of that name, or more than one.
        var up = volumes.GetComponentsInChildren<Button>().Single(b => b.Object.Name == "EFFECTS Up");
        var before = audio.EffectsPercent;
        navigator.Focus(up);
        game.Input.KeyTap(game.Host.Frame + 1, Key.Enter);
        game.Host.Step(2);
        // One press adds 10 and stops at 100: 80 gives 90, while 95 gives 100.
        Assert.Equal(Math.Min(100, before + 10), audio.EffectsPercent);

        // Escape closes the volumes panel first, then the settings; closing the settings takes the volumes with them.
        game.Input.KeyTap(game.Host.Frame + 1, Key.Escape);
        game.Host.Step(2);
        // One Escape closes only the panel on top, so the settings must still be open.
        Assert.False(volumes.ActiveInHierarchy);
        Assert.True(panel.IsOpen);
        // Opened again so that closing the settings directly, with no Escape, is seen to close the
        // volumes too.
        panel.VolumesButton.Press();
        panel.Close();
        game.Host.Step(2);
        Assert.False(volumes.ActiveInHierarchy);
    }

    [Fact]
    public void Switches_show_their_state_in_words_and_change_what_they_say()
    {
        using var game = Game(new MemorySettingsStore());
        var panel = game.Refs.SettingsPanel;
        panel.Open();
        game.Host.Step(1);
        string Caption(Button b) => b.GetComponentInChildren<Label>()!.Text;
        Assert.Equal("NORMAL", Caption(panel.TextButton));
        Assert.Equal("ON", Caption(panel.ShakeButton));

        panel.TextButton.Press();
        panel.ShakeButton.Press();
        panel.ContrastButton.Press();
        game.Host.Step(1);
        Assert.Equal("LARGE", Caption(panel.TextButton));
        Assert.Equal("OFF", Caption(panel.ShakeButton));
        Assert.Equal(GameSettings.LargeTextScale, UiWorld.Of(game.Scene).TextScale);
        // The shake button acts on the vibrations manager, so its OFF has to show there as well as
        // in the caption.
        Assert.False(game.Refs.VibrationsManager.VibrationsOn);
    }

    [Fact]
    public void Large_text_grows_labels_but_a_line_never_outgrows_its_box()
    {
        using var game = Game(new MemorySettingsStore());
        // Inactive labels are included, so text on closed panels and other screens is checked too.
        var labels = game.Scene.FindAll<Label>(includeInactive: true);
        game.Refs.GameSettings.SetLargeText(true);
        foreach (var label in labels)
        {
            // A wrapped label can run on to more lines and an empty one has no width to test, so
            // the one-line rule applies to neither.
            if (label.Wrap || label.Text.Length == 0)
            {
                continue;
            }

            var room = label.Rect.Size.X;
            var grew = label.DrawnFontSize > label.FontSize;
            // Large text may leave a label at its own size when there is no room, but must not
            // shrink it.
            Assert.True(label.DrawnFontSize >= label.FontSize, label.Object.Name);
            if (grew)
            {
                // Half a unit is allowed for rounding: in a box 200 wide, a line of 200.5 passes
                // and one of 201 fails. Labels that did not grow are not measured.
                Assert.True(label.PreferredWidth <= room + 0.5f, $"{label.Object.Name} '{label.Text}' is {label.PreferredWidth} wide in {room}");
            }
        }

        // Without this, the loop would also pass if large text changed nothing at all.
        Assert.Contains(labels, l => l.DrawnFontSize > l.FontSize);
    }
}
