using Relay.Platform.Core;

namespace Relay.Platform.Physics;

/// <summary>The scene's physics world, made the first time it is asked for; it steps in every physics step.</summary>
public static class ScenePhysics
{
    extension(Scene scene)
    {
        public PhysicsWorld Physics => scene.Systems.Get(static s => new PhysicsWorld(s));
    }
}
