namespace Relay.Platform;

/// <summary>Placeholder until the physics layer lands: a solid contact report.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
}
