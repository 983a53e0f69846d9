/*
 * Assembles the template that ends a track: one tagged trigger volume on the root, with the
 * visible pieces hung under it as children. CatalogueKinds does not list it. Parts places each
 * piece, and none of the pieces gets a collider, so the arch can be restyled without changing
 * where a runner is caught.
 */
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Rendering;

namespace QuorvelGames;

/// <summary>The finish line ("FinishLine"): an arch with a chequered banner over a "Finish" volume tall enough to catch a runner in the air.</summary>
internal static class FinishLineBlock
{
    public const string Name = "FinishLine";

    public static SceneObject Build(Scene scene, ContentMaterials m)
    {
        var finish = scene.CreateTemplate(Name);
        var t = finish.Transform;
        Parts.Trigger(finish, new Vector3(ContentMeshes.LaneWidth, 8f, 1f), new Vector3(0f, 4f, 0f), "Finish");

        // Both posts and both balls stand 0.2 outside the lane's edges, and the bar's width is
        // derived from the same value, reaching 0.25 past each post's centre.
        var half = (ContentMeshes.LaneWidth * 0.5f) + 0.2f;
        Parts.Mesh(scene, t, "Finish Post L", MeshLibrary.Cylinder, m.FinishPost, new Vector3(-half, 1.8f, 0f), new Vector3(0.32f, 3.6f, 0.32f));
        Parts.Mesh(scene, t, "Finish Post R", MeshLibrary.Cylinder, m.FinishPost, new Vector3(half, 1.8f, 0f), new Vector3(0.32f, 3.6f, 0.32f));
        Parts.Mesh(scene, t, "Finish Banner", ContentMeshes.Checker, new[] { m.FinishDark, m.FinishLight }, new Vector3(0f, 3.35f, -0.05f));
        Parts.Mesh(scene, t, "Finish Bar", Meshes.RoundedBox(new Vector3((half * 2f) + 0.5f, 0.22f, 0.3f), 0.1f, 2), m.FinishGlow, new Vector3(0f, 3.9f, 0f));
        Parts.Mesh(scene, t, "Finish Ball L", MeshLibrary.Sphere, m.FinishGlow, new Vector3(-half, 4.05f, 0f), new Vector3(0.5f));
        Parts.Mesh(scene, t, "Finish Ball R", MeshLibrary.Sphere, m.FinishGlow, new Vector3(half, 4.05f, 0f), new Vector3(0.5f));

        // The line on the ground, slightly above the tiles.
        var floor = Parts.Node(scene, t, "Finish Floor", new Vector3(0f, 0.015f, 0f));
        // The quarter turn about X lays flat the same mesh the banner shows upright.
        floor.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f);
        Parts.Mesh(scene, floor.Transform, "Finish Floor Look", ContentMeshes.Checker, new[] { m.FinishDark, m.FinishLight }, Vector3.Zero);
        return finish;
    }
}
