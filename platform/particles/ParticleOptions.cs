namespace Relay.Platform.Particles;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From a disc of <see cref="ParticleEffect.Radius"/> across <see cref="ParticleEffect.Direction"/>, spreading up to <see cref="ParticleEffect.ConeAngle"/> from it.</summary>
    Cone = 0,

    /// <summary>From inside a ball of <see cref="ParticleEffect.Radius"/>, flying outward from its centre.</summary>
    Sphere = 1,

    /// <summary>From inside a box of <see cref="ParticleEffect.BoxSize"/>, flying along <see cref="ParticleEffect.Direction"/>.</summary>
    Box = 2,
}

/// <summary>Space the particles live in.</summary>
public enum ParticleSpace
{
    /// <summary>They move with the effect's object (a trail glued to a moving character).</summary>
    Local = 0,

    /// <summary>They stay where they were emitted when the object moves (a splash left behind).</summary>
    World = 1,
}

/// <summary>How the window backend draws each particle (a camera-facing sprite).</summary>
public enum ParticleLook
{
    /// <summary>A soft round dot.</summary>
    Dot = 0,

    /// <summary>A flat square turned by the particle's rotation (confetti).</summary>
    Square = 1,

    /// <summary>A thin line stretched along the velocity, <see cref="ParticleEffect.StreakLength"/> seconds of travel long (wind, trails).</summary>
    Streak = 2,
}
