using Relay.Platform.Core;

namespace Relay.Platform.Rendering;

/// <summary>The scene's render world, made the first time the scene is asked for it.</summary>
public static class SceneRendering
{
    extension(Scene scene)
    {
        /// <summary>What the scene draws: cameras, renderers, texts, lights, ambient light and fog.</summary>
        public RenderWorld Rendering => scene.Systems.Get(static s => new RenderWorld(s));
    }
}
