/*
 * Builds a small scene around one particle effect and steps it at a fixed 60 frames a second, so
 * particle tests can count on exact emission. The configure callback runs after the quiet
 * defaults, so it can override them, and before the scene begins.
 */
using Relay.Platform.Core;
using Relay.Platform.Particles;

namespace Relay.Tests.Particles;

internal static class EffectScene
{
    public const float Frame = 1f / 60f;

    /// <summary>A running scene with one effect that emits only what a test asks for (no rate, long lives).</summary>
    public static (Scene Scene, ParticleEffect Effect) With(Action<ParticleEffect>? configure = null, bool playOnCreation = false)
    {
        var scene = new Scene(11);
        var effect = new ParticleEffect
        {
            PlayOnCreation = playOnCreation,
            RateOverTime = 0f,
            Looping = false,
            Duration = 1f,
            Lifetime = FloatRange.Constant(10f),
        };
        configure?.Invoke(effect);
        scene.Create("effect").Attach(effect);
        scene.Begin();
        return (scene, effect);
    }

    public static void Run(Scene scene, float seconds)
    {
        // The small subtraction stops float error from adding a frame: 0.5 s gives 30 frames even
        // if the division lands just above 30.
        var frames = (int)MathF.Ceiling((seconds / Frame) - 1e-3f);
        for (var i = 0; i < frames; i++)
        {
            scene.RunFrame(Frame);
        }
    }
}
