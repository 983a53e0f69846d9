/*
 * Builds the beach background once, as a tree of objects under the given parent.
 * EnvironmentKit.Root supplies the sky colour and the sand, and two layers are added: sea, sun and
 * islands with follow 1, which keep their distance to the camera, and palms and umbrellas with
 * follow 0.6, which drift past. Scattered positions come from EnvironmentKit.Hash, so each build
 * gives the same beach.
 */
using System.Numerics;
using LevelEditor;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Rendering;

namespace QuorvelGames;

/// <summary>A sunny beach: sand, a glittering sea at the end of the track, palms, umbrellas and a big low sun.</summary>
internal static class BeachEnvironment
{
    /// <summary>
    /// The returned root is still inactive, because EnvironmentKit.Root creates it so; the beach
    /// shows once the root is switched on.
    /// </summary>
    public static SceneObject Build(Scene scene, Transform parent, ContentMaterials m)
    {
        var sand = ContentMaterials.Make("Sand", "#F2CC80", 0.06f);
        var root = EnvironmentKit.Root(scene, parent, "Beach", "#9FE4FF", sand);
        var sea = new Material("Sea", Color.FromHex("#46C6F0"), Color.FromHex("#0E4F6B"));
        var foam = ContentMaterials.Make("Foam", "#FFFFFF", 0.2f);
        var sun = new Material("Sun", Color.FromHex("#FFE07A"), Color.FromHex("#FFB347")) { Unlit = true };
        var trunk = ContentMaterials.Make("Palm Trunk", "#C0844A", 0.04f);
        var leaf = ContentMaterials.Make("Palm Leaf", "#2EB866", 0.08f);
        Material[] canopies =
        {
            ContentMaterials.Make("Umbrella Coral", "#FF6F8E", 0.1f),
            ContentMaterials.Make("Umbrella Sky", "#4D9DFF", 0.1f),
            ContentMaterials.Make("Umbrella Sun", "#FFC83D", 0.1f),
        };

        var far = EnvironmentKit.Layer(scene, root.Transform, "Sea", 1f);
        // Lying 0.15 above the sand keeps the two planes from flickering through each other. A
        // depth of 400 around z 330 puts the near edge at 130.
        Parts.Mesh(scene, far.Transform, "Sea Look", MeshLibrary.Plane, sea, new Vector3(0f, EnvironmentKit.GroundY + 0.15f, 330f), new Vector3(900f, 1f, 400f));
        // The strip spans z 129.5 to 132.5 and so hides the sea's edge at 130; its top, 0.2 above
        // the sand, is slightly higher than the water.
        Parts.Mesh(scene, far.Transform, "Shore", MeshLibrary.Cube, foam, new Vector3(0f, EnvironmentKit.GroundY + 0.1f, 131f), new Vector3(900f, 0.2f, 3f));
        Parts.Mesh(scene, far.Transform, "Sun", MeshLibrary.Disc, sun, new Vector3(-40f, 36f, 220f), new Vector3(44f, 44f, 1f));
        for (var i = 0; i < 5; i++)
        {
            var x = -150f + (i * 75f) + (EnvironmentKit.Hash(i, 21) * 20f);
            // Centred at ground height, so only the upper half shows as a dome. The middle island,
            // at x 0 to 20, takes the statue material and is registered as colourable.
            var island = Parts.Mesh(scene, far.Transform, "Island", MeshLibrary.Sphere, i == 2 ? m.Statue : leaf, new Vector3(x, EnvironmentKit.GroundY, 240f + (EnvironmentKit.Hash(i, 22) * 40f)), new Vector3(40f, 14f, 22f));
            if (i == 2)
            {
                Parts.Colourable(island.Object, LevelObjectType.EnvironmentStatues, island);
            }
        }

        // When the camera advances 10, this layer advances 6, so the palms fall back by 4.
        var near = EnvironmentKit.Layer(scene, root.Transform, "Palms", 0.6f);
        for (var i = 0; i < 22; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            // The offset of 30 to 66 on alternating sides keeps the middle free for the track.
            var x = side * (30f + (EnvironmentKit.Hash(i, 23) * 36f));
            var z = -20f + (i * 11f);
            // Every third place, starting at index 2, gets an umbrella: 7 of the 22, leaving 15
            // palms.
            if (i % 3 == 2)
            {
                Umbrella(scene, near.Transform, canopies[i % canopies.Length], m.SignPost, new Vector3(x, EnvironmentKit.GroundY, z));
                continue;
            }

            Palm(scene, near.Transform, trunk, leaf, new Vector3(x, EnvironmentKit.GroundY, z), side);
        }

        return root;
    }

    private static void Palm(Scene scene, Transform parent, Material trunk, Material leaf, Vector3 at, float side)
    {
        var palm = Parts.Node(scene, parent, "Palm", at);
        var lean = -side * 6f;
        var top = Vector3.Zero;
        for (var s = 0; s < 4; s++)
        {
            // The sideways shift grows with the square of s, which curves the trunk towards the
            // track: 0, 0.18, 0.72, then 1.62. Rings 2.7 long at steps of 2.6 overlap slightly, so
            // no gaps show.
            top = new Vector3(side * -0.6f * s * s * 0.3f, 2.2f + (s * 2.6f), 0f);
            Parts.Mesh(scene, palm.Transform, "Trunk Ring", MeshLibrary.Cylinder, trunk, top, new Vector3(1.3f - (s * 0.12f), 2.7f, 1.3f - (s * 0.12f)), new Vector3(0f, 0f, lean));
        }

        // After the loop, top is the centre of the last ring, at height 10, which puts the crown
        // at 11.6.
        var crown = top + new Vector3(0f, 1.6f, 0f);
        for (var k = 0; k < 6; k++)
        {
            var yaw = k * 60f;
            var dir = new Vector3(MathF.Cos(yaw * MathF.PI / 180f), 0f, MathF.Sin(yaw * MathF.PI / 180f));
            // The yaw is negated because a positive turn about y swings x towards negative z,
            // while dir swings towards positive z. The leaf's long side thus points outwards, and
            // the -14 degrees let its tip droop.
            Parts.Mesh(scene, palm.Transform, "Leaf", MeshLibrary.Sphere, leaf, crown + (dir * 2.4f) - new Vector3(0f, 0.5f, 0f), new Vector3(4.6f, 0.5f, 1.4f), new Vector3(0f, -yaw, -14f));
        }
    }

    private static void Umbrella(Scene scene, Transform parent, Material canopy, Material pole, Vector3 at)
    {
        var umbrella = Parts.Node(scene, parent, "Umbrella", at);
        Parts.Mesh(scene, umbrella.Transform, "Pole", MeshLibrary.Cylinder, pole, new Vector3(0f, 2.5f, 0f), new Vector3(0.3f, 5f, 0.3f));
        // The canopy spans heights 4.5 to 6.3, so the pole's end at 5 is hidden inside it.
        Parts.Mesh(scene, umbrella.Transform, "Canopy", MeshLibrary.Cone, canopy, new Vector3(0f, 5.4f, 0f), new Vector3(7f, 1.8f, 7f));
    }
}
