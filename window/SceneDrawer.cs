using Raylib_cs;
using Relay.Platform.Core;
using Relay.Platform.Logging;
using Relay.Platform.Rendering;
using Mesh = Relay.Platform.Rendering.Mesh;

namespace Relay.Window;

/// <summary>
/// The frame drawer of the window: draws the scene's cameras in depth order into the picture (a render
/// target of the scene's screen size) or straight into the back buffer, their 3D texts, then the overlays
/// (widgets, particles) on top.
/// </summary>
public sealed class SceneDrawer : IFrameDrawer, IDisposable
{
    private static readonly Relay.Platform.MathX.Color NoCameraColor = new(0.16f, 0.18f, 0.24f);

    private readonly SceneRenderer _renderer = new();
    private readonly FontSet _fonts;
    private readonly WorldTextRenderer _texts;
    private readonly List<IOverlayDrawer> _overlays = new();
    private Camera[] _cameras = new Camera[4];
    private RenderTexture2D _picture;
    private bool _hasPicture;

    /// <summary>Needs an open window (graphics context).</summary>
    public SceneDrawer(Log log)
    {
        _fonts = new FontSet(log);
        _texts = new WorldTextRenderer(_fonts);
        Widgets = new UiOverlay(_fonts);
        _overlays.Add(Widgets);
        if (!_renderer.IsValid)
        {
            log.Error("The scene shader did not build; 3D geometry is not drawn.");
        }
    }

    /// <summary>The picture of the last frame.</summary>
    public RenderTexture2D Picture => _picture;

    public bool HasPicture => _hasPicture;

    /// <summary>
    /// Draw straight into the window's back buffer (set while the window shows the picture unscaled); no
    /// picture is kept then.
    /// </summary>
    public bool ToScreen { get; set; }

    /// <summary>Keep drawing into the picture even when the window could take the frame directly (reading the picture back).</summary>
    public bool KeepPicture { get; set; }

    /// <summary>This frame's drawing went into the back buffer, which is open until the window swaps it.</summary>
    internal bool DrewToScreen { get; private set; }

    /// <summary>The renderers drawn by each camera pass are added to this list while it is set.</summary>
    internal List<(Renderer Renderer, Mesh Mesh)>? DrawnRecord
    {
        get => _renderer.Drawn;
        set => _renderer.Drawn = value;
    }

    /// <summary>Renderers drawn in the last camera pass.</summary>
    public int DrawnRenderers => _renderer.DrawnRenderers;

    public int DrawCalls => _renderer.DrawCalls;

    /// <summary>Time the last camera pass spent culling, while the scene measures timings.</summary>
    public double CullMs => _renderer.CullMs;

    /// <summary>Particles drawn in the last camera pass.</summary>
    public int DrawnParticles => _renderer.DrawnParticles;

    internal FontSet Fonts => _fonts;

    /// <summary>The canvases' drawer (its text metrics are the scene's label metrics while the window is open).</summary>
    internal UiOverlay Widgets { get; }

    /// <summary>Adds something drawn over the cameras' picture each frame (widgets, particles), in order added.</summary>
    internal void AddOverlay(IOverlayDrawer overlay) => _overlays.Add(overlay);

    public void Draw(Scene scene)
    {
        var screen = scene.Rendering.Screen;
        if (ToScreen)
        {
            // The window is the picture's size: straight into the back buffer, no copy. The window's own
            // drawing (the quit question) follows before the swap.
            Raylib.BeginDrawing();
            DrewToScreen = true;
            _hasPicture = false;
            DrawScene(scene, screen.Width, screen.Height);
            return;
        }

        EnsurePicture(screen.Width, screen.Height);
        Raylib.BeginTextureMode(_picture);
        try
        {
            DrawScene(scene, screen.Width, screen.Height);
        }
        finally
        {
            // A fault while drawing (logged by the scene) must not leave the picture bound for the window's own drawing.
            Raylib.EndTextureMode();
        }
    }

    /// <summary>Draws the scene as it stands into the back buffer of a frame the scene did not draw (the game waits on the quit question).</summary>
    internal void RedrawToScreen(Scene scene)
    {
        Raylib.BeginDrawing();
        DrewToScreen = true;
        DrawScene(scene, scene.Rendering.Screen.Width, scene.Rendering.Screen.Height);
    }

    /// <summary>Called once the window swapped the frame.</summary>
    internal void FramePresented() => DrewToScreen = false;

    /// <summary>Draws into the bound target: every live camera in depth order, or only <paramref name="only"/>.</summary>
    internal void DrawCameras(Scene scene, int width, int height, Camera? only)
    {
        var frame = scene.Clock.FrameCount;
        if (only != null)
        {
            Raylib.ClearBackground(only.BackgroundColor.ToRaylib());
            DrawCamera(scene, only, width, height, frame);
            return;
        }

        var count = SortCameras(scene.Rendering.Cameras);
        if (count == 0)
        {
            Raylib.ClearBackground(NoCameraColor.ToRaylib());
            return;
        }

        for (var i = 0; i < count; i++)
        {
            if (i == 0)
            {
                Raylib.ClearBackground(_cameras[i].BackgroundColor.ToRaylib());
            }
            else
            {
                // A later camera draws over the picture: only the depth is cleared (the colour masked off).
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
            }

            DrawCamera(scene, _cameras[i], width, height, frame);
        }

        Array.Clear(_cameras, 0, count);
    }

    public void Dispose()
    {
        foreach (var overlay in _overlays)
        {
            (overlay as IDisposable)?.Dispose();
        }

        _overlays.Clear();
        if (_hasPicture)
        {
            Raylib.UnloadRenderTexture(_picture);
            _hasPicture = false;
        }

        _renderer.Dispose();
        _fonts.Dispose();
    }

    private void DrawScene(Scene scene, int width, int height)
    {
        DrawCameras(scene, width, height, null);
        for (var i = 0; i < _overlays.Count; i++)
        {
            _overlays[i].Draw(scene, width, height);
        }
    }

    private void DrawCamera(Scene scene, Camera camera, int width, int height, int frame)
    {
        _renderer.Render(scene, camera, width, height, frame);
        _texts.Render(scene, camera, width, height);
    }

    private int SortCameras(LiveList<Camera> cameras)
    {
        var count = cameras.Count;
        if (count > _cameras.Length)
        {
            _cameras = new Camera[count * 2];
        }

        for (var i = 0; i < count; i++)
        {
            // Insertion by depth, stable for equal depths (enable order).
            var c = cameras[i];
            var j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }

            _cameras[j + 1] = c;
        }

        return count;
    }

    private void EnsurePicture(int width, int height)
    {
        if (_hasPicture && _picture.Texture.Width == width && _picture.Texture.Height == height)
        {
            return;
        }

        if (_hasPicture)
        {
            Raylib.UnloadRenderTexture(_picture);
        }

        _picture = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_picture.Texture, TextureFilter.Bilinear);
        _hasPicture = true;
    }

    /// <summary>The picture as RGB rows from the top (the render target is stored bottom up).</summary>
    internal static RgbImage ReadPixels(RenderTexture2D target)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            return ToRgb(ref image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A copy of the image's pixels as RGB (the image is converted in place).</summary>
    internal static unsafe RgbImage ToRgb(ref Raylib_cs.Image image)
    {
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var size = image.Width * image.Height * 3;
        var bytes = new byte[size];
        new ReadOnlySpan<byte>(image.Data, size).CopyTo(bytes);
        return new RgbImage(image.Width, image.Height, bytes);
    }
}
