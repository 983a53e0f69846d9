using System.Numerics;
using Relay.Platform.MathX;

namespace Relay.Platform.Particles;

/// <summary>
/// One live particle. Positions and velocities are in the effect's local space or in world space
/// (<see cref="ParticleEffect.Space"/>); <see cref="Size"/> and <see cref="Color"/> are this frame's
/// values with the over-life curves applied, ready to draw.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds lived so far.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    public float StartSize;
    public Color StartColor;

    /// <summary>Turn of the sprite about the view axis in degrees.</summary>
    public float Rotation;

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;

    /// <summary>Width of the sprite in world units this frame.</summary>
    public float Size;

    /// <summary>Colour this frame, alpha included.</summary>
    public Color Color;

    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
