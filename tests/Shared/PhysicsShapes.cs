using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Physics;

namespace Relay.Fixtures;

/// <summary>
/// The colliders and bodies that physics tests and the physics benchmark build their scenes from; the
/// benchmark compiles this file in as well, so both measure the same shapes.
/// </summary>
internal static class PhysicsShapes
{
    public static SceneObject Object(Scene scene, string name, Vector3 position, Quaternion? rotation = null, Transform? parent = null, string tag = "Untagged", int layer = 0)
    {
        var o = scene.Create(name, parent);
        o.Tag = tag;
        o.Layer = layer;
        o.Transform.Position = position;
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        return o;
    }

    public static BoxCollider Box(Scene scene, string name, Vector3 position, Vector3 size, Quaternion? rotation = null, bool trigger = false, string tag = "Untagged", int layer = 0, Transform? parent = null)
    {
        var box = Object(scene, name, position, rotation, parent, tag, layer).AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(Scene scene, string name, Vector3 position, float radius, bool trigger = false, string tag = "Untagged", int layer = 0, Transform? parent = null)
    {
        var sphere = Object(scene, name, position, parent: parent, tag: tag, layer: layer).AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    /// <summary>A runner-like body: an upright capsule of radius 0.3 and height 1.8 with its feet at the object's origin.</summary>
    public static Rigidbody Runner(Scene scene, string name, Vector3 feet, string tag = "Player")
    {
        var o = Object(scene, name, feet, tag: tag);
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var body = o.AddComponent<Rigidbody>();
        body.Constraints = Freeze.Rotation;
        return body;
    }
}
