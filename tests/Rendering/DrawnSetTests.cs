/*
 * Opens a real window over small scenes and checks which renderers a frame draws and which copy of
 * each mesh it uses. Each test places objects in front of a camera at the origin, opens a
 * WindowHost, hands its Drawer a list through DrawnRecord and steps one frame; the assertions then
 * read the renderer and mesh pairs in that list. The list has to be in place before the Step whose
 * draws it should hold. Sizes are judged as pixels across an object's radius, scaled down by the
 * share the fog leaves visible.
 */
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
        // Linear fog leaves (100 - z) / 80 of an object's colour visible between these two
        // distances: 1/8 at z = 90, 1/16 at z = 95 and nothing from 100 on.
        world.FogStart = 20f;
        world.FogEnd = 100f;
        var near = RenderScene.Box(scene, new Vector3(0f, 0f, 10f), Color.Red);
        var fogged = RenderScene.Box(scene, new Vector3(0f, 0f, 90f), Color.Red);
        var hidden = RenderScene.Box(scene, new Vector3(0f, 0f, 130f), Color.Red, 20f);
        var dot = RenderScene.Box(scene, new Vector3(0f, 0f, 95f), Color.Red, 0.05f);

        // Nearly four pixels across its radius, under one once the fog has faded it to a thirtieth.
        var faded = RenderScene.Box(scene, new Vector3(0f, 0f, 98f), Color.Red, 0.5f);
        var far = Sphere(scene, new Vector3(3f, 0f, 30f));
        var farther = Sphere(scene, new Vector3(3f, 0f, 45f));
        var balloon = scene.Create("far balloon").AddComponent<SkinnedMeshRenderer>();
        balloon.Transform.Position = new Vector3(-3f, 0f, 50f);
        balloon.SharedMesh = BalloonMesh.Create();
        balloon.SharedMaterial = new Material("Flat", Color.Green);
        balloon.SetBlendShapeWeight(1, 60f);

        using var host = new WindowHost(scene, new WindowOptions { Uncapped = true });
        Assert.True(host.Open(), string.Join("\n", scene.Log.Snapshot()));
        var drawn = new List<(Renderer Renderer, Relay.Platform.Rendering.Mesh Mesh)>();
        // The drawer fills this list while it draws, so it is attached before the Step below.
        host.Drawer!.DrawnRecord = drawn;
        host.Step();

        var renderers = drawn.ConvertAll(d => d.Renderer);
        Assert.Contains(near, renderers);
        Assert.Contains(fogged, renderers);
        Assert.DoesNotContain(hidden, renderers);
        Assert.DoesNotContain(dot, renderers);
        Assert.DoesNotContain(faded, renderers);

        // About 14 and 9 pixels across their radius, less in the fog (12 and 6): the half and the quarter copy.
        // A bent balloon bends its copy.
        Assert.Same(MeshLibrary.Sphere.FarDetail, drawn.Find(d => d.Renderer == far).Mesh);
        // The fog leaves 55/80 of this sphere at z = 45, so 9 pixels count as about 6. Find
        // returns a pair of nulls for a renderer that was not drawn, so these checks also fail
        // when the object is missing.
        Assert.Same(MeshLibrary.Sphere.FarDetail!.FarDetail, drawn.Find(d => d.Renderer == farther).Mesh);
        Assert.Same(balloon.SharedMesh.FarDetail, drawn.Find(d => d.Renderer == balloon).Mesh);
        Assert.True(host.Drawer.DrawCalls > 0);
    }

    [WindowFact]
    public void Fog_hands_a_mesh_to_its_coarse_copy_sooner_and_a_tile_hands_over_at_its_own_size()
    {
        using var display = XvfbSession.EnsureDisplay(out var reason);
        Assert.True(reason == null, reason);

        var (scene, _) = RenderScene.WithCamera(Vector3.Zero, Quaternion.Identity);
        var world = scene.Rendering;
        // Only the mode and range are set here. The first frame below is the one without fog, and
        // switching FogEnabled on later is the sole change between the two frames.
        world.FogMode = FogMode.Linear;
        world.FogStart = 0f;
        world.FogEnd = 100f;

        // About 23 pixels across its radius: in full; in the fog it is faded to four fifths, under 20.
        var sphere = Sphere(scene, new Vector3(2f, 0f, 18f));

        // A tile and a sphere as large, about 34 pixels across their radius.
        var tile = scene.Create("tile").AddComponent<MeshRenderer>();
        tile.Transform.Position = new Vector3(-2f, 0f, 80f);
        tile.Mesh = ContentMeshes.Tile;
        tile.SharedMaterials = [new Material("Top", Color.Green), new Material("Base", Color.Blue)];
        // The library sphere has a radius of 0.5, so a scale of twice the tile's bounding radius
        // gives both the same radius at the same depth.
        var ball = Sphere(scene, new Vector3(6f, 0f, 80f), ContentMeshes.Tile.BoundsRadius * 2f);

        using var host = new WindowHost(scene, new WindowOptions { Uncapped = true });
        Assert.True(host.Open(), string.Join("\n", scene.Log.Snapshot()));
        var drawn = new List<(Renderer Renderer, Relay.Platform.Rendering.Mesh Mesh)>();
        host.Drawer!.DrawnRecord = drawn;
        host.Step();
        Assert.Same(MeshLibrary.Sphere, drawn.Find(d => d.Renderer == sphere).Mesh);
        Assert.Same(MeshLibrary.Sphere, drawn.Find(d => d.Renderer == ball).Mesh);
        // The ball of the same size is still drawn in full, so the hand-over size belongs to the
        // mesh and is not one limit for all.
        Assert.Same(ContentMeshes.Tile.FarDetail, drawn.Find(d => d.Renderer == tile).Mesh);

        world.FogEnabled = true;
        // Find returns the first match, so entries left from the first frame would hide the ones
        // drawn in fog.
        drawn.Clear();
        host.Step();
        Assert.Same(MeshLibrary.Sphere.FarDetail, drawn.Find(d => d.Renderer == sphere).Mesh);
    }

    /// <summary>
    /// The size is the sphere's diameter, because it scales a mesh of radius 0.5.
    /// </summary>
    private static MeshRenderer Sphere(Scene scene, Vector3 at, float size = 1f)
    {
        var r = scene.Create("sphere").AddComponent<MeshRenderer>();
        r.Transform.Position = at;
        r.Transform.LocalScale = new Vector3(size);
        r.Mesh = MeshLibrary.Sphere;
        r.SharedMaterial = new Material("Flat", Color.Blue);
        return r;
    }
}
