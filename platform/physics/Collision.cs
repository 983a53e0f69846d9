using System.Numerics;
using Relay.Platform.Core;

namespace Relay.Platform.Physics;

/// <summary>
/// A solid contact as reported to <see cref="IContactListener.OnCollisionStarted"/>. The world reuses one
/// instance for every report: read it during the call, copy what you keep.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The receiving side's collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    public Rigidbody? Rigidbody => Collider.Rigidbody;

    public SceneObject Object => Collider.Object;

    public Transform Transform => Collider.Transform;

    /// <summary>A point where the two touched.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Unit normal pointing from the other collider towards the receiving side.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Velocity of the receiving side relative to the other when the contact started.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
