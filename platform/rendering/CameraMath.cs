using System.Numerics;
using Relay.Platform.MathX;

namespace Relay.Platform.Rendering;

/// <summary>
/// The view and projection the drawer uses, in System.Numerics row-vector form (clip = world × view × projection).
/// Camera space is x right, y up, z forward; clip space is OpenGL's (x, y, z in −w..w, w = forward distance), so
/// +x lands on the right of the picture without any mirroring. Projections, rays and the picture share these.
/// </summary>
public static class CameraMath
{
    /// <summary>World to camera space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/> (scale ignored).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)));

    /// <summary>Camera space to clip space for a vertical field of view in degrees and a width/height aspect.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var fov = Math.Clamp(fieldOfViewDegrees, 0.01f, 179f) * Rotations.Deg2Rad;
        near = MathF.Max(near, 1e-5f);
        far = MathF.Max(far, near * 1.0001f);
        aspect = aspect > 0f ? aspect : 1f;
        var sy = 1f / MathF.Tan(fov * 0.5f);
        var sx = sy / aspect;
        var a = (far + near) / (far - near);
        var b = -2f * far * near / (far - near);
        return new Matrix4x4(
            sx, 0, 0, 0,
            0, sy, 0, 0,
            0, 0, a, 1,
            0, 0, b, 0);
    }

    /// <summary>
    /// A world point in viewport coordinates: x and y 0..1 across the picture from the bottom left, z the
    /// distance in front of the camera (negative behind it).
    /// </summary>
    public static Vector3 WorldToViewport(in Matrix4x4 viewProjection, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        var w = clip.W;
        if (MathF.Abs(w) < 1e-12f)
        {
            w = 1e-12f;
        }

        return new Vector3((clip.X / w * 0.5f) + 0.5f, (clip.Y / w * 0.5f) + 0.5f, clip.W);
    }

    /// <summary>Viewport to picture pixels (origin top left, y down, as the pointer reports), z passed through.</summary>
    public static Vector3 ViewportToScreen(Vector3 viewport, int width, int height) =>
        new(viewport.X * width, (1f - viewport.Y) * height, viewport.Z);

    /// <summary>Picture pixels (origin top left) to viewport coordinates.</summary>
    public static Vector2 ScreenToViewport(Vector2 screen, int width, int height) =>
        new(screen.X / Math.Max(1, width), 1f - (screen.Y / Math.Max(1, height)));

    /// <summary>
    /// The ray from the camera through a viewport point, starting on the near plane. Every point on it projects
    /// back onto that viewport point.
    /// </summary>
    public static Ray ViewportRay(Vector3 position, Quaternion rotation, float fieldOfViewDegrees, float aspect, float near, Vector2 viewport)
    {
        var fov = Math.Clamp(fieldOfViewDegrees, 0.01f, 179f) * Rotations.Deg2Rad;
        aspect = aspect > 0f ? aspect : 1f;
        var tanY = MathF.Tan(fov * 0.5f);
        var local = new Vector3(((viewport.X * 2f) - 1f) * tanY * aspect, ((viewport.Y * 2f) - 1f) * tanY, 1f);
        var world = Vector3.Transform(local, Quaternion.Normalize(rotation));
        return new Ray(position + (world * MathF.Max(near, 0f)), world);
    }

    /// <summary>
    /// The six planes of a view-projection's frustum (normals inward: a point is inside when
    /// dot(normal, p) + d ≥ 0 for all six).
    /// </summary>
    public static void FrustumPlanes(in Matrix4x4 m, Span<Plane> planes)
    {
        // Gribb–Hartmann on the columns of a row-vector matrix.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalised(c4 + c1);
        planes[1] = Normalised(c4 - c1);
        planes[2] = Normalised(c4 + c2);
        planes[3] = Normalised(c4 - c2);
        planes[4] = Normalised(c4 + c3);
        planes[5] = Normalised(c4 - c3);
    }

    /// <summary>True when a sphere touches the frustum given by <see cref="FrustumPlanes"/>.</summary>
    public static bool SphereInFrustum(ReadOnlySpan<Plane> planes, Vector3 center, float radius)
    {
        for (var i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            if (Vector3.Dot(p.Normal, center) + p.D < -radius)
            {
                return false;
            }
        }

        return true;
    }

    private static Plane Normalised(Vector4 v)
    {
        var length = new Vector3(v.X, v.Y, v.Z).Length();
        return length > 0f ? new Plane(v.X / length, v.Y / length, v.Z / length, v.W / length) : new Plane(0, 0, 0, 1);
    }
}
