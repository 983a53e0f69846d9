/*
 * Turns a renderer's mesh into pixels of one image, testing each against a depth buffer held for
 * the life of the instance. The constructor fixes the image, camera matrix and eye, then the
 * caller clears the picture and draws solid sub-meshes before see-through ones. Each draw moves
 * vertices to world space and passes them three at a time to the triangle filler, which projects,
 * shades once and fills. Solid pixels must already be in the depth buffer for see-through surfaces
 * behind them to stay hidden.
 */
using System.Numerics;
using Relay.Platform.MathX;

namespace Relay.Platform.Rendering;

/// <summary>Triangle filling for <see cref="SoftwareScreenCapture"/>.</summary>
internal sealed class SoftwareRasterizer
{
    private readonly RgbImage _image;
    private readonly RenderWorld _world;
    /// <summary>
    /// One clip-space z/w per pixel, row by row; smaller is nearer. It starts at the largest float
    /// so the first surface to reach a pixel passes.
    /// </summary>
    private readonly float[] _depth;
    private readonly Matrix4x4 _viewProjection;
    private readonly Vector3 _eye;
    private readonly float _near;

    public SoftwareRasterizer(RgbImage image, RenderWorld world, Camera camera)
    {
        _image = image;
        _world = world;
        _depth = new float[image.Width * image.Height];
        Array.Fill(_depth, float.MaxValue);
        _viewProjection = camera.DrawViewProjection((float)image.Width / image.Height);
        _eye = camera.Transform.DrawPosition;
        _near = camera.NearClipPlane;
    }

    /// <summary>
    /// Fills colour only; the depths are set once, in the constructor.
    /// </summary>
    public void Clear(Color color)
    {
        var (r, g, b) = (ToByte(color.R), ToByte(color.G), ToByte(color.B));
        for (var y = 0; y < _image.Height; y++)
        {
            for (var x = 0; x < _image.Width; x++)
            {
                _image.SetPixel(x, y, r, g, b);
            }
        }
    }

    /// <summary>Draws the renderer's solid sub-meshes, or its see-through ones (which leave the depth as it was).</summary>
    public void Draw(Renderer renderer, bool seeThrough)
    {
        var mesh = renderer.DrawnMesh;
        if (mesh == null)
        {
            return;
        }

        // Deformed vertices keep the shared mesh's order, so the same index list serves both.
        var positions = renderer is SkinnedMeshRenderer skinned ? skinned.GetDeformedVertices() : mesh.Vertices;
        var world = renderer.Transform.DrawMatrix;
        var indices = mesh.Indices;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var material = renderer.MaterialFor(s);
            if (material == null || material.IsTransparent != seeThrough || material.Color.A <= 0f)
            {
                continue;
            }

            var sub = mesh.GetSubMesh(s);
            for (var t = sub.IndexStart; t < sub.IndexStart + sub.IndexCount; t += 3)
            {
                var a = Vector3.Transform(positions[indices[t]], world);
                var b = Vector3.Transform(positions[indices[t + 1]], world);
                var c = Vector3.Transform(positions[indices[t + 2]], world);
                var tint = mesh.Colors == null ? Color.White : AverageColor(mesh.Colors[indices[t]], mesh.Colors[indices[t + 1]], mesh.Colors[indices[t + 2]]);
                Triangle(a, b, c, material, tint);
            }
        }
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, Material material, Color tint)
    {
        // W is checked before ToPixel divides by it, so with a positive near distance no zero or
        // negative W gets that far.
        var ca = Vector4.Transform(new Vector4(a, 1f), _viewProjection);
        var cb = Vector4.Transform(new Vector4(b, 1f), _viewProjection);
        var cc = Vector4.Transform(new Vector4(c, 1f), _viewProjection);
        if (ca.W < _near || cb.W < _near || cc.W < _near)
        {
            // No near clipping: a triangle reaching behind the near plane is skipped.
            return;
        }

        var pa = ToPixel(ca);
        var pb = ToPixel(cb);
        var pc = ToPixel(cc);
        // Twice the triangle's area in pixels, and later the divisor for depth: (0,0), (10,0),
        // (0,10) gives 100.
        var area = Edge(pa, pb, pc);

        // Outward faces appear clockwise in a y-down picture, that is with a positive edge area here.
        if (area <= 0f)
        {
            return;
        }

        var normal = Vector3.Cross(b - a, c - a);
        var center = (a + b + c) / 3f;
        var albedo = material.Color * tint;
        var rgb = Shading.Shade(_world, normal, center, _eye, Shading.Rgb(albedo), Shading.Rgb(material.EmissionColor), material.Unlit);
        var alpha = Math.Clamp(albedo.A, 0f, 1f);

        // Clamping keeps SetPixel in range. A triangle wholly off the picture leaves an empty
        // range: x from 120 to 99 when the width is 100.
        var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
        var maxX = Math.Min(_image.Width - 1, (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
        var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
        var maxY = Math.Min(_image.Height - 1, (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                var p = new Vector3(x + 0.5f, y + 0.5f, 0f);
                var w0 = Edge(pb, pc, p);
                var w1 = Edge(pc, pa, p);
                var w2 = Edge(pa, pb, p);
                // Zero counts as inside, so a pixel centre on an edge shared by two triangles
                // leaves no gap.
                if (w0 < 0f || w1 < 0f || w2 < 0f)
                {
                    continue;
                }

                // The three weights sum to area, so this is a weighted mean of the corner depths.
                // In the triangle (0,0), (10,0), (0,10), the point (2.5,2.5) has weights 50, 25
                // and 25.
                var z = ((w0 * pa.Z) + (w1 * pb.Z) + (w2 * pc.Z)) / area;
                var slot = (y * _image.Width) + x;
                if (z >= _depth[slot])
                {
                    continue;
                }

                if (alpha >= 0.999f)
                {
                    _depth[slot] = z;
                    _image.SetPixel(x, y, ToByte(rgb.X), ToByte(rgb.Y), ToByte(rgb.Z));
                }
                else
                {
                    // Blending leaves the depth alone. Alpha 0.25 of full red over a stored 51
                    // gives 0.25 + 0.2 * 0.75 = 0.4, stored as 102.
                    var (r, g, bl) = _image.GetPixel(x, y);
                    _image.SetPixel(
                        x,
                        y,
                        ToByte((rgb.X * alpha) + (r / 255f * (1f - alpha))),
                        ToByte((rgb.Y * alpha) + (g / 255f * (1f - alpha))),
                        ToByte((rgb.Z * alpha) + (bl / 255f * (1f - alpha))));
                }
            }
        }
    }

    /// <summary>
    /// Maps -1..1 to the picture with y flipped: at 200x200, (0.5, 0.5) after the divide lands on
    /// (150, 50).
    /// </summary>
    private Vector3 ToPixel(Vector4 clip)
    {
        var x = ((clip.X / clip.W * 0.5f) + 0.5f) * _image.Width;
        var y = (0.5f - (clip.Y / clip.W * 0.5f)) * _image.Height;
        return new Vector3(x, y, clip.Z / clip.W);
    }

    private static float Edge(Vector3 a, Vector3 b, Vector3 p) => ((p.Y - a.Y) * (b.X - a.X)) - ((p.X - a.X) * (b.Y - a.Y));

    private static Color AverageColor(Color a, Color b, Color c) =>
        new((a.R + b.R + c.R) / 3f, (a.G + b.G + c.G) / 3f, (a.B + b.B + c.B) / 3f, (a.A + b.A + c.A) / 3f);

    /// <summary>
    /// Clamps after rounding, so overbright light saturates instead of wrapping: 1.2 becomes 306,
    /// then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
