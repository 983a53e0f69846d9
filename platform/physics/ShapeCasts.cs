/*
 * Finds where a ray or swept sphere first meets one shape by growing the shape by the sphere's
 * radius and casting the centre as a plain ray. Cast sends boxes to CastBox and the rest to
 * CastRounded, then applies the distance limit. CastBox works in the box's own frame: Slabs finds
 * the entry into the inflated box, and near edges EdgesNear or AllEdges replace it with capsule
 * entries. Both routes end in RayCapsule and RaySphere. No state is kept, and directions must have
 * unit length because the ray parameter is returned as a distance.
 */
using System.Numerics;

namespace Relay.Platform.Physics;

/// <summary>
/// A ray (radius 0) or a sphere swept along a unit direction against one world shape. A shape that
/// already contains the ray's origin, or overlaps the sphere where it starts, is not hit.
/// </summary>
internal static class ShapeCasts
{
    public static bool Cast(in WorldShape shape, Vector3 origin, Vector3 direction, float radius, float maxDistance, out float distance, out Vector3 point, out Vector3 normal)
    {
        var hit = shape.IsBox
            ? CastBox(shape, origin, direction, radius, out distance, out point, out normal)
            : CastRounded(shape, origin, direction, radius, out distance, out point, out normal);
        // The helpers know no limit, so a hit that is too far returns false with the out values
        // already filled in. A hit exactly at maxDistance counts.
        return hit && distance <= maxDistance;
    }

    private static bool CastRounded(in WorldShape shape, Vector3 origin, Vector3 direction, float radius, out float distance, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = default;
        var reach = shape.Radius + radius;
        // RaySphere clamps a start inside to distance 0 and calls it a hit, so containing starts
        // must be turned away here first. The test is strict: a start exactly at reach goes on to
        // the cast.
        if ((origin - Geometry.ClosestOnSegment(shape.A, shape.B, origin)).LengthSquared() < reach * reach)
        {
            distance = 0f;
            return false;
        }

        if (!RayCapsule(origin, direction, shape.A, shape.B, reach, out distance))
        {
            return false;
        }

        var centre = origin + (direction * distance);
        var core = Geometry.ClosestOnSegment(shape.A, shape.B, centre);
        var outward = centre - core;
        // With a reach near zero the centre lands on the core segment and gives no direction to
        // normalize, so the normal faces back along the cast.
        normal = outward.LengthSquared() > 1e-12f ? Vector3.Normalize(outward) : -direction;
        // The point lies on the shape's own surface, not at the sphere's centre. With shape radius
        // 1, sphere radius 0.5 and a head-on start 5 from the core, distance is 3.5 and the point
        // is 1 from the core.
        point = core + (normal * shape.Radius);
        return true;
    }

    private static bool CastBox(in WorldShape box, Vector3 origin, Vector3 direction, float radius, out float distance, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = default;
        // With unit, perpendicular axes this change of frame keeps lengths, so a distance found
        // locally is also the world distance.
        var o = box.ToLocal(origin);
        var d = box.ToLocalDirection(direction);
        var half = box.Half;
        // A sphere overlaps when the box's nearest point is closer than its radius. A ray must be
        // strictly within all three extents, so an origin on a face does not count as inside.
        var startsInside = radius > 0f
            ? (o - Geometry.ClampToBox(o, half)).LengthSquared() < radius * radius
            : MathF.Abs(o.X) < half.X && MathF.Abs(o.Y) < half.Y && MathF.Abs(o.Z) < half.Z;
        if (startsInside)
        {
            // Inside the box (a ray) or overlapping it at the start (a sphere).
            distance = 0f;
            return false;
        }

        // The inflated box has sharp corners and encloses the rounded shape the centre really
        // meets, so a miss here is final but a hit near an edge still needs refining.
        if (!Slabs(o, d, half + new Vector3(radius), out var enter, out var faceAxis, out var faceSign))
        {
            distance = 0f;
            return false;
        }

        if (radius > 0f)
        {
            var corner = false;
            if (enter >= 0f)
            {
                var p = o + (d * enter);
                // Counts the axes on which the entry point lies beyond the real box: 1 means over
                // a face, where the slab entry is exact, 2 an edge, 3 a corner. With half extents
                // 1 and radius 0.5, (1.5, 0.2, 0) gives 1 and (1.5, 1.2, 0) gives 2.
                var outside = 0;
                for (var k = 0; k < 3; k++)
                {
                    if (MathF.Abs(Geometry.Component(p, k)) > Geometry.Component(half, k))
                    {
                        outside++;
                    }
                }

                if (outside >= 2)
                {
                    corner = true;
                    if (!EdgesNear(o, d, half, radius, p, outside, out enter))
                    {
                        distance = 0f;
                        return false;
                    }
                }
            }
            else
            {
                // Started inside the inflated box but outside the rounded one: near an edge or corner.
                corner = true;
                // The slab entry lies behind the start, so it cannot tell which edge is near and
                // all of them are tried.
                if (!AllEdges(o, d, half, radius, out enter))
                {
                    distance = 0f;
                    return false;
                }
            }

            if (corner || enter < 0f)
            {
                // Drops the face, so the normal below comes from the box's nearest point to the
                // sphere's centre.
                faceAxis = -1;
            }
        }

        distance = MathF.Max(enter, 0f);
        var centre = o + (d * distance);
        var onBox = Geometry.ClampToBox(centre, half);
        var outward = centre - onBox;
        Vector3 localNormal;
        // A ray ends on the box surface, where the outward vector is nearly zero, so its normal
        // must come from the face. A sphere uses the face only when its centre is that close too.
        if (faceAxis >= 0 && (radius == 0f || outward.LengthSquared() < 1e-12f))
        {
            localNormal = Geometry.WithComponent(Vector3.Zero, faceAxis, faceSign);
        }
        else
        {
            localNormal = outward.LengthSquared() > 1e-12f ? Vector3.Normalize(outward) : -d;
        }

        normal = box.ToWorldDirection(localNormal);
        point = box.ToWorld(onBox);
        return true;
    }

    /// <summary>Entry of a local ray into the box of half extents <paramref name="half"/>; also the face it enters by.</summary>
    private static bool Slabs(Vector3 o, Vector3 d, Vector3 half, out float enter, out int axis, out float sign)
    {
        enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        axis = -1;
        sign = 0f;
        for (var k = 0; k < 3; k++)
        {
            var ok = Geometry.Component(o, k);
            var dk = Geometry.Component(d, k);
            var hk = Geometry.Component(half, k);
            // A ray parallel to this pair of faces would divide by almost zero. It either lies
            // outside them for its whole length, or this axis sets no limit.
            if (MathF.Abs(dk) < 1e-9f)
            {
                if (ok < -hk || ok > hk)
                {
                    return false;
                }

                continue;
            }

            var inverse = 1f / dk;
            var t1 = (-hk - ok) * inverse;
            var t2 = (hk - ok) * inverse;
            // The negative face is assumed to be crossed first; the swap below means it was the
            // positive one. From x = -5 along +x with half extent 1, t1 is 4, t2 is 6 and the sign
            // stays -1.
            var s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }

            if (t1 > enter)
            {
                enter = t1;
                axis = k;
                sign = s;
            }

            exit = MathF.Min(exit, t2);
            if (enter > exit)
            {
                return false;
            }
        }

        // A negative exit puts the whole box behind the ray. A negative enter can still return
        // true, and CastBox relies on that to notice a start within the inflated box.
        return exit >= 0f && axis >= 0;
    }

    /// <summary>
    /// Tries only the edges that meet the region of p: one edge when two axes are outside, the
    /// three edges sharing a corner when all are. The smallest capsule entry wins.
    /// </summary>
    private static bool EdgesNear(Vector3 o, Vector3 d, Vector3 half, float radius, Vector3 p, int outside, out float enter)
    {
        var corner = new Vector3(MathF.CopySign(half.X, p.X), MathF.CopySign(half.Y, p.Y), MathF.CopySign(half.Z, p.Z));
        enter = float.PositiveInfinity;
        var hit = false;
        for (var j = 0; j < 3; j++)
        {
            var inside = MathF.Abs(Geometry.Component(p, j)) <= Geometry.Component(half, j);
            // The edge runs along the one axis still inside. For half extents 1 and p = (1.5, 1.2,
            // 0) only j = 2 is cast, from (1, 1, -1) to (1, 1, 1).
            if (outside == 2 && !inside)
            {
                continue;
            }

            // The edge along axis j through the corner region the ray entered.
            var a = Geometry.WithComponent(corner, j, -Geometry.Component(half, j));
            var b = Geometry.WithComponent(corner, j, Geometry.Component(half, j));
            if (RayCapsule(o, d, a, b, radius, out var t) && t < enter)
            {
                enter = t;
                hit = true;
            }
        }

        return hit;
    }

    /// <summary>
    /// Casts against all twelve edges, four sign pairs for each of three axes, and keeps the
    /// smallest entry.
    /// </summary>
    private static bool AllEdges(Vector3 o, Vector3 d, Vector3 half, float radius, out float enter)
    {
        enter = float.PositiveInfinity;
        var hit = false;
        for (var j = 0; j < 3; j++)
        {
            for (var s1 = -1; s1 <= 1; s1 += 2)
            {
                for (var s2 = -1; s2 <= 1; s2 += 2)
                {
                    var k1 = (j + 1) % 3;
                    var k2 = (j + 2) % 3;
                    var c = Geometry.WithComponent(Geometry.WithComponent(Vector3.Zero, k1, s1 * Geometry.Component(half, k1)), k2, s2 * Geometry.Component(half, k2));
                    var a = Geometry.WithComponent(c, j, -Geometry.Component(half, j));
                    var b = Geometry.WithComponent(c, j, Geometry.Component(half, j));
                    if (RayCapsule(o, d, a, b, radius, out var t) && t < enter)
                    {
                        enter = t;
                        hit = true;
                    }
                }
            }
        }

        return hit;
    }

    /// <summary>
    /// First entry (t ≥ 0) of a ray with unit direction into the capsule a-b of radius r. The quadratic
    /// is solved from the ray's point nearest the capsule, so far casts keep their precision.
    /// </summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        var ab = b - a;
        var dd = ab.LengthSquared();
        // A segment this short has no usable axis, so it is treated as a sphere at a.
        if (dd < 1e-12f)
        {
            return RaySphere(o, d, a, r, out t);
        }

        t = float.PositiveInfinity;
        var hit = false;
        // Distance along the ray to its point nearest the segment's middle. The roots are relative
        // to that point, so shift is added back to get t.
        var shift = Vector3.Dot(((a + b) * 0.5f) - o, d);
        var near = o + (d * shift);
        var m = near - a;
        var md = Vector3.Dot(m, ab);
        var nd = Vector3.Dot(d, ab);
        var mn = Vector3.Dot(m, d);
        // Falls to zero as the ray turns parallel to the segment. The side then gives no usable
        // root, and the end spheres alone decide.
        var aq = dd - (nd * nd);
        if (aq > 1e-9f * dd)
        {
            var bq = (dd * mn) - (nd * md);
            var cq = (dd * (m.LengthSquared() - (r * r))) - (md * md);
            var discriminant = (bq * bq) - (aq * cq);
            if (discriminant >= 0f)
            {
                // The smaller root is the entry into the endless cylinder. For a = (0, -1, 0), b =
                // (0, 1, 0), r = 0.5 and a ray from (-5, 0, 0) along +x: shift 5, aq 4,
                // discriminant 4, so tc = 5 - 2/4 = 4.5.
                var tc = shift + ((-bq - MathF.Sqrt(discriminant)) / aq);
                var s = md + ((tc - shift) * nd);
                // s is the position along the segment scaled by dd, 0 at a and dd at b. Outside
                // that range the ray met the cylinder beyond its ends, which the end spheres below
                // settle.
                if (tc >= 0f && s >= 0f && s <= dd)
                {
                    t = tc;
                    hit = true;
                }
            }
        }

        if (RaySphere(o, d, a, r, out var ta) && ta < t)
        {
            t = ta;
            hit = true;
        }

        if (RaySphere(o, d, b, r, out var tb) && tb < t)
        {
            t = tb;
            hit = true;
        }

        return hit;
    }

    /// <summary>First entry (t ≥ 0) of a ray with unit direction into a sphere, in the cancellation-free form.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        var m = c - o;
        var along = Vector3.Dot(m, d);
        // Squared distance from the centre to the ray's line, taken from the perpendicular vector
        // itself so that two large squares are not subtracted. Centre (5, 0.6, 0), r = 1 and a ray
        // from the origin along +x give 0.36, half = 0.8 and t = 4.2.
        var miss = (m - (d * along)).LengthSquared();
        var discriminant = (r * r) - miss;
        t = 0f;
        if (discriminant < 0f)
        {
            return false;
        }

        var half = MathF.Sqrt(discriminant);
        if (along + half < 0f)
        {
            return false;
        }

        // A start inside the sphere gives 0 and still returns true.
        t = MathF.Max(along - half, 0f);
        return true;
    }
}
