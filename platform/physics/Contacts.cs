using System.Numerics;

namespace Relay.Platform.Physics;

/// <summary>
/// Narrow phase: how deep two world shapes overlap. The returned depth is positive when they
/// penetrate and negative (about the gap) when they are apart; the normal is the direction in which
/// <c>self</c> must move to get out of <c>other</c>, and the point lies on <c>other</c>'s surface.
/// Shapes further apart than the contact skin may get a blank normal and point.
/// </summary>
internal static class Contacts
{
    public static float Compute(in WorldShape self, in WorldShape other, out Vector3 normal, out Vector3 point)
    {
        if (!self.IsBox && !other.IsBox)
        {
            return RoundedVsRounded(self, other, out normal, out point);
        }

        if (!self.IsBox)
        {
            return RoundedVsBox(self, other, out normal, out point);
        }

        if (!other.IsBox)
        {
            var depth = RoundedVsBox(other, self, out var outOfBox, out point);
            normal = -outOfBox;
            point -= outOfBox * depth;
            return depth;
        }

        return BoxVsBox(self, other, out normal, out point);
    }

    private static float RoundedVsRounded(in WorldShape self, in WorldShape other, out Vector3 normal, out Vector3 point)
    {
        Geometry.ClosestSegmentSegment(self.A, self.B, other.A, other.B, out var c1, out var c2);
        var delta = c1 - c2;
        var distance = delta.Length();
        if (distance > 1e-6f)
        {
            normal = delta / distance;
        }
        else
        {
            var between = self.Center - other.Center;
            normal = between.LengthSquared() > 1e-12f ? Vector3.Normalize(between) : Vector3.UnitY;
        }

        point = c2 + (normal * other.Radius);
        return self.Radius + other.Radius - distance;
    }

    /// <summary>A sphere or capsule against a box; the normal points out of the box towards the rounded shape.</summary>
    private static float RoundedVsBox(in WorldShape rounded, in WorldShape box, out Vector3 normal, out Vector3 point)
    {
        var a = box.ToLocal(rounded.A);
        var b = box.ToLocal(rounded.B);
        var distanceSquared = Geometry.ClosestSegmentBox(a, b, box.Half, out var onSegment, out var onBox);
        if (distanceSquared > 1e-12f)
        {
            var distance = MathF.Sqrt(distanceSquared);
            var depth = rounded.Radius - distance;
            if (depth <= -BodyMotion.ContactSkin)
            {
                // Apart beyond the skin: no caller reads where or which way, so that work is skipped.
                normal = default;
                point = default;
                return depth;
            }

            normal = box.ToWorldDirection((onSegment - onBox) / distance);
            point = box.ToWorld(onBox);
            return depth;
        }

        // The core segment reaches into the box: leave through the face that needs the least travel.
        var bestDepth = float.MaxValue;
        var bestAxis = 0;
        var bestSign = 1f;
        for (var k = 0; k < 3; k++)
        {
            var h = Geometry.Component(box.Half, k);
            var lo = MathF.Min(Geometry.Component(a, k), Geometry.Component(b, k));
            var hi = MathF.Max(Geometry.Component(a, k), Geometry.Component(b, k));
            var up = h - lo + rounded.Radius;
            var down = hi + h + rounded.Radius;
            if (up < bestDepth)
            {
                bestDepth = up;
                bestAxis = k;
                bestSign = 1f;
            }

            if (down < bestDepth)
            {
                bestDepth = down;
                bestAxis = k;
                bestSign = -1f;
            }
        }

        normal = box.Axis(bestAxis) * bestSign;
        point = box.ToWorld(Geometry.WithComponent(onBox, bestAxis, Geometry.Component(box.Half, bestAxis) * bestSign));
        return bestDepth;
    }

    /// <summary>Separating axes of two oriented boxes; faces are preferred over edge pairs of nearly equal depth.</summary>
    private static float BoxVsBox(in WorldShape self, in WorldShape other, out Vector3 normal, out Vector3 point)
    {
        var between = other.Center - self.Center;
        var best = float.MaxValue;
        var bestAxis = Vector3.UnitY;
        var bestDistance = 0f;
        var gap = float.MinValue;

        for (var i = 0; i < 6; i++)
        {
            var axis = i < 3 ? self.Axis(i) : other.Axis(i - 3);
            Test(self, other, axis, between, 1f, ref best, ref bestAxis, ref bestDistance, ref gap);
        }

        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var cross = Vector3.Cross(self.Axis(i), other.Axis(j));
                var lengthSquared = cross.LengthSquared();
                if (lengthSquared < 1e-6f)
                {
                    continue;
                }

                Test(self, other, cross / MathF.Sqrt(lengthSquared), between, 1.05f, ref best, ref bestAxis, ref bestDistance, ref gap);
            }
        }

        var depth = gap > 0f ? -gap : best;
        normal = bestDistance > 0f ? -bestAxis : bestAxis;

        // Deepest corner of self along the normal, pushed halfway back out.
        var corner = self.Center;
        for (var i = 0; i < 3; i++)
        {
            var axis = self.Axis(i);
            corner -= axis * (MathF.Sign(Vector3.Dot(axis, normal)) * Geometry.Component(self.Half, i));
        }

        point = corner + (normal * (MathF.Max(depth, 0f) * 0.5f));
        return depth;
    }

    private static void Test(in WorldShape self, in WorldShape other, Vector3 axis, Vector3 between, float bias, ref float best, ref Vector3 bestAxis, ref float bestDistance, ref float gap)
    {
        var rs = Reach(self, axis);
        var ro = Reach(other, axis);
        var distance = Vector3.Dot(between, axis);
        var overlap = rs + ro - MathF.Abs(distance);
        if (overlap < 0f)
        {
            gap = MathF.Max(gap, -overlap);
            return;
        }

        if ((overlap * bias) + (bias > 1f ? 1e-3f : 0f) < best)
        {
            best = overlap;
            bestAxis = axis;
            bestDistance = distance;
        }
    }

    private static float Reach(in WorldShape box, Vector3 axis) =>
        (MathF.Abs(Vector3.Dot(box.AxisX, axis)) * box.Half.X) +
        (MathF.Abs(Vector3.Dot(box.AxisY, axis)) * box.Half.Y) +
        (MathF.Abs(Vector3.Dot(box.AxisZ, axis)) * box.Half.Z);
}
