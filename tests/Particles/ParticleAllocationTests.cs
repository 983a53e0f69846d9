/*
 * Checks that three preset effects allocate no memory while they emit, move and lose particles.
 * The effects are simulated by direct calls, not through scene frames, so only particle work is
 * measured.
 */
using System.Numerics;
using QuorvelGames;
using Relay.Platform.MathX;
using Relay.Platform.Particles;
using Relay.Tests.Core;

namespace Relay.Tests.Particles;

public class ParticleAllocationTests
{
    [Fact]
    public void Simulating_emitting_and_retiring_particles_allocates_nothing()
    {
        var (scene, confetti) = EffectScene.With(e => ParticlePresets.Confetti(e));
        var trail = ParticlePresets.PickupTrail(scene.Create("trail", confetti.Transform).AddComponent<ParticleEffect>(), Color.Yellow);
        var wind = ParticlePresets.WindStreaks(scene.Create("wind").AddComponent<ParticleEffect>());
        trail.PlayOnCreation = false;
        wind.Play();

        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // Restarts the confetti every 120 frames, clearing it at 0, 240, 480 and keeping
                // live particles at 120, 360, so both ways of stopping are covered.
                if (i % 120 == 0)
                {
                    confetti.Stop(clear: i % 240 == 0);
                    confetti.Play();
                }

                confetti.Transform.Position = new Vector3(0, 0, i * 0.1f);
                confetti.Simulate(EffectScene.Frame);
                trail.Simulate(EffectScene.Frame);
                wind.Simulate(EffectScene.Frame);
                _ = confetti.IsAlive();
                foreach (var p in trail.Particles)
                {
                    _ = trail.GetWorldPosition(p);
                }
            }
        }

        // A warm-up, so one-time costs such as JIT compilation fall outside the measured runs.
        Run(300);
        var allocated = AllocationProbe.LeastOf(3, () => Run(1000));

        // Guards against a hollow pass: zero allocation means little if nothing was emitted.
        Assert.True(trail.ParticleCount > 0 && wind.ParticleCount > 0);
        Assert.Equal(0, allocated);
    }
}
