namespace Relay.Platform.Animation;

/// <summary>The named parts of a character's procedural rig.</summary>
public enum Bone
{
    /// <summary>Upper body; its pivot at the waist. Leaning and squashing it carries head and arms.</summary>
    Body = 0,
    Hips = 1,
    Head = 2,
    Hair = 3,

    /// <summary>Arms and legs turn about their own pivots, placed at the shoulder and the hip joint, hanging down.</summary>
    ArmL = 4,
    ArmR = 5,
    LegL = 6,
    LegR = 7,
    Count = 8,
}
