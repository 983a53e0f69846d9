/*
 * Builds the city background as an inactive object tree for the caller to switch on. A far layer
 * of tall towers with window strips moves fully with the camera, while a nearer layer of small
 * houses follows at 0.6 and slides past. Sizes and positions come from EnvironmentKit.Hash, with a
 * separate salt for each quantity, so the skyline repeats exactly on each build.
 */
using System.Numerics;
using LevelEditor;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Rendering;

namespace QuorvelGames;

/// <summary>A candy-coloured city skyline with glowing windows under a lilac dusk sky.</summary>
internal static class SkylineEnvironment
{
    public static SceneObject Build(Scene scene, Transform parent, ContentMaterials m)
    {
        var ground = ContentMaterials.Make("City Ground", "#A996D8", 0.05f);
        var root = EnvironmentKit.Root(scene, parent, "Skyline", "#D7C4FF", ground);
        Material[] walls =
        {
            ContentMaterials.Make("Tower Pink", "#F27AAE", 0.08f),
            ContentMaterials.Make("Tower Peach", "#F2A07E", 0.08f),
            ContentMaterials.Make("Tower Lilac", "#9C80F0", 0.08f),
            ContentMaterials.Make("Tower Mint", "#6CCDB6", 0.08f),
        };
        var windows = new Material("Windows", Color.FromHex("#FFF3B0"), Color.FromHex("#FFD86B"));

        var far = EnvironmentKit.Layer(scene, root.Transform, "Towers", 1f);
        for (var i = 0; i < 22; i++)
        {
            var x = -200f + (i * 19f) + (EnvironmentKit.Hash(i, 11) * 8f);
            var z = 170f + (EnvironmentKit.Hash(i, 12) * 50f);
            var w = 10f + (EnvironmentKit.Hash(i, 13) * 10f);
            var h = 22f + (EnvironmentKit.Hash(i, 14) * 55f);
            // Picks towers 3, 10 and 17, which wear the statue material, are registered as
            // colourable and carry a dome.
            var landmark = i % 7 == 3;
            // The size goes into the mesh instead of a scale, so the 1.5 corner radius is not
            // stretched on tall towers.
            var wall = Parts.Mesh(scene, far.Transform, "Tower", Meshes.RoundedBox(new Vector3(w, h, w), 1.5f, 3), landmark ? m.Statue : walls[i % walls.Length],
                new Vector3(x, EnvironmentKit.GroundY + (h * 0.5f), z));
            if (landmark)
            {
                Parts.Colourable(wall.Object, LevelObjectType.EnvironmentStatues, wall);
                // Centred on the roof line, so the upper half of the sphere shows as a dome.
                Parts.Mesh(scene, far.Transform, "Tower Dome", MeshLibrary.Sphere, m.GateGlow, new Vector3(x, EnvironmentKit.GroundY + h, z), new Vector3(w * 0.8f));
            }

            // One row fits per full 8 of height: a tower 22 high gets 2 rows, at 5 and 13. The top
            // row's centre stays at least 3 below the roof.
            for (var row = 0; row < (int)(h / 8f); row++)
            {
                // The strip lies just in front of the wall that faces the track; centred on the
                // wall's surface, it would be half buried. A width of 0.7 leaves at least 1.5 on
                // each side, enough for the rounded corners.
                Parts.Mesh(scene, far.Transform, "Window Row", MeshLibrary.Cube, windows,
                    new Vector3(x, EnvironmentKit.GroundY + 5f + (row * 8f), z - (w * 0.5f) - 0.1f), new Vector3(w * 0.7f, 1.6f, 0.2f));
            }
        }

        var near = EnvironmentKit.Layer(scene, root.Transform, "Houses", 0.6f);
        for (var i = 0; i < 24; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var x = side * (34f + (EnvironmentKit.Hash(i, 15) * 36f));
            var z = -20f + (i * 13f);
            var w = 6f + (EnvironmentKit.Hash(i, 16) * 6f);
            var h = 5f + (EnvironmentKit.Hash(i, 17) * 10f);
            // Offsets 1 and 2 into the four wall colours give each house a roof of another colour
            // than its walls.
            Parts.Mesh(scene, near.Transform, "House", Meshes.RoundedBox(new Vector3(w, h, w), 1f, 2), walls[(i + 1) % walls.Length], new Vector3(x, EnvironmentKit.GroundY + (h * 0.5f), z));
            // The cone is 4 high and centred 2 above the walls, so its base meets their top; the
            // factor 1.2 makes the eaves stick out.
            Parts.Mesh(scene, near.Transform, "Roof", MeshLibrary.Cone, walls[(i + 2) % walls.Length], new Vector3(x, EnvironmentKit.GroundY + h + 2f, z), new Vector3(w * 1.2f, 4f, w * 1.2f));
        }

        return root;
    }
}
