using System.Numerics;
using Relay.Platform.Rendering;

namespace LevelEditor;

/// <summary>Turns a pointer position into a point on the track plane, a placed object or a platform.</summary>
public static class TrackPicker
{
    /// <summary>Objects are placed on a grid this fine, so saved positions stay short and exact.</summary>
    public const float Snap = 0.5f;

    /// <summary>How close in pixels the pointer must come to an object to pick it.</summary>
    public const float ObjectPickPixels = 28f;

    /// <summary>Where the pointer ray meets the horizontal plane at <paramref name="planeY"/>; false when it looks away from it.</summary>
    public static bool PlanePoint(Camera camera, Vector2 pointer, float planeY, out Vector3 point)
    {
        var ray = camera.ScreenPointToRay(pointer);
        point = default;
        var dy = ray.Direction.Y;
        if (MathF.Abs(dy) < 1e-5f)
        {
            return false;
        }

        var along = (planeY - ray.Origin.Y) / dy;
        if (along <= 0f || along > camera.FarClipPlane)
        {
            return false;
        }

        point = ray.GetPoint(along);
        return true;
    }

    public static float SnapValue(float v) => MathF.Round(v / Snap, MidpointRounding.AwayFromZero) * Snap;

    /// <summary>
    /// The placed object nearest the pointer on screen, measured to the segment from its foot to a point
    /// <paramref name="height"/> above it (tall objects are picked by their body, not only their foot); -1 for none.
    /// </summary>
    public static int PickObject(Camera camera, TrackView view, Vector2 pointer, float height = 2f)
    {
        var best = -1;
        var bestDistance = ObjectPickPixels;
        for (var i = 0; i < view.ObjectCount; i++)
        {
            var foot = view.GetObject(i).Transform.Position;
            var a = camera.WorldToScreenPoint(foot);
            var b = camera.WorldToScreenPoint(foot + new Vector3(0f, height, 0f));
            if (a.Z <= 0f || b.Z <= 0f)
            {
                continue;
            }

            var d = DistanceToSegment(pointer, new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        return best;
    }

    /// <summary>The platform whose stretch of track (ground, ramp and gap, all three lanes) holds the point; -1 for none.</summary>
    public static int PickPlatform(EditorDocument document, float x, float z)
    {
        if (MathF.Abs(x) > document.Geometry.HalfWidth)
        {
            return -1;
        }

        for (var i = 0; i < document.PlatformCount; i++)
        {
            if (z >= document.GetPlatform(i).zPosition && z < document.EndOf(i))
            {
                return i;
            }
        }

        return -1;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }
}
