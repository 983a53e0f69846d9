using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Particles;
using Relay.Platform.Random;
using Relay.Platform.Rendering;

namespace Relay.Window.Demo;

/// <summary>
/// Scenes made in code to look at the drawer: a short piece of track with runners, balloons, jelly
/// pickups and obstacles in the game's art direction, and a stress scene for the drawing benchmark.
/// </summary>
public static class DemoScene
{
    public const float LaneDistance = 3.6f;

    /// <summary>Builds the track piece into <paramref name="scene"/> (camera, light, fog and objects).</summary>
    public static void Build(Scene scene)
    {
        SetLight(scene);
        var cameraObject = scene.Create("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.BackgroundColor = Color.FromHex("#BFE3FF");
        cameraObject.Transform.Position = new Vector3(0f, 6.5f, -6f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.5f, 12f));

        var palette = new DemoPalette();
        var track = scene.Create("Track");
        for (var lane = -1; lane <= 1; lane++)
        {
            for (var tile = 0; tile < 10; tile++)
            {
                var t = AddRenderer(scene, track.Transform, "Platform_Flat", MeshLibrary.RoundedCube, lane == 0 ? palette.Ground : palette.GroundSide);
                t.Transform.LocalPosition = new Vector3(lane * LaneDistance, -0.3f, (tile * 5f) + 2.5f);
                t.Transform.LocalScale = new Vector3(3f, 0.6f, 4.9f);
            }
        }

        var bodyMesh = DemoLooks.Figure();
        var runners = new[] { (palette.Rival1, -1, 30f), (palette.Player, 0, 70f), (palette.Rival2, 1, 10f) };
        foreach (var (suit, lane, hips) in runners)
        {
            var runner = scene.Create(lane == 0 ? "Player" : "AI", track.Transform);
            runner.Transform.LocalPosition = new Vector3(lane * LaneDistance, 0f, 4f + (lane == 0 ? 1.5f : 0f));
            var body = runner.AddComponent<SkinnedMeshRenderer>();
            body.SharedMesh = bodyMesh;
            body.SharedMaterials = new[] { suit, palette.Skin };
            body.SetBlendShapeWeight(0, hips);
        }

        var balloonMesh = DemoLooks.Cushion();
        for (var lane = -1; lane <= 1; lane++)
        {
            var balloon = scene.Create("FakeBaloon", track.Transform);
            balloon.Transform.LocalPosition = new Vector3(lane * LaneDistance, 0f, 44f);
            balloon.Transform.LocalScale = new Vector3(0.9f);
            var skin = balloon.AddComponent<SkinnedMeshRenderer>();
            skin.SharedMesh = balloonMesh;
            skin.SharedMaterial = lane == 0 ? palette.BalloonEasy : palette.BalloonHard;
            skin.SetBlendShapeWeight(1, lane == 0 ? 50f : 0f);
        }

        for (var i = 0; i < 12; i++)
        {
            var lane = (i % 3) - 1;
            var jelly = AddRenderer(scene, track.Transform, "Collectable", MeshLibrary.RoundedCube, palette.Jelly);
            jelly.Transform.LocalPosition = new Vector3((lane * LaneDistance) + ((i % 2) * 0.6f), 0.5f, 10f + (i * 2.3f));
            jelly.Transform.LocalScale = new Vector3(0.55f);
            jelly.Transform.LocalRotation = Rotations.FromEulerDegrees(0f, i * 23f, 0f);
        }

        for (var i = 0; i < 4; i++)
        {
            var cone = AddRenderer(scene, track.Transform, "Obstacle", MeshLibrary.Cone, palette.Obstacle);
            cone.Transform.LocalPosition = new Vector3(((i % 3) - 1) * LaneDistance, 0.6f, 16f + (i * 6f));
            cone.Transform.LocalScale = new Vector3(0.9f, 1.2f, 0.9f);
            var ring = AddRenderer(scene, track.Transform, "ObstacleLine", MeshLibrary.Torus, palette.ObstaclePair);
            ring.Transform.LocalPosition = new Vector3((((i + 1) % 3) - 1) * LaneDistance, 1.1f, 19f + (i * 6f));
            ring.Transform.LocalRotation = Rotations.FromEulerDegrees(90f, 0f, 0f);
            ring.Transform.LocalScale = new Vector3(2.2f);
        }

        for (var side = -1; side <= 1; side += 2)
        {
            for (var i = 0; i < 6; i++)
            {
                var statue = AddRenderer(scene, track.Transform, "Statue", i % 2 == 0 ? MeshLibrary.Sphere : MeshLibrary.Capsule, palette.Statue);
                statue.Transform.LocalPosition = new Vector3(side * (9f + (i % 3)), 1.5f + (i % 2), 8f + (i * 9f));
                statue.Transform.LocalScale = new Vector3(2.5f + (i % 3));
            }
        }

        var caption = scene.Create("Caption", track.Transform);
        caption.Transform.LocalPosition = new Vector3(0f, 2.6f, 5.5f);
        var text = caption.AddComponent<TextMesh3D>();
        text.Text = "+1";
        text.Size = 0.6f;
        text.Color = Color.FromHex("#FFE14D");

        var confetti = scene.Create("Confetti", track.Transform);
        confetti.Transform.LocalPosition = new Vector3(0f, 3f, 14f);
        DemoLooks.Shower(confetti.AddComponent<ParticleEffect>());
        var sparkle = scene.Create("Sparkle", track.Transform);
        sparkle.Transform.LocalPosition = new Vector3(0f, 1f, 9f);
        DemoLooks.Glow(sparkle.AddComponent<ParticleEffect>(), Color.FromHex("#E2A8FF"));
        var wind = scene.Create("Wind", track.Transform);
        wind.Transform.LocalPosition = new Vector3(0f, 2f, 6f);
        DemoLooks.Streaks(wind.AddComponent<ParticleEffect>());

        DemoHud.Build(scene);
    }

    /// <summary>
    /// The drawing benchmark's scene: <paramref name="renderers"/> renderers over a few shared meshes and
    /// materials (some see-through, some skinned), <paramref name="texts"/> 3D texts, in front of one camera.
    /// </summary>
    public static void BuildStress(Scene scene, int renderers, int texts, ulong seed = 7)
    {
        SetLight(scene);
        var cameraObject = scene.Create("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Color.FromHex("#BFE3FF");
        cameraObject.Transform.Position = new Vector3(0f, 8f, -10f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 25f));

        var random = new RandomSource(seed);
        var palette = new DemoPalette();
        var meshes = new[] { MeshLibrary.RoundedCube, MeshLibrary.Sphere, MeshLibrary.Cone, MeshLibrary.Torus, MeshLibrary.Cube, MeshLibrary.Cylinder };
        var materials = new[] { palette.Ground, palette.GroundSide, palette.Jelly, palette.Obstacle, palette.ObstaclePair, palette.Statue, palette.Glass };
        var bodyMesh = DemoLooks.Figure();
        var root = scene.Create("Stress");
        for (var i = 0; i < renderers; i++)
        {
            var position = new Vector3(random.Range(-9f, 9f), random.Range(0f, 4f), random.Range(0f, 60f));
            if (i % 50 == 0)
            {
                var runner = scene.Create("Runner", root.Transform);
                runner.Transform.LocalPosition = position;
                var body = runner.AddComponent<SkinnedMeshRenderer>();
                body.SharedMesh = bodyMesh;
                body.SharedMaterials = new[] { palette.Player, palette.Skin };
                body.SetBlendShapeWeight(0, 10f + (i % 90));
                continue;
            }

            var r = AddRenderer(scene, root.Transform, "Item", meshes[i % meshes.Length], materials[i % materials.Length]);
            r.Transform.LocalPosition = position;
            r.Transform.LocalRotation = Rotations.FromEulerDegrees(0f, random.Range(0f, 360f), 0f);
            r.Transform.LocalScale = new Vector3(random.Range(0.5f, 1.5f));
        }

        for (var i = 0; i < texts; i++)
        {
            var t = scene.Create("Text", root.Transform);
            t.Transform.LocalPosition = new Vector3(random.Range(-8f, 8f), random.Range(1f, 5f), random.Range(2f, 40f));
            var text = t.AddComponent<TextMesh3D>();
            text.Text = "x" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            text.Size = 0.7f;
            text.Color = Color.FromHex("#FFFFFF");
        }
    }

    private static void SetLight(Scene scene)
    {
        var sun = scene.Create("Sun");
        sun.Transform.Rotation = Rotations.FromEulerDegrees(50f, -35f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = Color.FromHex("#FFF4E0");
        light.Intensity = 0.5f;

        var world = scene.Rendering;
        world.AmbientSkyColor = Color.FromHex("#A3B4DA");
        world.AmbientEquatorColor = Color.FromHex("#8E92AE");
        world.AmbientGroundColor = Color.FromHex("#6E6478");
        world.FogEnabled = true;
        world.FogMode = FogMode.Linear;
        world.FogColor = Color.FromHex("#D6ECFF");
        world.FogStart = 35f;
        world.FogEnd = 110f;
    }

    private static MeshRenderer AddRenderer(Scene scene, Transform parent, string name, Mesh mesh, Material material)
    {
        var obj = scene.Create(name, parent);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }
}
