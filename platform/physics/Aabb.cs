/*
 * Holds a box as two corners and works axis by axis, returning new values; nothing here checks
 * that Min lies below Max.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Relay.Platform.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    /// <summary>
    /// Boxes must meet on all three axes, and touching counts: 0 to 1 meets 1 to 2.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Overlaps(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>
    /// Each side moves by the amount, so 0 to 1 inflated by 0.25 becomes -0.25 to 1.25.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Aabb Inflated(float amount) => new(Min - new Vector3(amount), Max + new Vector3(amount));

    public Aabb Translated(Vector3 delta) => new(Min + delta, Max + delta);

    public Aabb Union(in Aabb other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>
    /// Checked before a gather is kept or reused, since cell ranges need finite corners.
    /// </summary>
    public bool IsFinite
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => float.IsFinite(Min.X) && float.IsFinite(Min.Y) && float.IsFinite(Min.Z) &&
            float.IsFinite(Max.X) && float.IsFinite(Max.Y) && float.IsFinite(Max.Z);
    }
}
