/*
 * Fills a scene with a chosen number of renderers and texts to load the drawer. BuildStress sets
 * light and fog, places the camera, then scatters items from a seeded random source, so the same
 * arguments give the same layout. Meshes and materials are shared among the items, and every
 * fiftieth is a skinned figure made by Figure. The order of random draws is part of the result:
 * adding or moving one shifts everything placed after it.
 */
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Random;
using Relay.Platform.Rendering;

namespace Relay.Window.Demo;

/// <summary>A scene made in code to measure the drawer: many plain and skinned renderers and 3D texts.</summary>
public static class DemoScene
{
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
        // Must follow the position, since the direction is worked out from where the camera
        // stands.
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 25f));

        var random = new RandomSource(seed);
        var palette = new DemoPalette();
        var meshes = new[] { MeshLibrary.RoundedCube, MeshLibrary.Sphere, MeshLibrary.Cone, MeshLibrary.Torus, MeshLibrary.Cube, MeshLibrary.Cylinder };
        var materials = new[] { palette.Ground, palette.GroundSide, palette.Jelly, palette.Obstacle, palette.ObstaclePair, palette.Statue, palette.Glass };
        var bodyMesh = Figure();
        var root = scene.Create("Stress");
        for (var i = 0; i < renderers; i++)
        {
            var position = new Vector3(random.Range(-9f, 9f), random.Range(0f, 4f), random.Range(0f, 60f));
            // Items 0, 50, 100 and so on become skinned figures, so 200 renderers include 4. They
            // take only the three position draws and skip the rotation and scale below.
            if (i % 50 == 0)
            {
                var runner = scene.Create("Runner", root.Transform);
                runner.Transform.LocalPosition = position;
                var body = runner.AddComponent<SkinnedMeshRenderer>();
                body.SharedMesh = bodyMesh;
                // The order matches the mesh's sub-meshes: body first, then head.
                body.SharedMaterials = new[] { palette.Player, palette.Skin };
                // Varies the widening between figures: item 0 gets 10, item 50 gets 60 and item
                // 100 gets 20.
                body.SetBlendShapeWeight(0, 10f + (i % 90));
                continue;
            }

            // With 6 meshes and 7 materials, which share no factor, the pairs repeat only after 42
            // items, so all combinations turn up.
            var r = AddRenderer(scene, root.Transform, "Item", meshes[i % meshes.Length], materials[i % materials.Length]);
            r.Transform.LocalPosition = position;
            r.Transform.LocalRotation = Rotations.FromEulerDegrees(0f, random.Range(0f, 360f), 0f);
            // One draw sets all three axes, so items keep their proportions.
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

    /// <summary>A figure about 1.85 tall on the origin: sub-mesh 0 the body, 1 the head; shape 0 widens the lower body.</summary>
    private static Mesh Figure()
    {
        var b = new MeshBuilder();
        Meshes.AddCapsule(b, new Vector3(0f, 0.7f, 0f), new Vector3(0.3f, 0f, 0.25f), 1.4f, 16, 5);
        // Closes the body, so that the head lands in a second sub-mesh with its own material.
        b.EndSubMesh();
        Meshes.AddEllipsoid(b, new Vector3(0f, 1.6f, 0f), new Vector3(0.25f), 16, 12);
        var mesh = b.Build("DemoFigure");
        var wide = new Vector3[mesh.VertexCount];
        for (var i = 0; i < wide.Length; i++)
        {
            var p = mesh.Vertices[i];
            // Offsets grow towards the feet: at height 0.7 a vertex moves out by half its x and z,
            // at 0.2 by all of it. From 1.2 up nothing moves, so the head, which starts at 1.35,
            // keeps its shape.
            wide[i] = p.Y < 1.2f ? new Vector3(p.X, 0f, p.Z) * (1.2f - p.Y) : Vector3.Zero;
        }

        mesh.AddBlendShape("Wide", wide);
        return mesh;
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
        // Fog thickens evenly from 35 to 110 units. The farthest items, about 70 from the camera,
        // are a little under half fogged: (70 - 35) / 75 is 0.47.
        world.FogEnabled = true;
        world.FogMode = FogMode.Linear;
        world.FogColor = Color.FromHex("#D6ECFF");
        world.FogStart = 35f;
        world.FogEnd = 110f;
    }

    /// <summary>
    /// Assigns the mesh and material it is given, without making new ones, and leaves the transform
    /// to the caller.
    /// </summary>
    private static MeshRenderer AddRenderer(Scene scene, Transform parent, string name, Mesh mesh, Material material)
    {
        var obj = scene.Create(name, parent);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }
}
