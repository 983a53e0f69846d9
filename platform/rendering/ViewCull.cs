using System.Numerics;
using Relay.Platform.MathX;

namespace Relay.Platform.Rendering;

/// <summary>
/// One camera pass's test of whether a renderer is drawn, and with which copy of its mesh: its bounding sphere
/// against the frustum, then its size in pixels, counted as much as the fog leaves of it, against one pixel.
/// Shared by the window and by whatever checks the window's choice.
/// </summary>
public struct ViewCull
{
    /// <summary>A bounding sphere smaller than this radius in pixels, counted as much as the fog leaves of it (a dot far down the track), is not drawn.</summary>
    public const float MinPixels = 1f;

    private Plane _p0, _p1, _p2, _p3, _p4, _p5;
    private Vector3 _eye;
    private Vector3 _forward;
    private float _pixelsPerUnit;
    private bool _fogged;
    private FogMode _fogMode;
    private float _fogStart;
    private float _fogEnd;
    private float _fogDensity;

    /// <summary>The view-projection the pass draws with.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>Sets the pass up for <paramref name="camera"/> drawing a picture <paramref name="height"/> pixels high.</summary>
    public void Begin(RenderWorld world, Camera camera, int width, int height)
    {
        var far = VisibleFar(world, camera);
        _eye = camera.Transform.DrawPosition;
        ViewProjection = CameraMath.View(_eye, camera.Transform.DrawRotation) * CameraMath.Perspective(camera.FieldOfView, (float)width / Math.Max(1, height), camera.NearClipPlane, far);
        Span<Plane> planes = stackalloc Plane[6];
        CameraMath.FrustumPlanes(ViewProjection, planes);
        (_p0, _p1, _p2, _p3, _p4, _p5) = (planes[0], planes[1], planes[2], planes[3], planes[4], planes[5]);
        _forward = camera.Transform.Forward;
        _pixelsPerUnit = height / (2f * MathF.Tan(camera.FieldOfView * 0.5f * Rotations.Deg2Rad));
        _fogged = world.FogEnabled;
        _fogMode = world.FogMode;
        _fogStart = world.FogStart;
        _fogEnd = world.FogEnd;
        _fogDensity = world.FogDensity;
    }

    /// <summary>The camera's position as drawn this frame.</summary>
    public readonly Vector3 Eye => _eye;

    /// <summary>
    /// The camera's far plane, or the end of linear fog when that is nearer: past it every point is the fog's
    /// colour at any distance, so it is not drawn (a point's depth along the view is never more than its
    /// distance, so nothing the fog leaves visible is cut).
    /// </summary>
    public static float VisibleFar(RenderWorld world, Camera camera)
    {
        var far = camera.FarClipPlane;
        if (world.FogEnabled && world.FogMode == FogMode.Linear && world.FogEnd > camera.NearClipPlane)
        {
            far = MathF.Min(far, world.FogEnd);
        }

        return far;
    }

    /// <summary>Where <paramref name="renderer"/> is drawn this frame and the sphere that bounds it drawn with <paramref name="mesh"/>.</summary>
    public static void Placement(Renderer renderer, Mesh mesh, out Matrix4x4 matrix, out Vector3 center, out float radius)
    {
        matrix = renderer.Transform.DrawMatrix;
        center = Vector3.Transform(mesh.BoundsCenter, matrix);

        // A skinned mesh's sphere is doubled for its bent shape.
        radius = mesh.BoundsRadius * MaxScale(matrix) * (renderer is SkinnedMeshRenderer ? 2f : 1f);
    }

    /// <summary>True when a sphere touches the frustum (a sphere with no number in it is not cut).</summary>
    public readonly bool InFrustum(Vector3 center, float radius) =>
        !(Vector3.Dot(_p0.Normal, center) + _p0.D < -radius
        || Vector3.Dot(_p1.Normal, center) + _p1.D < -radius
        || Vector3.Dot(_p2.Normal, center) + _p2.D < -radius
        || Vector3.Dot(_p3.Normal, center) + _p3.D < -radius
        || Vector3.Dot(_p4.Normal, center) + _p4.D < -radius
        || Vector3.Dot(_p5.Normal, center) + _p5.D < -radius);

    /// <summary>True unless a box lies wholly outside one of the frustum's planes.</summary>
    public readonly bool BoxInFrustum(Vector3 min, Vector3 max) =>
        BoxInside(_p0, min, max) && BoxInside(_p1, min, max) && BoxInside(_p2, min, max)
        && BoxInside(_p3, min, max) && BoxInside(_p4, min, max) && BoxInside(_p5, min, max);

    /// <summary>
    /// False only when no sphere of at most <paramref name="maxRadius"/> inside the box can be drawn: the box is
    /// outside the frustum, or so far along the view that the largest of them is under a pixel once the fog
    /// has taken its share at the box's nearest point (a little margin either way, for rounding).
    /// </summary>
    public readonly bool MaySee(Vector3 min, Vector3 max, float maxRadius)
    {
        if (!BoxInFrustum(min, max))
        {
            return false;
        }

        var f = _forward;
        var nearest = new Vector3(f.X >= 0f ? min.X : max.X, f.Y >= 0f ? min.Y : max.Y, f.Z >= 0f ? min.Z : max.Z);
        var depth = Vector3.Dot(nearest - _eye, f);
        if (!(depth > 0f))
        {
            return true;
        }

        // Fog only fades with distance from where the nearest sphere can reach.
        var reach = depth - maxRadius;
        var visibility = _fogged && reach > 0f && (_fogMode != FogMode.Exponential || _fogDensity >= 0f)
            ? Shading.FogVisibility(_fogMode, _fogStart, _fogEnd, _fogDensity, reach)
            : 1f;
        return !((maxRadius * _pixelsPerUnit * visibility * 1.001f) + 1e-4f < MinPixels * depth * 0.999f);
    }

    /// <summary>
    /// Whether a renderer placed at <paramref name="center"/> with <paramref name="radius"/> is drawn, and if so
    /// its depth along the view and the copy of <paramref name="mesh"/> it is drawn with.
    /// </summary>
    public readonly bool Sees(bool skinned, Mesh mesh, Vector3 center, float radius, out float depth, out Mesh drawn)
    {
        drawn = mesh;
        depth = 0f;
        if (!InFrustum(center, radius))
        {
            return false;
        }

        var pixels = radius * _pixelsPerUnit;
        depth = Vector3.Dot(center - _eye, _forward);
        if (pixels < MinPixels * depth)
        {
            return false;
        }

        // A skinned mesh's detail is chosen by the mesh itself. Fog fades what a coarser copy changes as much
        // as the mesh itself, so its nearest point's visibility scales the detail. Each copy says how small
        // the mesh must be for the next.
        var detailPixels = (skinned ? pixels * 0.5f : pixels) * (_fogged ? Shading.FogVisibility(_fogMode, _fogStart, _fogEnd, _fogDensity, depth - radius) : 1f);
        if (detailPixels < MinPixels * depth)
        {
            // Under a pixel once the fog has taken its share: the fog's colour already.
            return false;
        }

        while (drawn.FarDetail is { } coarse && detailPixels <= drawn.FarDetailPixels * depth)
        {
            drawn = coarse;
        }

        return true;
    }

    private static bool BoxInside(in Plane p, Vector3 min, Vector3 max)
    {
        var n = p.Normal;
        var far = new Vector3(n.X >= 0f ? max.X : min.X, n.Y >= 0f ? max.Y : min.Y, n.Z >= 0f ? max.Z : min.Z);
        return Vector3.Dot(n, far) + p.D >= 0f;
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        var x = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        var y = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
        var z = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
