using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Rendering;
using Relay.Window;

namespace Relay.Tests.Rendering;

/// <summary>See-through surfaces in both renderers: blended over what is behind them, far ones first, hidden behind solid ones.</summary>
public sealed class SeeThroughTests
{
    [Fact]
    public void The_software_capture_blends_see_through_boxes()
    {
        var (scene, camera, cases) = Build();
        var picture = new SoftwareScreenCapture().Capture(scene, camera, 540, 960, out var error);

        Assert.Null(error);
        Check(picture!, camera, cases);
    }

    [WindowFact]
    public void The_window_drawing_straight_into_its_back_buffer_blends_see_through_boxes()
    {
        using var display = XvfbSession.EnsureDisplay(out var reason);
        Assert.True(reason == null, reason);

        var (scene, camera, cases) = Build();
        using var host = new WindowHost(scene, new WindowOptions { Uncapped = true });
        Assert.True(host.Open(), string.Join("\n", scene.Log.Snapshot()));
        host.Step();
        host.Step();
        Assert.Equal(0, scene.FaultCount);
        Assert.True(host.Drawer!.ToScreen, "a window of the picture's size takes the frame directly");
        Assert.False(host.Drawer.HasPicture);
        Check(WindowHost.ReadShownFrame(), camera, cases);
    }

    [WindowFact]
    public void The_window_blends_see_through_boxes_and_shows_them_as_drawn()
    {
        using var display = XvfbSession.EnsureDisplay(out var reason);
        Assert.True(reason == null, reason);

        var (scene, camera, cases) = Build();
        using var host = new WindowHost(scene, new WindowOptions { Uncapped = true });
        Assert.True(host.Open(), string.Join("\n", scene.Log.Snapshot()));
        host.Drawer!.KeepPicture = true;
        host.Step();
        host.Step();
        Assert.Equal(0, scene.FaultCount);
        var picture = SceneDrawer.ReadPixels(host.Drawer!.Picture);
        Check(picture, camera, cases);

        // The window shows the picture as it is: its alpha, below one where see-through things were
        // blended, must not let the window's own background through.
        var shown = WindowHost.ReadShownFrame();
        Assert.Equal((picture.Width, picture.Height), (shown.Width, shown.Height));
        foreach (var (what, at, _) in cases)
        {
            var p = camera.WorldToScreenPoint(at);
            Assert.True(picture.GetPixel((int)p.X, (int)p.Y) == shown.GetPixel((int)p.X, (int)p.Y), what + ": the window shows another colour");
        }
    }

    /// <summary>
    /// Left: half blue over a solid red box behind it. Middle: half blue in front of half green, the near one
    /// made first so the order has to come from the sort. Right: half blue behind a solid red box.
    /// </summary>
    private static (Scene Scene, Camera Camera, (string What, Vector3 At, (int R, int G, int B) Expected)[] Cases) Build()
    {
        var (scene, camera) = RenderScene.WithCamera(Vector3.Zero, Quaternion.Identity);
        var halfBlue = Color.Blue.WithAlpha(0.5f);
        var left = new Vector3(-2f, 0f, 8f);
        var middle = new Vector3(0f, 0f, 8f);
        var right = new Vector3(2f, 0f, 8f);
        var behind = new Vector3(0f, 0f, 4f);
        RenderScene.Box(scene, left, halfBlue);
        RenderScene.Box(scene, left + behind, Color.Red, 1.6f);
        RenderScene.Box(scene, middle, halfBlue);
        RenderScene.Box(scene, middle + behind, Color.Green.WithAlpha(0.5f), 2f);
        RenderScene.Box(scene, right + behind, halfBlue, 1.6f);
        RenderScene.Box(scene, right, Color.Red);

        return (scene, camera, new[]
        {
            ("half blue over red", left, (128, 0, 128)),
            ("half blue over half green over white", middle, (64, 128, 191)),
            ("half green over white, beside the blue box", new Vector3(0f, 0.87f, 11f), (128, 255, 128)),
            ("half blue behind red", right, (255, 0, 0)),
        });
    }

    private static void Check(RgbImage picture, Camera camera, (string What, Vector3 At, (int R, int G, int B) Expected)[] cases)
    {
        foreach (var (what, at, expected) in cases)
        {
            var p = camera.WorldToScreenPoint(at);
            var drawn = picture.GetPixel((int)p.X, (int)p.Y);
            Assert.True(
                Math.Abs(drawn.R - expected.R) <= 12 && Math.Abs(drawn.G - expected.G) <= 12 && Math.Abs(drawn.B - expected.B) <= 12,
                $"{what}: expected {expected}, drawn {drawn}");
        }
    }
}
