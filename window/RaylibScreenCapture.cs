/*
 * Renders one camera's view off screen and returns it as RGB pixels, without widgets or other
 * overlays, because only the drawer's camera pass runs.
 */
using Raylib_cs;
using Relay.Platform.Core;
using Relay.Platform.Rendering;

namespace Relay.Window;

/// <summary>Screenshots through the window's drawer: one camera drawn into a fresh off-screen target, read back.</summary>
internal sealed class RaylibScreenCapture : IScreenCapture
{
    private readonly SceneDrawer _drawer;

    public RaylibScreenCapture(SceneDrawer drawer) => _drawer = drawer;

    public RgbImage? Capture(Scene scene, Camera camera, int width, int height, out string? error)
    {
        if (width <= 0 || height <= 0 || width > SoftwareScreenCapture.MaxSide || height > SoftwareScreenCapture.MaxSide)
        {
            error = $"Cannot capture a picture of {width}x{height} pixels.";
            return null;
        }

        var target = Raylib.LoadRenderTexture(width, height);
        // Raylib reports a failed framebuffer as id 0; returning before the try means there is
        // nothing to unload.
        if (target.Id == 0)
        {
            error = $"No off-screen target of {width}x{height} pixels could be made.";
            return null;
        }

        try
        {
            Raylib.BeginTextureMode(target);
            try
            {
                _drawer.DrawCameras(scene, width, height, camera);
            }
            finally
            {
                // Unbinds the target even when drawing throws, and flushes raylib's queued shapes
                // into it before the pixels are read.
                Raylib.EndTextureMode();
            }

            error = null;
            // ReadPixels copies into a managed array, so the result outlives the target unloaded
            // below.
            return SceneDrawer.ReadPixels(target);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
