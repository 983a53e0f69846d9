using Relay.Platform.Core;

namespace Relay.Platform.Tweening;

/// <summary>The scene's tween runner, made the first time the scene is asked for it; it runs after the routines.</summary>
public static class SceneTweens
{
    extension(Scene scene)
    {
        public TweenRunner Tweens => scene.Systems.Get(static s => new TweenRunner(s));
    }
}
