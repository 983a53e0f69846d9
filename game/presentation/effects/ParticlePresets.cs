using System.Numerics;
using Relay.Platform.MathX;
using Relay.Platform.Particles;

namespace QuorvelGames;

/// <summary>
/// Ready-made looks for the game's effects, sized for a runner about 1.5 units tall. Each sets every
/// emission and look setting (so it can be applied to a fresh or a reused effect) and returns the effect;
/// the effect's object decides where it sits and which way <see cref="ParticleEffect.Direction"/> points.
/// </summary>
public static class ParticlePresets
{
    private static readonly Color[] PartyColors =
    {
        Color.FromHex("#FF3B5C"),
        Color.FromHex("#FFD23F"),
        Color.FromHex("#3BCEAC"),
        Color.FromHex("#3A86FF"),
        Color.FromHex("#FF7AD9"),
        Color.FromHex("#8338EC"),
    };

    /// <summary>A one-shot shower of tumbling paper squares thrown up and drifting down (level won).</summary>
    public static ParticleEffect Confetti(ParticleEffect effect, Color[]? palette = null)
    {
        Reset(effect, looping: false, duration: 3f, max: 400);
        effect.Bursts.Add(new ParticleBurst(0f, 140));
        effect.Bursts.Add(new ParticleBurst(0.35f, 70));
        effect.Shape = ParticleShape.Cone;
        effect.Direction = Vector3.UnitY;
        effect.ConeAngle = 35f;
        effect.Radius = 0.6f;
        effect.StartSpeed = new FloatRange(9f, 15f);
        effect.Lifetime = new FloatRange(2.5f, 4f);
        effect.StartSize = new FloatRange(0.12f, 0.22f);
        effect.StartRotation = new FloatRange(0f, 360f);
        effect.AngularVelocity = new FloatRange(-540f, 540f);
        effect.StartPalette = (Color[])(palette is { Length: > 0 } ? palette : PartyColors).Clone();
        effect.GravityScale = 0.35f;
        effect.Drag = 1.3f;
        effect.ColorOverLife = ParticleGradient.FadeOut(0.8f);
        effect.Space = ParticleSpace.World;
        effect.Look = ParticleLook.Square;
        return effect;
    }

    /// <summary>
    /// Endless thin white streaks rushing through a box along <see cref="ParticleEffect.Direction"/>
    /// (-z: backwards past a runner heading down the track), kept with the object (fever).
    /// </summary>
    public static ParticleEffect WindStreaks(ParticleEffect effect)
    {
        Reset(effect, looping: true, duration: 1f, max: 160);
        effect.RateOverTime = 45f;
        effect.Shape = ParticleShape.Box;
        effect.BoxSize = new Vector3(7f, 5f, 2f);
        effect.Direction = -Vector3.UnitZ;
        effect.StartSpeed = new FloatRange(18f, 28f);
        effect.Lifetime = new FloatRange(0.45f, 0.8f);
        effect.StartSize = new FloatRange(0.035f, 0.07f);
        effect.StartColorA = Color.White.WithAlpha(0.7f);
        effect.StartColorB = new Color(0.85f, 0.95f, 1f, 0.45f);
        effect.ColorOverLife = new ParticleGradient((0f, Color.White.WithAlpha(0f)), (0.2f, Color.White), (0.7f, Color.White), (1f, Color.White.WithAlpha(0f)));
        effect.Space = ParticleSpace.Local;
        effect.Look = ParticleLook.Streak;
        effect.StreakLength = 0.05f;
        return effect;
    }

    /// <summary>A quick ball of sparks bursting out and shrinking away (obstacle hit).</summary>
    public static ParticleEffect HitBurst(ParticleEffect effect, Color color)
    {
        Reset(effect, looping: false, duration: 0.5f, max: 64);
        effect.Bursts.Add(new ParticleBurst(0f, 28));
        effect.Shape = ParticleShape.Sphere;
        effect.Radius = 0.2f;
        effect.StartSpeed = new FloatRange(3f, 7.5f);
        effect.Lifetime = new FloatRange(0.3f, 0.6f);
        effect.StartSize = new FloatRange(0.12f, 0.26f);
        effect.StartColorA = color;
        effect.StartColorB = Color.Lerp(color, Color.White, 0.6f);
        effect.GravityScale = 0.5f;
        effect.Drag = 3f;
        effect.SizeOverLife = ParticleCurve.Linear(1f, 0f);
        effect.ColorOverLife = ParticleGradient.FadeOut(0.5f);
        effect.Space = ParticleSpace.World;
        effect.Look = ParticleLook.Dot;
        return effect;
    }

    /// <summary>Droplets thrown up and out in a wide crown, falling back (landing on a balloon).</summary>
    public static ParticleEffect Splash(ParticleEffect effect, Color color)
    {
        Reset(effect, looping: false, duration: 0.6f, max: 96);
        effect.Bursts.Add(new ParticleBurst(0f, 44));
        effect.Shape = ParticleShape.Cone;
        effect.Direction = Vector3.UnitY;
        effect.ConeAngle = 70f;
        effect.Radius = 0.7f;
        effect.StartSpeed = new FloatRange(4f, 8.5f);
        effect.Lifetime = new FloatRange(0.6f, 1.05f);
        effect.StartSize = new FloatRange(0.15f, 0.32f);
        effect.StartColorA = color;
        effect.StartColorB = Color.Lerp(color, Color.White, 0.45f);
        effect.GravityScale = 1.3f;
        effect.Drag = 0.6f;
        effect.SizeOverLife = new ParticleCurve((0f, 1f), (0.7f, 0.8f), (1f, 0f));
        effect.ColorOverLife = ParticleGradient.FadeOut(0.7f);
        effect.Space = ParticleSpace.World;
        effect.Look = ParticleLook.Dot;
        return effect;
    }

    /// <summary>A glowing trail left in the air behind a moving object (a picked item flying to the runner).</summary>
    public static ParticleEffect PickupTrail(ParticleEffect effect, Color color)
    {
        Reset(effect, looping: true, duration: 1f, max: 64);
        effect.RateOverTime = 70f;
        effect.Shape = ParticleShape.Sphere;
        effect.Radius = 0.08f;
        effect.StartSpeed = new FloatRange(0f, 0.4f);
        effect.Lifetime = new FloatRange(0.25f, 0.45f);
        effect.StartSize = new FloatRange(0.1f, 0.18f);
        effect.StartColorA = color;
        effect.StartColorB = Color.Lerp(color, Color.White, 0.5f);
        effect.SizeOverLife = ParticleCurve.Linear(1f, 0.1f);
        effect.ColorOverLife = ParticleGradient.FadeOut(0.3f);
        effect.Space = ParticleSpace.World;
        effect.Look = ParticleLook.Dot;
        effect.Additive = true;
        return effect;
    }

    private static void Reset(ParticleEffect effect, bool looping, float duration, int max)
    {
        effect.Looping = looping;
        effect.Duration = duration;
        effect.StartDelay = 0f;
        effect.RateOverTime = 0f;
        effect.Bursts.Clear();
        effect.MaxParticles = max;
        effect.StartRotation = FloatRange.Constant(0f);
        effect.AngularVelocity = FloatRange.Constant(0f);
        effect.StartColorA = Color.White;
        effect.StartColorB = Color.White;
        effect.StartPalette = Array.Empty<Color>();
        effect.GravityScale = 0f;
        effect.Drag = 0f;
        effect.SizeOverLife = new ParticleCurve();
        effect.ColorOverLife = new ParticleGradient();
        effect.UseUnscaledTime = false;
        effect.Additive = false;
        effect.Direction = Vector3.UnitY;
    }
}
