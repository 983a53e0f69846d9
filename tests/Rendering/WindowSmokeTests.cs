/*
 * Runs a real window host on an X display and checks that what it draws agrees with the camera's
 * projection maths. Each test makes sure a display exists, takes the shared red and blue box
 * scene, lets `Run` play a fixed number of frames to the end, and then inspects the host and the
 * scene's fault count. The drawing test also reads back a screenshot from a temporary folder that
 * lives as long as the test instance. The other test is about order: scene begun, window opened,
 * first frame run.
 */
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Rendering;
using Relay.Window;

namespace Relay.Tests.Rendering;

public sealed class WindowSmokeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random suffix gives every test its own
    /// folder, made by the constructor and removed with its contents by `Dispose`.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "relay-window-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void The_window_draws_the_scene_where_the_camera_math_says()
    {
        using var display = XvfbSession.EnsureDisplay(out var reason);
        Assert.True(reason == null, reason);

        var (scene, camera, red, blue) = RenderScene.RedLeftBlueRight();
        var text = scene.Create("Label");
        text.Transform.Position = new Vector3(0f, 2.5f, 8f);
        text.AddComponent<TextMesh3D>().Text = "Relay";
        var capture = scene.Create("Capture").AddComponent<CaptureAtFrame>();
        var path = Path.Combine(_folder, "frame.png");
        var closing = 0;

        // Three frames leave room for `CaptureAtFrame`, which waits for frame 2.
        var host = new WindowHost(scene, new WindowOptions { Frames = 3, ScreenshotPath = path, Uncapped = true })
        {
            OnClosing = () => closing++,
        };
        var status = host.Run();

        Assert.True(status == 0, string.Join("\n", scene.Log.Snapshot()));
        Assert.Equal(1, closing);
        Assert.Equal(3, host.FramesRun);
        Assert.Equal(0, scene.FaultCount);

        // The whole picture (what the window showed), read back from the written file.
        var picture = PngReader.Read(File.ReadAllBytes(path));
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        Assert.True(RenderScene.Is(picture, camera.WorldToScreenPoint(red), 'r'), "red box not where projected");
        Assert.True(RenderScene.Is(picture, camera.WorldToScreenPoint(blue), 'b'), "blue box not where projected");
        Assert.True(RenderScene.Is(picture, new Vector3(270f, 900f, 0f), 'w'), "background is not the camera's colour");
        // The picture is 540 wide, so 270 is its centre. The colour checks alone would also pass
        // if drawing and projection were mirrored together; this one pins red to the left.
        Assert.True(camera.WorldToScreenPoint(red).X < 270f && camera.WorldToScreenPoint(blue).X > 270f);

        // Box edges land within a pixel of their projection: the drawn picture and the math agree.
        var edge = camera.WorldToScreenPoint(red + new Vector3(0.75f, 0f, 0.75f));
        // Sampling both sides pins the edge: red alone would pass with a box drawn too wide, white
        // alone with one drawn too narrow.
        Assert.True(RenderScene.Is(picture, edge + new Vector3(-2f, 0f, 0f), 'r'));
        Assert.True(RenderScene.Is(picture, edge + new Vector3(2f, 0f, 0f), 'w'));

        // The label is drawn: some dark outline or white letters near its projected point, on the white sky.
        var label = camera.WorldToScreenPoint(text.Transform.Position);
        // The region is 80 by 24 pixels centred on the projected point, hence the offsets of 40
        // and 12.
        Assert.True(CountNotWhite(picture, (int)label.X - 40, (int)label.Y - 12, 80, 24) > 20, "no text drawn");

        // The screenshot path draws the main camera alone through the window's graphics.
        Assert.NotNull(capture.Picture);
        Assert.Equal((270, 480), (capture.Picture!.Width, capture.Picture.Height));
        var half = camera.WorldToViewportPoint(red);
        // Viewport height counts up from the bottom while picture rows count down, hence the flip:
        // a height of 0.25 lands on row (1 - 0.25) * 480 = 360.
        Assert.True(RenderScene.Is(capture.Picture, new Vector3(half.X * 270f, (1f - half.Y) * 480f, 0f), 'r'));
    }

    [WindowFact]
    public void A_scene_brought_to_life_before_the_window_opens_is_handed_the_open_window_before_its_first_frame()
    {
        using var display = XvfbSession.EnsureDisplay(out var reason);
        Assert.True(reason == null, reason);

        // As the game does: built and begun on the loading thread, then given to the window.
        var (scene, _, _, _) = RenderScene.RedLeftBlueRight();
        var loader = new Thread(scene.Begin);
        loader.Start();
        // Joining before the host is built means `Begin` has finished, and the two threads never
        // work on the scene at the same time.
        loader.Join();

        var framesWhenOpened = new List<int>();
        var host = new WindowHost(scene, new WindowOptions { Frames = 2, Uncapped = true });
        // Set after construction because the lambda uses `host`, which its own initialiser could
        // not yet refer to.
        host.Opened = () =>
        {
            framesWhenOpened.Add(host.FramesRun);
            host.SetFullscreen(true);
        };

        Assert.Equal(0, host.Run());
        // A list holding a single 0 proves two things: the callback ran once, and no frame had run
        // by then.
        Assert.Equal(new[] { 0 }, framesWhenOpened);
        Assert.True(host.IsFullscreen);
        Assert.Equal(2, host.FramesRun);
        Assert.Equal(0, scene.FaultCount);
    }

    /// <summary>
    /// Counts pixels with at least one channel below 200, so (255, 255, 190) counts and (200, 200,
    /// 200) does not. The bounds are clamped to the image, so a region hanging over the edge counts
    /// only its inner part, and one wholly outside gives 0.
    /// </summary>
    private static int CountNotWhite(RgbImage image, int x0, int y0, int width, int height)
    {
        var count = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(image.Height, y0 + height); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(image.Width, x0 + width); x++)
            {
                var (r, g, b) = image.GetPixel(x, y);
                if (r < 200 || g < 200 || b < 200)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>Takes one capture through the scene's capture service at the end of frame 2.</summary>
    private sealed class CaptureAtFrame : Component
    {
        public RgbImage? Picture { get; private set; }

        protected internal override void OnEndOfFrame()
        {
            // `Picture` stays null if the run ends before this frame, which the test's null check
            // reports.
            if (Time.FrameCount == 2)
            {
                var camera = Scene.Rendering.MainCamera!;
                Picture = Scene.Rendering.Capture.Capture(Scene, camera, 270, 480, out var error);
                Assert.Null(error);
            }
        }
    }
}
