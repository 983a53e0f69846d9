using System.Numerics;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Rendering;
using Relay.Window;

namespace Relay.Tests.Rendering;

/// <summary>What the window leaves out: what the fog hides completely, dots too small to see, and detail too fine to see.</summary>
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
        var far = Sphere(scene, new Vector3(3f, 0f, 30f));
        var farther = Sphere(scene, new Vector3(3f, 0f, 60f));
        var balloon = scene.Create("far balloon").AddComponent<SkinnedMeshRenderer>();
        balloon.Transform.Position = new Vector3(-3f, 0f, 80f);
        balloon.SharedMesh = BalloonMesh.Create();
        balloon.SharedMaterial = new Material("Flat", Color.Green);
        balloon.SetBlendShapeWeight(1, 60f);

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

        // About 14 and 7 pixels across their radius: the half and the quarter copy. A bent balloon bends its copy.
        Assert.Same(MeshLibrary.Sphere.FarDetail, drawn.Find(d => d.Renderer == far).Mesh);
        Assert.Same(MeshLibrary.Sphere.FarDetail!.FarDetail, drawn.Find(d => d.Renderer == farther).Mesh);
        Assert.Same(balloon.SharedMesh.FarDetail, drawn.Find(d => d.Renderer == balloon).Mesh);
        Assert.True(host.Drawer.DrawCalls > 0);
    }

    private static MeshRenderer Sphere(Scene scene, Vector3 at)
    {
        var r = scene.Create("sphere").AddComponent<MeshRenderer>();
        r.Transform.Position = at;
        r.Mesh = MeshLibrary.Sphere;
        r.SharedMaterial = new Material("Flat", Color.Blue);
        return r;
    }
}
