using System.Numerics;
using Relay.Platform.MathX;
using Relay.Platform.Rendering;
using Relay.Window;

namespace Relay.Tests.Rendering;

/// <summary>What the window leaves out: what the fog hides completely, and dots too small to see.</summary>
public sealed class DrawnSetTests
{
    [WindowFact]
    public void Nothing_past_the_end_of_linear_fog_or_under_a_pixel_is_drawn_and_far_meshes_draw_their_coarse_copy()
    {
        using var display = XvfbSession.EnsureDisplay(out var reason);
        Assert.True(reason == null, reason);

        var (scene, _) = RenderScene.WithCamera(Vector3.Zero, Quaternion.Identity);
        var world = scene.Rendering;
        world.FogEnabled = true;
        world.FogMode = FogMode.Linear;
        world.FogStart = 20f;
        world.FogEnd = 100f;
        var near = RenderScene.Box(scene, new Vector3(0f, 0f, 10f), Color.Red);
        var fogged = RenderScene.Box(scene, new Vector3(0f, 0f, 90f), Color.Red);
        var hidden = RenderScene.Box(scene, new Vector3(0f, 0f, 130f), Color.Red, 20f);
        var dot = RenderScene.Box(scene, new Vector3(0f, 0f, 95f), Color.Red, 0.05f);
        var far = scene.Create("far sphere").AddComponent<MeshRenderer>();
        far.Transform.Position = new Vector3(3f, 0f, 60f);
        far.Mesh = MeshLibrary.Sphere;
        far.SharedMaterial = new Material("Flat", Color.Blue);

        using var host = new WindowHost(scene, new WindowOptions { Uncapped = true });
        Assert.True(host.Open(), string.Join("\n", scene.Log.Snapshot()));
        var drawn = new List<(Renderer Renderer, Relay.Platform.Rendering.Mesh Mesh)>();
        host.Drawer!.DrawnRecord = drawn;
        host.Step();

        var renderers = drawn.ConvertAll(d => d.Renderer);
        Assert.Contains(near, renderers);
        Assert.Contains(fogged, renderers);
        Assert.DoesNotContain(hidden, renderers);
        Assert.DoesNotContain(dot, renderers);
        Assert.Same(MeshLibrary.Sphere.FarDetail, drawn.Find(d => d.Renderer == far).Mesh);
    }
}
