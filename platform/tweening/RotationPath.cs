namespace Relay.Platform.Tweening;

/// <summary>How a rotation tween gets from its start rotation to its end rotation.</summary>
public enum RotationPath
{
    /// <summary>The shortest turn between the two orientations (never more than 180 degrees).</summary>
    Shortest,

    /// <summary>
    /// Each Euler angle moves from its current value (0 to 360) to the given one, so angles beyond
    /// 360 degrees turn that far: a z of -360 from 0 makes one full turn.
    /// </summary>
    Angles,
}
