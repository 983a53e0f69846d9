using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Rendering;

namespace QuorvelGames;

/// <summary>Shared pieces of the three backgrounds: the environment root with its sky, ground and drifting layers.</summary>
internal static class EnvironmentKit
{
    /// <summary>Height of the wide ground below the raised runways.</summary>
    public const float GroundY = -7f;

    public static SceneObject Root(Scene scene, Transform parent, string name, string sky, Material ground)
    {
        var root = scene.Create(name, parent, active: false);
        root.AddComponent<SkyTint>().sky = Color.FromHex(sky);
        var floor = Layer(scene, root.Transform, "Ground", 1f);
        Parts.Mesh(scene, floor.Transform, "Ground Look", MeshLibrary.Plane, ground, new Vector3(0f, GroundY, 150f), new Vector3(900f, 1f, 900f));
        return root;
    }

    public static SceneObject Layer(Scene scene, Transform parent, string name, float follow)
    {
        var layer = scene.Create(name, parent);
        layer.AddComponent<BackdropFollow>().follow = follow;
        return layer;
    }

    /// <summary>A soft, slightly glowing cloud made of three flattened spheres.</summary>
    public static void Cloud(Scene scene, Transform parent, Material white, Vector3 at, float size)
    {
        var cloud = Parts.Node(scene, parent, "Cloud", at);
        Parts.Mesh(scene, cloud.Transform, "Puff", MeshLibrary.Sphere, white, Vector3.Zero, new Vector3(size * 2.2f, size, size * 1.2f));
        Parts.Mesh(scene, cloud.Transform, "Puff", MeshLibrary.Sphere, white, new Vector3(-size * 0.8f, size * 0.25f, 0f), new Vector3(size * 1.3f, size * 0.9f, size));
        Parts.Mesh(scene, cloud.Transform, "Puff", MeshLibrary.Sphere, white, new Vector3(size * 0.6f, size * 0.35f, 0f), new Vector3(size * 1.4f, size * 1.1f, size));
    }

    /// <summary>Deterministic spread of decoration (the same look on every start, independent of the game's random draws).</summary>
    public static float Hash(int i, int salt)
    {
        var h = (uint)((i * 73856093) ^ (salt * 19349663));
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
