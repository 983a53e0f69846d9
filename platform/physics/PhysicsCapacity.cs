namespace Relay.Platform.Physics;

/// <summary>
/// What the physics world makes ahead (see <see cref="PhysicsWorld.Reserve"/>), so a scene up to that size
/// allocates nothing while it runs: grid cells its colliders may cover, and pairs touching at once.
/// </summary>
public readonly record struct PhysicsCapacity(int Cells, int ContactPairs)
{
    /// <summary>Colliders registered at once (a scene's pooled parts all switched on).</summary>
    public int Colliders { get; init; }

    /// <summary>Bodies registered at once.</summary>
    public int Bodies { get; init; }

    /// <summary>A small scene's worth; a larger scene states its own.</summary>
    public static PhysicsCapacity Default => new(64, 32);
}
