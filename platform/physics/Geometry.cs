using System.Numerics;
using System.Runtime.CompilerServices;

namespace Relay.Platform.Physics;

/// <summary>Closest-point helpers shared by contacts and casts.</summary>
internal static class Geometry
{
    private const float Epsilon = 1e-12f;

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared <= Epsilon)
        {
            return a;
        }

        var t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>Closest points of segments p1-q1 and p2-q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s;
        float t;
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return;
        }

        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = (a * e) - (b * b);
                s = denominator > Epsilon ? Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
    }

    /// <summary>Closest point of a box (in its own frame: half extents <paramref name="half"/>) to a local point.</summary>
    public static Vector3 ClampToBox(Vector3 local, Vector3 half) => Vector3.Clamp(local, -half, half);

    /// <summary>
    /// Closest points of segment a-b and an axis-aligned box centred at the origin, all in the box's frame.
    /// Exact: the squared distance is piecewise quadratic along the segment, so each piece is minimised
    /// in closed form. Returns the squared distance (0 when the segment touches the box).
    /// </summary>
    public static float ClosestSegmentBox(Vector3 a, Vector3 b, Vector3 half, out Vector3 onSegment, out Vector3 onBox)
    {
        var d = b - a;
        Span<float> cuts = stackalloc float[8];
        var count = 0;
        cuts[count++] = 0f;
        AddCuts(cuts, ref count, a.X, d.X, half.X);
        AddCuts(cuts, ref count, a.Y, d.Y, half.Y);
        AddCuts(cuts, ref count, a.Z, d.Z, half.Z);
        cuts[count++] = 1f;

        // At most eight cuts, none of them NaN (AddCut keeps only 0 < t < 1): an insertion sort gives the same
        // order as a general sort at a fraction of its cost, and needs no comparer made and compiled at the first
        // contact of a process.
        for (var i = 2; i < count - 1; i++)
        {
            var item = cuts[i];
            var j = i - 1;
            while (cuts[j] > item)
            {
                cuts[j + 1] = cuts[j];
                j--;
            }

            cuts[j + 1] = item;
        }

        var bestT = 0f;
        var best = float.MaxValue;
        for (var i = 0; i + 1 < count; i++)
        {
            var t0 = cuts[i];
            var t1 = cuts[i + 1];
            var mid = a + (d * ((t0 + t1) * 0.5f));

            // On this piece every axis is either inside its slab or beyond one fixed face.
            float numerator = 0f, denominator = 0f;
            AddPiece(ref numerator, ref denominator, mid.X, a.X, d.X, half.X);
            AddPiece(ref numerator, ref denominator, mid.Y, a.Y, d.Y, half.Y);
            AddPiece(ref numerator, ref denominator, mid.Z, a.Z, d.Z, half.Z);

            var t = denominator > Epsilon ? Math.Clamp(-numerator / denominator, t0, t1) : t0;
            var p = a + (d * t);
            var q = ClampToBox(p, half);
            var distanceSquared = (p - q).LengthSquared();
            if (distanceSquared < best)
            {
                best = distanceSquared;
                bestT = t;
            }
        }

        onSegment = a + (d * bestT);
        onBox = ClampToBox(onSegment, half);
        return best;
    }

    public static float Component(Vector3 v, int k) => k == 0 ? v.X : k == 1 ? v.Y : v.Z;

    public static Vector3 WithComponent(Vector3 v, int k, float value) => k switch
    {
        0 => new Vector3(value, v.Y, v.Z),
        1 => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };

    // One axis at a time, spelled out: a loop over the axes read each component through a branch.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void AddCuts(Span<float> cuts, ref int count, float ak, float dk, float hk)
    {
        if (MathF.Abs(dk) <= Epsilon)
        {
            return;
        }

        AddCut(cuts, ref count, (-hk - ak) / dk);
        AddCut(cuts, ref count, (hk - ak) / dk);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void AddPiece(ref float numerator, ref float denominator, float mk, float ak, float dk, float hk)
    {
        if (mk > hk)
        {
            numerator += (ak - hk) * dk;
            denominator += dk * dk;
        }
        else if (mk < -hk)
        {
            numerator += (ak + hk) * dk;
            denominator += dk * dk;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void AddCut(Span<float> cuts, ref int count, float t)
    {
        if (t > 0f && t < 1f)
        {
            cuts[count++] = t;
        }
    }
}
