/*
 * Covers the life of a particle effect: emission by bursts and rate, ageing, stopping and waking,
 * parent and child effects, motion, curves, clocks and copying. Most tests configure an effect
 * through EffectScene, play it, run a known number of frames and compare the particle count with
 * one worked out from rate, duration and lifetime. The helper's ten-second lifetime keeps
 * particles from dying in tests that only count emission. Child effects are added after the scene
 * has begun and have PlayOnCreation switched off, so that only the parent's Play starts them.
 */
using System.Numerics;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Particles;

namespace Relay.Tests.Particles;

public class ParticleEffectTests
{
    [Theory]
    [InlineData(1, 256, 1)]
    [InlineData(30, 256, 30)]
    [InlineData(500, 100, 100)] // the array is full: the rest are not emitted
    public void A_burst_of_n_gives_n_particles(int count, int max, int expected)
    {
        var (scene, effect) = EffectScene.With(e =>
        {
            e.MaxParticles = max;
            e.Bursts.Add(new ParticleBurst(0f, count));
        });

        effect.Play();
        scene.RunFrame(EffectScene.Frame);

        Assert.Equal(expected, effect.ParticleCount);
        // Half a second later the count must be unchanged: the burst does not fire twice, and no
        // particle reaches its ten-second lifetime.
        EffectScene.Run(scene, 0.5f);
        Assert.Equal(expected, effect.ParticleCount);
    }

    [Fact]
    public void Every_particle_is_gone_after_the_longest_lifetime()
    {
        // Lifetimes run from 0.3 to 0.8 s and the last burst comes at 0.5 s, so the last particle
        // dies by about 1.3 s. The two runs below add up to 1.35 s, just past that.
        var (scene, effect) = EffectScene.With(e =>
        {
            e.Lifetime = new FloatRange(0.3f, 0.8f);
            e.Bursts.Add(new ParticleBurst(0f, 40));
            e.Bursts.Add(new ParticleBurst(0.5f, 40));
        });

        effect.Play();
        EffectScene.Run(scene, 0.55f);
        Assert.InRange(effect.ParticleCount, 41, 80); // the second burst is out, some of the first are gone
        Assert.True(effect.IsPlaying);

        EffectScene.Run(scene, 0.8f);
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsAlive());
        Assert.False(effect.IsPlaying);
    }

    [Theory]
    [InlineData("play")]
    [InlineData("emit")]
    [InlineData("switched off and on")]
    public void An_effect_that_went_quiet_comes_back_to_life(string how)
    {
        // A finished effect waits out of the frame pass; whatever wakes it, its particles live and die again.
        var (scene, effect) = EffectScene.With(e =>
        {
            e.Lifetime = FloatRange.Constant(0.3f);
            e.Bursts.Add(new ParticleBurst(0f, 5));
        });

        effect.Play();
        // Long enough for the one-second duration and the 0.3 s lifetimes to end, so the effect is
        // fully quiet before it is woken.
        EffectScene.Run(scene, 1.5f);
        Assert.False(effect.IsAlive());

        switch (how)
        {
            case "play":
                effect.Play();
                break;
            case "emit":
                effect.Emit(5);
                break;
            default:
                // Switching the object back on restarts the effect only through this flag, which
                // the helper left off.
                effect.PlayOnCreation = true;
                effect.Object.SetActive(false);
                effect.Object.SetActive(true);
                break;
        }

        // The two checks straddle the 0.3 s lifetime: all five are alive after 0.1 s and gone
        // after 0.4 s. The second one proves that the woken effect is being simulated again, not
        // just holding particles.
        EffectScene.Run(scene, 0.1f);
        Assert.Equal(5, effect.ParticleCount);
        EffectScene.Run(scene, 0.3f);
        Assert.Equal(0, effect.ParticleCount);
    }

    [Fact]
    public void Lifetimes_end_particles_in_age_order()
    {
        var (scene, effect) = EffectScene.With(e =>
        {
            e.Looping = true;
            e.RateOverTime = 30f;
            e.Lifetime = FloatRange.Constant(1f);
        });

        effect.Play();
        // Three seconds is well past the first deaths, so births and deaths balance: 30 a second
        // times a one-second life is 30 alive, give or take one for frame timing.
        EffectScene.Run(scene, 3f);

        Assert.InRange(effect.ParticleCount, 29, 31); // one second's worth alive at any time
        foreach (var p in effect.Particles)
        {
            Assert.InRange(p.Age, 0f, 1f);
        }
    }

    [Fact]
    public void Looping_bursts_repeat_every_cycle_and_a_one_shot_emits_once()
    {
        var (scene, looping) = EffectScene.With(e =>
        {
            e.Looping = true;
            e.Duration = 1f;
            e.Bursts.Add(new ParticleBurst(0f, 5));
        });
        // Set up by hand to match the helper's defaults, so the two effects differ only in
        // Looping.
        var once = scene.Create("once").AddComponent<ParticleEffect>();
        once.PlayOnCreation = false;
        once.RateOverTime = 0f;
        once.Looping = false;
        once.Duration = 1f;
        once.Lifetime = FloatRange.Constant(10f);
        once.Bursts.Add(new ParticleBurst(0f, 5));

        looping.Play();
        once.Play();
        EffectScene.Run(scene, 2.5f);

        // In 2.5 s the looping burst fires at 0, 1 and 2 s, giving 3 x 5 = 15. The one-shot's
        // single cycle ended at 1 s, so it keeps its five particles but no longer emits.
        Assert.Equal(15, looping.ParticleCount);
        Assert.Equal(5, once.ParticleCount);
        Assert.True(looping.IsEmitting);
        Assert.False(once.IsEmitting);
    }

    [Fact]
    public void Stop_with_children_stops_them_and_clear_empties_them()
    {
        var (scene, parent) = EffectScene.With(e => { e.Looping = true; e.RateOverTime = 50f; });
        var child = scene.Create("sparks", parent.Transform).AddComponent<ParticleEffect>();
        child.PlayOnCreation = false;
        child.Looping = true;
        child.RateOverTime = 50f;
        child.Lifetime = FloatRange.Constant(10f);

        // Play reaches child effects by default, which is the only thing that starts this child.
        parent.Play();
        EffectScene.Run(scene, 0.5f);
        Assert.True(child.ParticleCount > 0);

        // A plain Stop ends emission in parent and child but leaves their particles to live out
        // their ten seconds, which is why the parent still counts as alive below.
        parent.Stop();
        var kept = child.ParticleCount;
        EffectScene.Run(scene, 0.5f);
        Assert.Equal(kept, child.ParticleCount); // no new ones; the emitted ones live on
        Assert.True(parent.IsAlive());

        parent.Stop(withChildren: true, clear: true);
        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(0, child.ParticleCount);
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void Play_and_clear_can_leave_the_children_alone()
    {
        var (scene, parent) = EffectScene.With(e => e.Bursts.Add(new ParticleBurst(0f, 3)));
        var child = scene.Create("child", parent.Transform).AddComponent<ParticleEffect>();
        child.PlayOnCreation = false;
        child.Bursts.Add(new ParticleBurst(0f, 4));
        child.RateOverTime = 0f;

        // The burst sizes differ, 3 for the parent and 4 for the child, so a count shows which
        // effect it came from.
        parent.Play(withChildren: false);
        EffectScene.Run(scene, 0.1f);
        Assert.Equal(3, parent.ParticleCount);
        Assert.Equal(0, child.ParticleCount);

        // Playing the parent again, now with children, starts the child for the first time.
        parent.Play();
        EffectScene.Run(scene, 0.1f);
        Assert.Equal(4, child.ParticleCount);
        parent.Clear(withChildren: false);
        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(4, child.ParticleCount);
        // The parent has no particles of its own here, so IsAlive must not be read as a test of
        // ParticleCount alone.
        Assert.True(parent.IsAlive());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Play_on_creation_decides_whether_it_starts_by_itself(bool playOnCreation, bool plays)
    {
        // The flag goes through the helper because it has to be set before the scene begins.
        var (scene, effect) = EffectScene.With(e => e.Bursts.Add(new ParticleBurst(0f, 10)), playOnCreation);

        EffectScene.Run(scene, 0.2f);

        Assert.Equal(plays, effect.IsPlaying);
        Assert.Equal(plays ? 10 : 0, effect.ParticleCount);
    }

    /// <summary>
    /// Stands in for a component that silences an effect during its own creation step. Effect must
    /// be set before the component is attached, as OnCreate uses it without a null check.
    /// </summary>
    private sealed class MutesEffects : Component
    {
        public ParticleEffect? Effect;

        protected internal override void OnCreate() => Effect!.PlayOnCreation = false;
    }

    [Fact]
    public void Another_component_can_switch_play_on_creation_off_in_its_creation_step()
    {
        var scene = new Scene(1);

        // Created before the component that mutes it...
        var early = scene.Create("early effect").AddComponent<ParticleEffect>();
        early.Bursts.Add(new ParticleBurst(0f, 10));
        scene.Create("muter").Attach(new MutesEffects { Effect = early });

        // ...and after it, as a runner's effects below the runner.
        var runner = scene.Create("runner");
        var hit = scene.Create("hit", runner.Transform).AddComponent<ParticleEffect>();
        hit.Bursts.Add(new ParticleBurst(0f, 10));
        runner.Attach(new MutesEffects { Effect = hit });

        // Both orders have to work. The early effect exists before its muter, so this passes only
        // if an effect does not act on PlayOnCreation in its own creation step.
        scene.Begin();
        EffectScene.Run(scene, 0.2f);

        Assert.Equal(0, early.ParticleCount);
        Assert.Equal(0, hit.ParticleCount);
        Assert.False(early.IsPlaying || hit.IsPlaying);
    }

    [Fact]
    public void An_effect_shown_again_plays_again()
    {
        var (scene, effect) = EffectScene.With(e => { e.Looping = true; e.RateOverTime = 20f; }, playOnCreation: true);
        EffectScene.Run(scene, 0.5f);
        Assert.True(effect.IsEmitting);

        // Clearing here means the count at the end holds only particles emitted after the effect
        // is shown again: 20 a second for 0.5 s is about 10.
        effect.Stop(clear: true);
        effect.Object.SetActive(false);
        Assert.Equal(0, ParticleWorld.Of(scene).Count); // hidden effects are not drawn
        effect.Object.SetActive(true);
        EffectScene.Run(scene, 0.5f);

        // Showing the effect must also put it back in the scene's particle world, which was empty
        // while it was hidden.
        Assert.Same(effect, ParticleWorld.Of(scene).Get(0));

        Assert.True(effect.IsEmitting);
        Assert.InRange(effect.ParticleCount, 9, 11);
    }

    [Fact]
    public void World_space_particles_stay_behind_and_local_ones_ride_along()
    {
        var (scene, world) = EffectScene.With(e =>
        {
            e.Space = ParticleSpace.World;
            // With no speed and no radius a particle is born exactly at the emitter and stays
            // there, so the positions below can be compared for equality.
            e.StartSpeed = FloatRange.Constant(0f);
            e.Radius = 0f;
            e.Bursts.Add(new ParticleBurst(0f, 1));
        });
        // A child of the world-space effect, so one move of the parent carries both emitters and
        // only the particle space differs.
        var local = scene.Create("local", world.Transform).AddComponent<ParticleEffect>();
        local.PlayOnCreation = false;
        local.StartSpeed = FloatRange.Constant(0f);
        local.Radius = 0f;
        local.RateOverTime = 0f;
        local.Bursts.Add(new ParticleBurst(0f, 1));

        world.Play();
        // Both particles must be born at the origin before the move; emitted after it, they would
        // both sit at Z 10 and show no difference.
        scene.RunFrame(EffectScene.Frame);
        world.Transform.Position = new Vector3(0, 0, 10);
        scene.RunFrame(EffectScene.Frame);

        Assert.Equal(Vector3.Zero, world.GetWorldPosition(world.Particles[0]));
        Assert.Equal(new Vector3(0, 0, 10), local.GetWorldPosition(local.Particles[0]));
    }

    [Fact]
    public void Gravity_and_drag_bend_and_slow_the_flight()
    {
        var (scene, effect) = EffectScene.With(e =>
        {
            // A box of zero size gives a single spawn point and a fixed direction, so the flight
            // starts straight along Z with no random spread.
            e.Shape = ParticleShape.Box;
            e.BoxSize = Vector3.Zero;
            e.Direction = Vector3.UnitZ;
            e.StartSpeed = FloatRange.Constant(10f);
            e.GravityScale = 1f;
            e.Drag = 0.5f;
            e.Bursts.Add(new ParticleBurst(0f, 1));
        });

        effect.Play();
        EffectScene.Run(scene, 1f);
        var p = effect.Particles[0];

        Assert.True(p.Velocity.Y < -4f, $"falls: {p.Velocity}");
        // Without drag the forward speed would still be 10. The upper bound shows that drag acts,
        // the lower one that it slows the particle without stopping it.
        Assert.InRange(p.Velocity.Z, 3f, 7f);
        Assert.True(p.Position.Z > 4f && p.Position.Y < -2f, $"{p.Position}");
    }

    [Fact]
    public void Size_and_colour_follow_their_curves_over_life()
    {
        var (scene, effect) = EffectScene.With(e =>
        {
            e.Lifetime = FloatRange.Constant(1f);
            e.StartSize = FloatRange.Constant(2f);
            // Equal start colours leave no random mix between A and B, so the red channel can be
            // checked exactly.
            e.StartColorA = e.StartColorB = new Color(1f, 0.5f, 0f, 1f);
            e.SizeOverLife = ParticleCurve.Linear(1f, 0f);
            e.ColorOverLife = ParticleGradient.FadeOut(0f);
            e.Bursts.Add(new ParticleBurst(0f, 1));
        });

        effect.Play();
        EffectScene.Run(scene, 0.5f);
        var p = effect.Particles[0];

        // Halfway through a one-second life the size is 2 x 0.5 = 1 and the alpha has faded from 1
        // to 0.5. Comparing to one decimal allows for a frame of offset; red must stay untouched
        // by the fade.
        Assert.Equal(1f, p.Size, 1);
        Assert.Equal(0.5f, p.Color.A, 1);
        Assert.Equal(1f, p.Color.R);
    }

    [Theory]
    [InlineData(0f, false, false)]
    [InlineData(0f, true, true)]
    [InlineData(1f, false, true)]
    public void Simulation_runs_in_game_time_unless_asked_for_real_time(float timeScale, bool unscaled, bool moves)
    {
        var (scene, effect) = EffectScene.With(e =>
        {
            e.UseUnscaledTime = unscaled;
            e.Bursts.Add(new ParticleBurst(0f, 1));
        });
        effect.Play();
        // Emits the particle while time still runs at normal speed. With the clock already at zero
        // there might be no particle whose age could be read.
        scene.RunFrame(EffectScene.Frame);
        var age = effect.Particles[0].Age;

        scene.Clock.TimeScale = timeScale;
        EffectScene.Run(scene, 0.5f);

        // Age is the measure of whether time passed: a scale of 0 must freeze it unless the effect
        // uses unscaled time.
        Assert.Equal(moves, effect.Particles[0].Age > age);
    }

    [Fact]
    public void A_copy_of_a_template_takes_the_settings_but_not_the_particles()
    {
        var scene = new Scene(2);
        var template = scene.CreateTemplate("splash");
        var original = ParticlePresets.Splash(template.AddComponent<ParticleEffect>(), Color.Blue);
        // Set before the copy is made, so the copy takes it over and stays quiet until Play is
        // called on it.
        original.PlayOnCreation = false;
        original.Emit(20);

        var copy = scene.Instantiate(template).GetComponent<ParticleEffect>()!;
        scene.Begin();

        Assert.Equal(20, original.ParticleCount);
        Assert.Equal(0, copy.ParticleCount);
        Assert.Equal(original.Bursts, copy.Bursts);
        // Equal contents but separate lists: adding a burst to a copy must not change the template
        // or its other copies.
        Assert.NotSame(original.Bursts, copy.Bursts);
        copy.Play();
        scene.RunFrame(EffectScene.Frame);
        Assert.True(copy.ParticleCount > 0);
    }
}
