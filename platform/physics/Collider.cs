namespace Relay.Platform;

/// <summary>Placeholder until the physics layer lands: base of all colliders.</summary>
public abstract class Collider : Component
{
}
