/*
 * Creates child objects and attaches renderers, colliders and palette links for the block and
 * template builders. Node is the base step: Mesh and Balloon call it and then add their renderer,
 * while Solid, Trigger and Colourable work on an object the caller already has. Nothing is kept
 * between calls, so the scene and the objects passed in hold all the state.
 */
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Physics;
using Relay.Platform.Rendering;

namespace QuorvelGames;

/// <summary>Small helpers that put together the pieces of the game's building blocks.</summary>
internal static class Parts
{
    /// <summary>
    /// The position is relative to the parent. The active flag goes into the creation itself, so a
    /// part wanted switched off is never switched on first.
    /// </summary>
    public static SceneObject Node(Scene scene, Transform parent, string name, Vector3 position, bool active = true)
    {
        var obj = scene.Create(name, parent, active);
        obj.Transform.LocalPosition = position;
        return obj;
    }

    /// <summary>A visible piece: a shared mesh with its materials, placed, scaled and turned (Euler degrees).</summary>
    public static MeshRenderer Mesh(Scene scene, Transform parent, string name, Mesh mesh, Material[] materials, Vector3 position, Vector3? scale = null, Vector3? euler = null)
    {
        var obj = Node(scene, parent, name, position);
        obj.Transform.LocalScale = scale ?? Vector3.One;
        // Without angles the rotation stays as the object was created with.
        if (euler is { } e)
        {
            obj.Transform.LocalRotation = Rotations.FromEulerDegrees(e);
        }

        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterials = materials;
        return renderer;
    }

    /// <summary>
    /// Wraps the one material in a new array per call; the material itself stays shared, so
    /// recolouring it shows on each piece that uses it.
    /// </summary>
    public static MeshRenderer Mesh(Scene scene, Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3? scale = null, Vector3? euler = null) =>
        Mesh(scene, parent, name, mesh, new[] { material }, position, scale, euler);

    public static SkinnedMeshRenderer Balloon(Scene scene, Transform parent, string name, Mesh? mesh, Material material, Vector3 position, Vector3 scale)
    {
        var obj = Node(scene, parent, name, position);
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.SharedMaterials = new[] { material };
        return renderer;
    }

    /// <summary>A solid box collider (optionally tagged) on <paramref name="obj"/>.</summary>
    public static BoxCollider Solid(SceneObject obj, Vector3 size, Vector3 center, string? tag = null)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        // Without a tag the object keeps the one it has; the start podium and slope are built this
        // way, unlike the ground tiles.
        if (tag != null)
        {
            obj.Tag = tag;
        }

        return box;
    }

    /// <summary>A trigger volume tagged <paramref name="tag"/> on <paramref name="obj"/>.</summary>
    public static BoxCollider Trigger(SceneObject obj, Vector3 size, Vector3 center, string tag)
    {
        // Built as a solid box first, then switched to a trigger, so size, centre and tag follow
        // the same rules as Solid.
        var box = Solid(obj, size, center, tag);
        box.IsTrigger = true;
        return box;
    }

    public static ColorableObject Colourable(SceneObject obj, LevelEditor.LevelObjectType type, Renderer renderer)
    {
        var colourable = obj.AddComponent<ColorableObject>();
        colourable.LevelObjectType = type;
        // Links just this one renderer; trims and other extra pieces stay out unless they get a
        // call of their own.
        colourable.Renderers = new Renderer[] { renderer };
        return colourable;
    }
}
