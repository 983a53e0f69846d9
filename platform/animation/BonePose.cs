using System.Numerics;
using Relay.Platform.MathX;

namespace Relay.Platform.Animation;

/// <summary>
/// A bone's pose relative to its rest placement: an offset added to the rest position (in the parent's
/// space), a turn applied in the bone's own rest axes, and a scale multiplying the rest scale.
/// </summary>
public struct BonePose
{
    public Vector3 Offset;
    public Quaternion Rotation;
    public Vector3 Scale;

    public static BonePose Rest => new() { Offset = Vector3.Zero, Rotation = Quaternion.Identity, Scale = Vector3.One };

    /// <summary>Turn by Euler degrees (about z, then x, then y), as the pose functions write them.</summary>
    public void Turn(float x, float y, float z) => Rotation = Rotations.FromEulerDegrees(x, y, z);

    public static BonePose Lerp(in BonePose a, in BonePose b, float t) => new()
    {
        Offset = Vector3.Lerp(a.Offset, b.Offset, t),
        Rotation = Quaternion.Slerp(a.Rotation, b.Rotation, t),
        Scale = Vector3.Lerp(a.Scale, b.Scale, t),
    };
}
