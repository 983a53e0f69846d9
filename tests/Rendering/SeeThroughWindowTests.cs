using System.Numerics;
using Relay.Platform;
using Relay.Window;

namespace Relay.Tests.Rendering;

public sealed class SeeThroughWindowTests
{
    [WindowFact]
    public void See_through_boxes_blend_over_what_is_behind_them_far_ones_first()
    {
        using var display = XvfbSession.EnsureDisplay(out var reason);
        Assert.True(reason == null, reason);

        var (scene, camera) = RenderScene.WithCamera(Vector3.Zero, Quaternion.Identity);
        var halfBlue = Color.Blue.WithAlpha(0.5f);
        var halfGreen = Color.Green.WithAlpha(0.5f);

        // Left: over a solid box behind it. Middle: two see-through boxes, the near one made first, so the
        // drawing order has to come from the sort. Right: behind a solid box, so hidden by the depth test.
        var left = new Vector3(-2f, 0f, 8f);
        var middle = new Vector3(0f, 0f, 8f);
        var right = new Vector3(2f, 0f, 8f);
        var behind = new Vector3(0f, 0f, 4f);
        RenderScene.Box(scene, left, halfBlue);
        RenderScene.Box(scene, left + behind, Color.Red, 1.6f);
        RenderScene.Box(scene, middle, halfBlue);
        RenderScene.Box(scene, middle + behind, halfGreen, 2f);
        RenderScene.Box(scene, right + behind, halfBlue, 1.6f);
        RenderScene.Box(scene, right, Color.Red);

        using var host = new WindowHost(scene, new WindowOptions { Uncapped = true });
        Assert.True(host.Open(), string.Join("\n", scene.Log.Snapshot()));
        host.Step();
        host.Step();
        Assert.Equal(0, scene.FaultCount);
        var picture = SceneDrawer.ReadPixels(host.Drawer!.Picture);
        var shown = WindowHost.ReadShownFrame();
        Assert.Equal((picture.Width, picture.Height), (shown.Width, shown.Height));

        var cases = new (string What, Vector3 At, (int R, int G, int B) Expected)[]
        {
            ("half blue over red", left, (128, 0, 128)),
            ("half blue over half green over white", middle, (64, 128, 191)),
            ("half green over white, beside the blue box", new Vector3(0f, 0.87f, 11f), (128, 255, 128)),
            ("half blue behind red", right, (255, 0, 0)),
        };
        foreach (var (what, at, expected) in cases)
        {
            var p = camera.WorldToScreenPoint(at);
            var drawn = picture.GetPixel((int)p.X, (int)p.Y);
            Assert.True(
                Math.Abs(drawn.R - expected.R) <= 12 && Math.Abs(drawn.G - expected.G) <= 12 && Math.Abs(drawn.B - expected.B) <= 12,
                $"{what}: expected {expected}, drawn {drawn}");

            // The window shows the picture as it is: its alpha, below one where see-through things were
            // blended, must not let the window's own background through.
            Assert.Equal(drawn, shown.GetPixel((int)p.X, (int)p.Y));
        }
    }
}
