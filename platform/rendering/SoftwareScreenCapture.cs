using System.Numerics;
using Relay.Platform.Core;

namespace Relay.Platform.Rendering;

/// <summary>
/// Screenshots without a window: a small depth-buffered rasteriser that draws the camera's renderers with
/// the scene's light model, one flat-shaded colour per triangle. Meant for development captures and tests,
/// not for speed; 3D texts are left out.
/// </summary>
public sealed class SoftwareScreenCapture : IScreenCapture
{
    /// <summary>Largest picture side it will draw.</summary>
    public const int MaxSide = 8192;

    public RgbImage? Capture(Scene scene, Camera camera, int width, int height, out string? error)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
        {
            error = $"Cannot capture a picture of {width}x{height} pixels.";
            return null;
        }

        error = null;
        var image = new RgbImage(width, height);
        var raster = new SoftwareRasterizer(image, scene.Rendering, camera);
        raster.Clear(camera.BackgroundColor);
        // Solid surfaces first, then see-through ones from far to near, so each blends over what is behind it.
        var renderers = scene.Rendering.Renderers;
        var seeThrough = new List<(float Depth, Renderer Renderer)>();
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.DrawnMesh is not { } mesh || !camera.DrawsLayer(r.Object.Layer))
            {
                continue;
            }

            raster.Draw(r, seeThrough: false);
            if (HasSeeThrough(r))
            {
                var center = Vector3.Transform(mesh.BoundsCenter, r.Transform.WorldMatrix);
                seeThrough.Add((Vector3.Dot(center - eye, forward), r));
            }
        }

        seeThrough.Sort((a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var (_, r) in seeThrough)
        {
            raster.Draw(r, seeThrough: true);
        }

        return image;
    }

    private static bool HasSeeThrough(Renderer renderer)
    {
        for (var s = 0; s < renderer.DrawnMesh!.SubMeshCount; s++)
        {
            if (renderer.MaterialFor(s) is { IsTransparent: true })
            {
                return true;
            }
        }

        return false;
    }
}
