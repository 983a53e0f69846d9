/*
 * Checks that the comfort settings reach what the player sees: the camera shake, the party lights
 * and the look of the landing areas. Each test runs a whole game in a GameHarness, changes a
 * setting through GameSettings and reads the result from the scene.
 */
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Haptics;
using Relay.Tests.Flow;

namespace Relay.Tests.Presentation;

public class ComfortSettingsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduce_motion_keeps_the_camera_still_when_a_pattern_plays(bool reduce)
    {
        using var h = new GameHarness();
        h.Refs.GameSettings.SetReduceMotion(reduce);
        var camera = h.Refs.Camera.Transform;
        var shake = (CameraShakeHaptics)h.Refs.VibrationsManager.Output!;
        var moved = false;
        shake.Play(HapticPattern.Failure);
        var rest = camera.LocalPosition;
        for (var i = 0; i < 10; i++)
        {
            // The camera is compared with its rest position during drawing, and one differing
            // frame out of ten is enough to count as movement.
            h.Scene.RunFrame(1f / 60f, new LatePeek(() => moved |= camera.LocalPosition != rest));
        }

        Assert.Equal(!reduce, moved);
        // The pattern counts as played in both cases; the setting takes away only the movement.
        Assert.Equal(1, shake.PlayedCount);
    }

    /// <summary>Looks at the scene while it is drawn, when the shake's offset is applied.</summary>
    private sealed class LatePeek : IFrameDrawer
    {
        private readonly Action _look;

        public LatePeek(Action look) => _look = look;

        public void Draw(Scene scene) => _look();
    }

    [Fact]
    public void Reduce_motion_calms_the_light_show()
    {
        using var h = new GameHarness();
        var show = h.Refs.CameraEffectManager;
        show.StartPartyEffect();
        var loud = show.PartyLightsEffect.Color.A;
        show.StopPartyEffect();
        // Set between two shows, so the second one starts with the setting in force and its alpha
        // can be measured against the first.
        h.Refs.GameSettings.SetReduceMotion(true);
        show.StartPartyEffect();
        Assert.True(show.PartyLightsEffect.Color.A < loud * 0.5f);
        show.StopPartyEffect();
    }

    [Fact]
    public void High_contrast_switches_the_landing_areas_and_back_and_survives_a_restart()
    {
        // Both harnesses get this one store, so it stands in for settings kept on the device.
        var store = new Relay.Platform.Storage.MemorySettingsStore();
        using (var h = new GameHarness(prepare: s => s.Settings = store))
        {
            Assert.Equal(LandingAreaLook.Standard, LandingAreaLook.For(h.Scene).Current);
            h.Refs.GameSettings.SetHighContrast(true);
            Assert.Equal(LandingAreaLook.HighContrast, LandingAreaLook.For(h.Scene).Current);
            h.Refs.GameSettings.SetHighContrast(false);
            Assert.Equal(LandingAreaLook.Standard, LandingAreaLook.For(h.Scene).Current);
            // Left switched on, so that the second game can know of it only through the store.
            h.Refs.GameSettings.SetHighContrast(true);
        }

        using var again = new GameHarness(prepare: s => s.Settings = store);
        Assert.Equal(LandingAreaLook.HighContrast, LandingAreaLook.For(again.Scene).Current);
    }
}
