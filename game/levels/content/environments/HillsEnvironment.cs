/*
 * Builds the hills background as an inactive object tree that the caller switches on. On top of
 * the sky and grass from EnvironmentKit.Root it adds a far layer with hills, a turning windmill
 * and clouds, which keeps pace with the camera, and a nearer layer of trees that follows at 0.6 of
 * its movement. Each scattered value uses EnvironmentKit.Hash with its own salt, so that position
 * and size do not vary in step and the scene is the same on each build.
 */
using System.Numerics;
using LevelEditor;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Rendering;

namespace QuorvelGames;

/// <summary>Rolling pastel hills with round trees and fat clouds under a baby-blue sky.</summary>
internal static class HillsEnvironment
{
    public static SceneObject Build(Scene scene, Transform parent, ContentMaterials m)
    {
        var grass = ContentMaterials.Make("Hills Grass", "#6CCB74", 0.05f);
        var root = EnvironmentKit.Root(scene, parent, "Hills", "#A8DCFF", grass);
        Material[] hills =
        {
            ContentMaterials.Make("Hill Mint", "#5FC27E", 0.06f),
            ContentMaterials.Make("Hill Lime", "#97CC52", 0.06f),
            ContentMaterials.Make("Hill Teal", "#3FB897", 0.06f),
        };
        var trunk = ContentMaterials.Make("Trunk", "#A8714A", 0.03f);
        Material[] leaves =
        {
            ContentMaterials.Make("Leaves Green", "#34A853", 0.08f),
            ContentMaterials.Make("Leaves Pink", "#F07AB0", 0.1f),
        };
        var cloud = new Material("Cloud", Color.FromHex("#FFFFFF"), Color.FromHex("#C9D6E8"));

        var far = EnvironmentKit.Layer(scene, root.Transform, "Far Hills", 1f);
        for (var i = 0; i < 12; i++)
        {
            // Hills stand about 34 apart but are at least 26 * 2.4 = 62 wide, so they merge into
            // one ridge without gaps.
            var x = -190f + (i * 34f) + (EnvironmentKit.Hash(i, 1) * 14f);
            var z = 150f + (EnvironmentKit.Hash(i, 2) * 70f);
            var r = 26f + (EnvironmentKit.Hash(i, 3) * 24f);
            // The centre lies at ground height, which buries the lower half and leaves a rounded
            // hill.
            Parts.Mesh(scene, far.Transform, "Hill", MeshLibrary.Sphere, hills[i % hills.Length], new Vector3(x, EnvironmentKit.GroundY, z), new Vector3(r * 2.4f, r * 1.3f, r * 1.6f));
        }

        // A landmark windmill hill whose tower takes the palette's statue colour.
        var tower = Parts.Mesh(scene, far.Transform, "Windmill", Meshes.Frustum(3f, 2f, 22f, 16), m.Statue, new Vector3(58f, 10f, 150f));
        Parts.Colourable(tower.Object, LevelObjectType.EnvironmentStatues, tower);
        // At z 146.5 the sails are 3.5 in front of the tower's axis, clear of its wall, whose
        // radius is 3 at most.
        var sails = Parts.Node(scene, far.Transform, "Windmill Sails", new Vector3(58f, 20f, 146.5f));
        var spin = Parts.Node(scene, sails.Transform, "Sails", Vector3.Zero);
        // The sails are modelled lying flat and spin about their local up axis. This quarter turn
        // about x points that axis along z, so they stand upright and turn like a wheel facing the
        // track.
        spin.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f);
        spin.AddComponent<LookSpinner>().degreesPerSecond = 25f;
        Parts.Mesh(scene, spin.Transform, "Sail", Meshes.RoundedBox(new Vector3(18f, 0.4f, 2.2f), 0.2f, 2), m.StatueTrim, Vector3.Zero);
        // The same blade with x and z swapped completes the cross.
        Parts.Mesh(scene, spin.Transform, "Sail", Meshes.RoundedBox(new Vector3(2.2f, 0.4f, 18f), 0.2f, 2), m.StatueTrim, Vector3.Zero);

        for (var i = 0; i < 7; i++)
        {
            // Clouds float at heights 42 to 60 and z 190 to 230, towards the back of the hills.
            EnvironmentKit.Cloud(scene, far.Transform, cloud, new Vector3(-120f + (i * 40f), 42f + (EnvironmentKit.Hash(i, 4) * 18f), 190f + (EnvironmentKit.Hash(i, 5) * 40f)), 7f + (EnvironmentKit.Hash(i, 6) * 5f));
        }

        var near = EnvironmentKit.Layer(scene, root.Transform, "Trees", 0.6f);
        for (var i = 0; i < 28; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var x = side * (32f + (EnvironmentKit.Hash(i, 7) * 40f));
            // Trees start 20 behind the layer's origin and reach past z 300, so some remain ahead
            // while the layer falls behind the camera.
            var z = -20f + (i * 12f) + (EnvironmentKit.Hash(i, 8) * 8f);
            var h = 4f + (EnvironmentKit.Hash(i, 9) * 4f);
            Parts.Mesh(scene, near.Transform, "Trunk", MeshLibrary.Cylinder, trunk, new Vector3(x, EnvironmentKit.GroundY + (h * 0.5f), z), new Vector3(1.1f, h, 1.1f));
            // The crown is 6.5 high and centred 2.5 above the trunk's end, so it reaches 0.75
            // below that end and covers it. Indices 0, 5, 10 and so on are pink, 6 trees of 28.
            Parts.Mesh(scene, near.Transform, "Crown", MeshLibrary.Sphere, leaves[i % 5 == 0 ? 1 : 0], new Vector3(x, EnvironmentKit.GroundY + h + 2.5f, z), new Vector3(7f, 6.5f, 7f));
        }

        return root;
    }
}
