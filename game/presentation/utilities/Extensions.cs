using System.Numerics;
using Relay.Platform.MathX;

namespace QuorvelGames;

/// <summary>Vector rotations about y and z in degrees, and the 2D facing rotation used by screen arrows.</summary>
public static class Extensions
{
    private const float DegToRad = 0.017453292f;

    public static Vector3 RotateYDegree(this Vector3 v, float degreeAngle)
    {
        var rad = degreeAngle * DegToRad;
        var s = MathF.Sin(rad);
        var c = MathF.Cos(rad);
        return new Vector3((v.Z * s) + (v.X * c), v.Y, (v.Z * c) - (v.X * s));
    }

    public static Vector3 RotateZDegree(this Vector3 v, float degreeAngle)
    {
        var rad = degreeAngle * DegToRad;
        var s = MathF.Sin(rad);
        var c = MathF.Cos(rad);
        return new Vector3((v.Y * s) + (v.X * c), (v.Y * c) - (v.X * s), v.Z);
    }

    /// <summary>The rotation about world z that turns the up axis onto the direction from <paramref name="v"/> to <paramref name="to"/>.</summary>
    public static Quaternion RotationFromDirection2D(this Vector2 v, Vector2 to)
    {
        var d = to - v;
        return Rotations.LookRotation(Vector3.UnitZ, new Vector3(d.X, d.Y, 0f));
    }
}
