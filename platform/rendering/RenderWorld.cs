namespace Relay.Platform;

/// <summary>What the scene draws: cameras, renderers, lights, fog and ambient colours.</summary>
public sealed class RenderWorld
{
    private readonly Scene _scene;

    internal RenderWorld(Scene scene) => _scene = scene;

    public Scene Scene => _scene;
}
