using System.Runtime.CompilerServices;

namespace Relay.Platform.Physics;

/// <summary>The grid cells a box covers, first and last along x and z.</summary>
internal readonly record struct CellRange(int X0, int X1, int Z0, int Z1)
{
    /// <summary>The cells of a finite box.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static CellRange Of(in Aabb box) => new(
        ColliderGrid.CellOf(box.Min.X), ColliderGrid.CellOf(box.Max.X), ColliderGrid.CellOf(box.Min.Z), ColliderGrid.CellOf(box.Max.Z));
}
