/*
 * Builds the template of the pickup, with the trigger on the root and the moving looks on child
 * nodes. The Collectable component is added last because it is handed the burst, the trail and the
 * look made before it. Both effects are told not to play on creation, and the trail's object also
 * starts switched off.
 */
using System.Numerics;
using LevelEditor;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Particles;
using Relay.Platform.Rendering;

namespace QuorvelGames;

/// <summary>The jelly item: a spinning glossy jelly in a "Collectable" volume, with a burst and a trail that flies to the runner.</summary>
internal static class CollectableTemplate
{
    private static readonly Color Burst = Color.FromHex("#FF8AD8");
    private static readonly Color Glow = Color.FromHex("#FFE27A");

    public static SceneObject Jelly(Scene scene, ContentMaterials m)
    {
        var root = scene.CreateTemplate("Jelly");
        Parts.Trigger(root, new Vector3(0.9f, 1.3f, 0.9f), new Vector3(0f, 0.65f, 0f), "Collectable");

        // The turn is on a child, so the root's trigger and the trail stay still. LookSpinner
        // checks only its own object and direct children for drawn looks, so keep the renderers
        // directly under this node.
        var spin = Parts.Node(scene, root.Transform, "Jelly Spin", Vector3.Zero);
        spin.AddComponent<LookSpinner>().degreesPerSecond = 110f;
        // The 18 degree lean belongs to the look, below the spinning node, so the lean itself
        // sweeps round, once in about 3.3 seconds.
        var look = Parts.Mesh(scene, spin.Transform, "Jelly Look", MeshLibrary.Sphere, m.Jelly, new Vector3(0f, 0.7f, 0f), new Vector3(0.5f, 0.62f, 0.42f), new Vector3(0f, 0f, 18f));
        Parts.Colourable(look.Object, LevelObjectType.CollectableJelly, look);
        Parts.Mesh(scene, spin.Transform, "Jelly Shine", MeshLibrary.SmallSphere, m.Star, new Vector3(-0.1f, 0.86f, -0.17f), new Vector3(0.12f, 0.16f, 0.08f));

        var burst = root.AddComponent<ParticleEffect>();
        ParticlePresets.HitBurst(burst, Burst);
        // Set after the preset, so this value holds whatever the preset wrote.
        burst.PlayOnCreation = false;

        var trailObject = Parts.Node(scene, root.Transform, "Trail", new Vector3(0f, 0.7f, 0f), active: false);
        var trail = trailObject.AddComponent<ParticleEffect>();
        ParticlePresets.PickupTrail(trail, Glow);
        trail.PlayOnCreation = false;
        // The flight scales this holder from 2 down to 0.5; the glowing ball inside stays small.
        var star = Parts.Node(scene, trailObject.Transform, "Star", Vector3.Zero);
        Parts.Mesh(scene, star.Transform, "Star Look", MeshLibrary.Sphere, m.Star, Vector3.Zero, new Vector3(0.15f));

        var item = root.AddComponent<Collectable>();
        item.collectableParticle = burst;
        item.trail = trail;
        item.itemMesh = look;
        return root;
    }
}
