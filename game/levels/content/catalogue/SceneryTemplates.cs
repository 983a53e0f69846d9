/*
 * Builds templates for trackside decoration out of simple meshes, keeping no state between calls.
 * Each public method creates a template object in the scene, hangs its parts on the root's
 * transform, passes one main part to Parts.Colourable under a LevelObjectType and returns the
 * root. Materials come from the caller's ContentMaterials. The balloon statue goes further: every
 * balloon also carries a MaterialPaletteSelection filled by Sets, and UpTowards aims its strings.
 */
using System.Numerics;
using LevelEditor;
using Relay.Platform.Core;
using Relay.Platform.Rendering;

namespace QuorvelGames;

/// <summary>Decoration placed beside the track: big toy statues (palette entry 2) and soft fog banks (entry 3).</summary>
internal static class SceneryTemplates
{
    /// <summary>
    /// The duck looks towards negative z: beak, eyes and head lie at lower z than the body, the
    /// tail at higher z. Parts that are moved must keep that order.
    /// </summary>
    public static SceneObject Duck(Scene scene, ContentMaterials m)
    {
        var root = scene.CreateTemplate("DuckStatue");
        var t = root.Transform;
        Pedestal(scene, t, m, 4.2f);
        var body = Parts.Mesh(scene, t, "Duck Body", MeshLibrary.Sphere, m.Statue, new Vector3(0f, 2.1f, 0.4f), new Vector3(3.2f, 2.3f, 3.9f));
        Parts.Colourable(body.Object, LevelObjectType.EnvironmentStatues, body);
        Parts.Mesh(scene, t, "Duck Head", MeshLibrary.Sphere, m.Statue, new Vector3(0f, 4f, -0.9f), new Vector3(2f));
        Parts.Mesh(scene, t, "Duck Tail", MeshLibrary.Sphere, m.Statue, new Vector3(0f, 2.9f, 2.2f), new Vector3(0.9f, 1.1f, 0.9f));
        Parts.Mesh(scene, t, "Duck Beak", MeshLibrary.Sphere, m.Beak, new Vector3(0f, 3.8f, -1.95f), new Vector3(1f, 0.4f, 0.9f));
        Parts.Mesh(scene, t, "Duck Eye L", MeshLibrary.Sphere, m.Eye, new Vector3(-0.55f, 4.35f, -1.65f), new Vector3(0.28f));
        Parts.Mesh(scene, t, "Duck Eye R", MeshLibrary.Sphere, m.Eye, new Vector3(0.55f, 4.35f, -1.65f), new Vector3(0.28f));
        return root;
    }

    public static SceneObject Donut(Scene scene, ContentMaterials m)
    {
        var root = scene.CreateTemplate("DonutStatue");
        var t = root.Transform;
        Pedestal(scene, t, m, 2.6f);
        // The 90 degree turn about x stands the ring upright. Its lowest point, 3.1 - 1.5 - 0.75 =
        // 0.85, just clears the pedestal's top at 0.8.
        var dough = Parts.Mesh(scene, t, "Donut", Meshes.Torus(1.5f, 0.75f, 28, 14), m.Statue, new Vector3(0f, 3.1f, 0f), null, new Vector3(90f, 0f, 0f));
        Parts.Colourable(dough.Object, LevelObjectType.EnvironmentStatues, dough);
        // A thinner tube moved 0.22 towards negative z shows on that face alone: it reaches 0.22 +
        // 0.6 = 0.82 there against the dough's 0.75, but only 0.38 at the back, inside the dough.
        Parts.Mesh(scene, t, "Frosting", Meshes.Torus(1.5f, 0.6f, 28, 14), m.Frosting, new Vector3(0f, 3.1f, -0.22f), null, new Vector3(90f, 0f, 0f));
        return root;
    }

    public static SceneObject BalloonBunch(Scene scene, ContentMaterials m)
    {
        var root = scene.CreateTemplate("BalloonStatue");
        var t = root.Transform;
        var weight = Parts.Mesh(scene, t, "Bunch Weight", Meshes.RoundedBox(new Vector3(1.4f, 0.9f, 1.4f), 0.3f, 3), m.Statue, new Vector3(0f, 0.45f, 0f));
        Parts.Colourable(weight.Object, LevelObjectType.EnvironmentStatues, weight);
        Vector3[] tops = { new(-1.2f, 5.2f, 0.3f), new(1.1f, 5.6f, -0.2f), new(0f, 6.6f, 0.2f), new(-0.4f, 4.5f, -0.9f), new(0.8f, 4.3f, 0.9f) };
        for (var i = 0; i < tops.Length; i++)
        {
            var top = tops[i];
            // Strings start at the weight's top, y 0.9. For the end (0, 6.6, 0.2) the middle is
            // (0, 3.75, 0.1) and the length about 5.7, which becomes the cylinder's y scale.
            var mid = (top + new Vector3(0f, 0.9f, 0f)) * 0.5f;
            var along = top - new Vector3(0f, 0.9f, 0f);
            var line = Parts.Mesh(scene, t, "Bunch String", MeshLibrary.Cylinder, m.String, mid, new Vector3(0.04f, along.Length(), 0.04f));
            line.Transform.LocalRotation = UpTowards(Vector3.Normalize(along));
            // The remainder repeats the sets when there are fewer than five; BunchSets must hold
            // at least one set, and each set used at least one material.
            var balloon = Parts.Mesh(scene, t, "Bunch Balloon", MeshLibrary.Sphere, m.BunchSets[i % m.BunchSets.Length][0], top + new Vector3(0f, 0.8f, 0f), new Vector3(1.5f, 1.8f, 1.5f));
            var pick = balloon.Object.AddComponent<MaterialPaletteSelection>();
            pick.TargetRenderer = balloon;
            pick.Materials = Sets(m);
        }

        return root;
    }

    public static SceneObject FogBank(Scene scene, ContentMaterials m)
    {
        var root = scene.CreateTemplate("FogBank");
        var look = Parts.Mesh(scene, root.Transform, "Fog Look", MeshLibrary.Disc, m.Fog, new Vector3(0f, 3f, 0f), new Vector3(28f, 7f, 1f));
        Parts.Colourable(look.Object, LevelObjectType.Fog, look);
        return root;
    }

    /// <summary>The turn that brings the up axis onto <paramref name="direction"/> (a unit vector).</summary>
    private static Quaternion UpTowards(Vector3 direction)
    {
        // For two unit vectors the cross product is the turning axis, and its length is the sine
        // of the angle between them.
        var axis = Vector3.Cross(Vector3.UnitY, direction);
        var sin = axis.Length();
        // Dividing by a sine near zero would give no usable axis. All strings rise, so only a
        // nearly upright one ends here, and it needs no turn.
        if (sin < 1e-6f)
        {
            return Quaternion.Identity;
        }

        // For the direction (1, 0, 0) the axis is (0, 0, -1), the sine 1 and the dot product 0,
        // which makes 90 degrees.
        return Quaternion.CreateFromAxisAngle(axis / sin, MathF.Atan2(sin, Vector3.Dot(Vector3.UnitY, direction)));
    }

    private static MaterialPalette[] Sets(ContentMaterials m)
    {
        var sets = new MaterialPalette[m.BunchSets.Length];
        for (var i = 0; i < sets.Length; i++)
        {
            sets[i] = new MaterialPalette { Materials = m.BunchSets[i] };
        }

        return sets;
    }

    /// <summary>
    /// Centred at 0.4, half its height, so that it stands on y 0 and its top is at 0.8 for the
    /// statue above.
    /// </summary>
    private static void Pedestal(Scene scene, Transform t, ContentMaterials m, float width)
    {
        Parts.Mesh(scene, t, "Pedestal", Meshes.RoundedBox(new Vector3(width, 0.8f, width), 0.3f, 3), m.StatueTrim, new Vector3(0f, 0.4f, 0f));
    }
}
