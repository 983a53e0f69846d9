/*
 * Checks the vibration switch and the patterns sent to the device. The Game helper starts a
 * harness with a chosen stored value and swaps the manager's output for Felt, which notes each
 * pattern with the frame it came in, so both order and timing can be checked.
 */
using QuorvelGames;
using Relay.Platform.Haptics;
using Relay.Tests.Flow;

namespace Relay.Tests.Presentation;

public class HapticsTests
{
    private sealed class Felt : IHapticsOutput
    {
        public readonly List<(HapticPattern Pattern, int Frame)> Played = new();
        public Func<int> Frame = () => 0;

        public void Play(HapticPattern pattern) => Played.Add((pattern, Frame()));
    }

    /// <summary>
    /// The stored value is written while the game is being prepared, so it is there when the
    /// manager reads it. A null leaves the key unset.
    /// </summary>
    private static (GameHarness Game, Felt Felt) Game(int? stored)
    {
        var h = new GameHarness(prepare: s =>
        {
            if (stored.HasValue)
            {
                s.Settings.SetInt("Vibrations", stored.Value);
            }
        });
        var felt = new Felt { Frame = () => h.Host.Frame };
        h.Refs.VibrationsManager.Output = felt;
        return (h, felt);
    }

    /// <summary>
    /// Only 1 or a missing value means on; 2 counts as off just like 0.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void The_stored_switch_decides_and_shows_its_face(int? stored, bool on)
    {
        var (h, _) = Game(stored);
        using var _ = h;
        var v = h.Refs.VibrationsManager;
        Assert.Equal(on, v.VibrationsOn);
        Assert.Equal(on, v.EnabledButton!.ActiveSelf);
        Assert.Equal(!on, v.DisabledButton!.ActiveSelf);
    }

    [Fact]
    public void Switching_stores_the_choice_reports_it_and_silences_every_pattern()
    {
        // Starts switched off, so OpenHaptic makes a real change.
        var (h, felt) = Game(2);
        using var _ = h;
        var v = h.Refs.VibrationsManager;
        v.OpenHaptic();
        Assert.Equal(1, h.Scene.Settings.GetInt("Vibrations"));
        v.PlayHeavy();
        v.CloseHaptic();
        Assert.Equal(0, h.Scene.Settings.GetInt("Vibrations"));
        v.PlayLight();
        v.PlayActionMaded();
        v.PlayWarning();
        v.PlayFailure();
        v.PlaySuccess();
        v.PlayPowerOff();
        // The warning of a power off comes with a delay, so a full 60 frames pass before the
        // silence is judged.
        h.Host.Step(60);
        Assert.Equal(new[] { HapticPattern.HeavyImpact }, felt.Played.Select(p => p.Pattern));
        Assert.Equal(new[] { "haptick_enabled", "haptick_disabled" }, h.Analytics.Events.Where(e => e.Name.StartsWith("haptick", StringComparison.Ordinal)).Select(e => e.Name));
    }

    [Fact]
    public void A_second_power_off_cancels_the_first_warning()
    {
        var (h, felt) = Game(null);
        using var _ = h;
        var v = h.Refs.VibrationsManager;
        // Freezes game time, so a delay counted in scaled time would never run out.
        h.Scene.Clock.TimeScale = 0f;
        v.PlayPowerOff();
        // Twelve frames are fewer than the 27 or so the warning takes, so the first one is still
        // pending when the second call comes. If it were not cancelled, a second Warning would
        // show up in the list.
        h.Host.Step(12);
        v.PlayPowerOff();
        h.Host.Step(60);
        Assert.Equal(new[] { HapticPattern.Failure, HapticPattern.Failure, HapticPattern.Warning }, felt.Played.Select(p => p.Pattern));

        // The warning comes 0.45 s of real time after the second call, even with the game frozen.
        Assert.InRange(felt.Played[2].Frame - felt.Played[1].Frame, 27, 29);
    }
}
