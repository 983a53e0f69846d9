using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Rendering;
using Relay.Window;

namespace Relay.Tests.Rendering;

/// <summary>What the window needs to draw a renderer or a text is there before a race asks for it.</summary>
public sealed class CardCopiesAheadTests
{
    private const int Rounds = 5;

    [WindowFact]
    public void A_renderer_or_caption_switched_on_bent_for_the_first_time_or_drifting_far_away_finds_its_copies_made()
    {
        using var display = XvfbSession.EnsureDisplay(out var reason);
        Assert.True(reason == null, reason);

        // Per round, what a race brings: a waiting runner switched on and bent at once, a live runner
        // bending for the first time, and something drifting far enough for its coarser copies. Each has
        // meshes of its own, so no round finds copies an earlier one made; and a caption shown for the first time.
        var (scene, _) = RenderScene.WithCamera(Vector3.Zero, Quaternion.Identity);
        var waiting = new SkinnedMeshRenderer[Rounds];
        var live = new SkinnedMeshRenderer[Rounds];
        var drifting = new Transform[Rounds];
        var captions = new SceneObject[Rounds];
        for (var k = 0; k < Rounds; k++)
        {
            var x = k - (Rounds / 2);
            waiting[k] = Skinned(scene, "Waiting " + k, new Vector3(x, 1f, 6f), active: false);
            live[k] = Skinned(scene, "Live " + k, new Vector3(x, 0f, 6f), active: true);
            var far = scene.Create("Drifting " + k);
            far.Transform.Position = new Vector3(x, -1f, 6f);
            var r = far.AddComponent<MeshRenderer>();
            r.Mesh = Meshes.Sphere(0.4f, 24, 16, "Drifting " + k);
            r.SharedMaterial = new Material("Drifting", Color.Green);
            drifting[k] = far.Transform;
            captions[k] = scene.Create("Caption " + k, null, active: false);
            captions[k].Transform.Position = new Vector3(x, 2f, 6f);
            captions[k].AddComponent<TextMesh3D>().Text = "+" + k;
        }

        using var host = WindowRounds.OpenSettled(scene);
        var least = WindowRounds.LeastBytes(host, Rounds, k =>
        {
            waiting[k].Object.SetActive(true);
            waiting[k].SetBlendShapeWeight(0, 60f);
            live[k].SetBlendShapeWeight(0, 60f);
            drifting[k].Position = new Vector3(drifting[k].Position.X, -1f, 90f);
            captions[k].SetActive(true);
        });

        Assert.Equal(0, scene.FaultCount);
        Assert.Equal(0, least);
    }

    /// <summary>A skinned sphere whose shape 0 stretches it upwards, on it and on each of its far copies.</summary>
    private static SkinnedMeshRenderer Skinned(Scene scene, string name, Vector3 at, bool active)
    {
        var mesh = Meshes.Sphere(0.4f, 24, 16, name);
        for (var m = mesh; m != null; m = m.FarDetail)
        {
            var deltas = new Vector3[m.VertexCount];
            for (var i = 0; i < deltas.Length; i++)
            {
                deltas[i] = new Vector3(0f, m.Vertices[i].Y, 0f);
            }

            m.AddBlendShape("Stretch", deltas);
        }

        var obj = scene.Create(name, null, active);
        obj.Transform.Position = at;
        var r = obj.AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = mesh;
        r.SharedMaterial = new Material(name, Color.Red);
        return r;
    }
}
