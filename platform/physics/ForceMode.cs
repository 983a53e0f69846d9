namespace Relay.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> interprets its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step and divided by the mass.</summary>
    Force,

    /// <summary>An acceleration, applied over the next physics step whatever the mass.</summary>
    Acceleration,

    /// <summary>A momentum change, applied at once and divided by the mass.</summary>
    Impulse,

    /// <summary>A velocity change, applied at once whatever the mass.</summary>
    VelocityChange,
}
