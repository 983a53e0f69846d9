/*
 * Runs each particle preset through the same health check, and checks that a preset can be laid
 * over another. Presets are named by strings so that each shows up as its own test case.
 */
using QuorvelGames;
using Relay.Platform.MathX;
using Relay.Platform.Particles;

namespace Relay.Tests.Particles;

public class PresetTests
{
    public static TheoryData<string> Presets => new() { "confetti", "wind", "hit", "splash", "trail" };

    /// <summary>
    /// Any name without its own arm falls through to the pickup trail, so a new entry in Presets
    /// needs an arm here too.
    /// </summary>
    private static ParticleEffect Apply(string preset, ParticleEffect e) => preset switch
    {
        "confetti" => ParticlePresets.Confetti(e),
        "wind" => ParticlePresets.WindStreaks(e),
        "hit" => ParticlePresets.HitBurst(e, Color.Red),
        "splash" => ParticlePresets.Splash(e, Color.Green),
        _ => ParticlePresets.PickupTrail(e, Color.Yellow),
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Presets_emit_sane_particles_and_die_out_once_stopped(string preset)
    {
        var (scene, effect) = EffectScene.With(e => Apply(preset, e));

        effect.Play();
        var peak = 0;
        for (var i = 0; i < 90; i++)
        {
            scene.RunFrame(EffectScene.Frame);
            peak = Math.Max(peak, effect.ParticleCount);
            foreach (var p in effect.Particles)
            {
                // Adding the coordinates tests all three at once, as a NaN or infinity in any of
                // them makes the sum non-finite.
                Assert.True(float.IsFinite(p.Position.X + p.Position.Y + p.Position.Z) && p.Size >= 0f);
                Assert.InRange(p.Color.A, 0f, 1f);
            }
        }

        Assert.InRange(peak, 10, effect.MaxParticles);
        effect.Stop();
        // Five seconds has to outlast the longest particle life in every preset.
        EffectScene.Run(scene, 5f);
        Assert.False(effect.IsAlive());
    }

    [Fact]
    public void Applying_a_preset_replaces_what_an_earlier_one_set()
    {
        // The inner call runs first, so confetti's bursts and palette must be gone once the trail
        // is applied.
        var (_, effect) = EffectScene.With(e => ParticlePresets.PickupTrail(ParticlePresets.Confetti(e), Color.Yellow));

        Assert.Empty(effect.Bursts);
        Assert.Empty(effect.StartPalette);
        Assert.True(effect.Looping);
    }
}
