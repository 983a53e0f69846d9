namespace Relay.Platform;

/// <summary>The scene's physics: bodies, colliders, contacts and casts.</summary>
public sealed class PhysicsWorld
{
    private readonly Scene _scene;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    internal void Step(float dt)
    {
        _ = _scene;
        _ = dt;
    }

    internal void Report()
    {
    }
}
