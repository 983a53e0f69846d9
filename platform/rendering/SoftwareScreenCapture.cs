namespace Relay.Platform;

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
        var renderers = scene.Rendering.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (camera.DrawsLayer(r.Object.Layer))
            {
                raster.Draw(r);
            }
        }

        return image;
    }
}
