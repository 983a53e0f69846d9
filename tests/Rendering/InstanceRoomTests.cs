using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Particles;
using Relay.Platform.Rendering;
using Relay.Window;

namespace Relay.Tests.Rendering;

/// <summary>
/// The window's instance buffers hold every copy of a mesh the scene has, so a frame that shows more of
/// them than any frame before (a level build, when the cleared level is still drawn beside the new one)
/// grows nothing.
/// </summary>
public sealed class InstanceRoomTests
{
    private const int Rounds = 4;
    private const int Copies = 40;

    [WindowFact]
    public void A_frame_showing_every_pooled_copy_of_a_mesh_for_the_first_time_allocates_nothing()
    {
        using var display = XvfbSession.EnsureDisplay(out var reason);
        Assert.True(reason == null, reason);

        // A pool per round, each of a mesh of its own, so no round finds room an earlier one made; a few
        // copies of each live from the start (a race), the rest made ahead switched off.
        var (scene, _) = RenderScene.WithCamera(new Vector3(0f, 0f, -10f), Quaternion.Identity);
        var pools = new SceneObject[Rounds][];
        for (var k = 0; k < Rounds; k++)
        {
            var mesh = Meshes.Box(new Vector3(0.2f), "Pooled " + k);
            var material = new Material("Pooled " + k, Color.Blue);
            pools[k] = new SceneObject[Copies];
            for (var c = 0; c < Copies; c++)
            {
                var copy = scene.Create("Copy " + k + "." + c, null, active: c < 4);
                copy.Transform.Position = new Vector3(((c % 8) - 3.5f) * 0.5f, (c / 8) - 2f + (k * 0.1f), 0f);
                var r = copy.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.SharedMaterial = material;
                pools[k][c] = copy;
            }
        }

        using var host = WindowRounds.OpenSettled(scene);
        var least = WindowRounds.LeastBytes(host, Rounds, k =>
        {
            for (var c = 0; c < Copies; c++)
            {
                pools[k][c].SetActive(true);
            }
        });

        Assert.Equal(0, scene.FaultCount);
        Assert.Equal(Copies * Rounds, host.Drawer!.DrawnRenderers);
        Assert.Equal(0, least);
    }

    [WindowFact]
    public void Renderers_destroyed_or_given_another_mesh_are_counted_out_so_rebuilt_levels_do_not_pile_up_room()
    {
        using var display = XvfbSession.EnsureDisplay(out var reason);
        Assert.True(reason == null, reason);
        // The window only for its graphics context: the renderers live in a scene of their own, which
        // only the cache under test draws.
        var (windowScene, _) = RenderScene.WithCamera(Vector3.Zero, Quaternion.Identity);
        using var host = new WindowHost(windowScene, new WindowOptions { Uncapped = true });
        Assert.True(host.Open(), string.Join("\n", windowScene.Log.Snapshot()));
        var scene = new Scene();
        scene.Begin();

        var near = Meshes.Box(new Vector3(0.2f), "Rebuilt");
        var far = Meshes.Box(new Vector3(0.2f), "Rebuilt far");
        near.FarDetail = far;
        var other = Meshes.Box(new Vector3(0.3f), "Other");
        using var cache = new GpuMeshCache();

        // Levels built from fresh objects, each build beside the one it clears, then the old one destroyed.
        var frame = 0;
        var level = new List<MeshRenderer>();
        for (var build = 0; build < 10; build++)
        {
            var next = new List<MeshRenderer>();
            for (var c = 0; c < 5; c++)
            {
                var r = scene.Create("Rebuilt " + build + "." + c).AddComponent<MeshRenderer>();
                r.Mesh = near;
                cache.Prepare(r);
                next.Add(r);
            }

            foreach (var r in level)
            {
                scene.Destroy(r.Object);
            }

            scene.RunFrame(1f / 60f);
            frame += 60;
            cache.Sweep(frame);
            level = next;
        }

        Assert.Equal(5, cache.For(near).Renderers);
        Assert.Equal(5, cache.For(far).Renderers);

        level[0].Mesh = other;
        cache.Prepare(level[0]);
        Assert.Equal((4, 4, 1), (cache.For(near).Renderers, cache.For(far).Renderers, cache.For(other).Renderers));
    }

    [WindowFact]
    public void A_burst_from_pooled_effects_switched_on_for_the_first_time_allocates_nothing()
    {
        using var display = XvfbSession.EnsureDisplay(out var reason);
        Assert.True(reason == null, reason);

        // Confetti made ahead and switched off, a few effects a round: each round's burst is more particles
        // than the window has drawn before.
        var (scene, _) = RenderScene.WithCamera(new Vector3(0f, 0f, -10f), Quaternion.Identity);
        var pools = new ParticleEffect[Rounds][];
        for (var k = 0; k < Rounds; k++)
        {
            pools[k] = new ParticleEffect[3];
            for (var c = 0; c < pools[k].Length; c++)
            {
                var effect = scene.Create("Confetti " + k + "." + c, null, active: false).AddComponent<ParticleEffect>();
                effect.PlayOnCreation = false;
                effect.Look = ParticleLook.Square;
                effect.MaxParticles = 200;
                effect.Reserve();
                pools[k][c] = effect;
            }
        }

        using var host = WindowRounds.OpenSettled(scene);
        var least = WindowRounds.LeastBytes(host, Rounds, k =>
        {
            foreach (var effect in pools[k])
            {
                effect.Object.SetActive(true);
                effect.Emit(effect.MaxParticles);
            }
        });

        Assert.Equal(0, scene.FaultCount);
        Assert.True(host.Drawer!.DrawnParticles >= 600, host.Drawer.DrawnParticles.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(0, least);
    }
}
