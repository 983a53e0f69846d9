/*
 * Builds one template per obstacle kind, which CatalogueKinds.Build selects by name. Each builder
 * starts with Root, adds trigger volumes and looks, and registers its main look for palette
 * colours. Still obstacles carry the trigger on the root; moving ones carry it on a child together
 * with the component that moves it, so volume and look travel as one. Volumes and looks are sized
 * separately by hand, so a change to one needs a matching change to the other.
 */
using System.Numerics;
using LevelEditor;
using Relay.Platform.Core;
using Relay.Platform.Physics;
using Relay.Platform.Rendering;

namespace QuorvelGames;

/// <summary>
/// The obstacles: each has a trigger volume tagged "Obstacle" on the part that moves (so the volume
/// moves with it), colours from palette entry 0, and gets its colliders back on every hand-out.
/// </summary>
internal static class ObstacleTemplates
{
    private const string Tag = "Obstacle";

    public static SceneObject Cone(Scene scene, ContentMaterials m)
    {
        var root = Root(scene, "Cone");
        // The centre is at half the height, so the volume stands on the ground, from y 0 to 1.1.
        Parts.Trigger(root, new Vector3(0.8f, 1.1f, 0.8f), new Vector3(0f, 0.55f, 0f), Tag);
        var look = Parts.Mesh(scene, root.Transform, "Cone Look", ContentMeshes.Cone, m.ObstaclePair, Vector3.Zero);
        Parts.Colourable(look.Object, LevelObjectType.Obstacle, look);
        return root;
    }

    public static SceneObject LowWall(Scene scene, ContentMaterials m)
    {
        var root = Root(scene, "LowWall");
        Parts.Trigger(root, new Vector3(1.5f, 0.9f, 0.5f), new Vector3(0f, 0.45f, 0f), Tag);
        var look = Parts.Mesh(scene, root.Transform, "Wall Look", Meshes.RoundedBox(new Vector3(1.5f, 0.85f, 0.45f), 0.16f, 3), m.ObstacleMain, new Vector3(0f, 0.425f, 0f));
        Parts.Colourable(look.Object, LevelObjectType.ObstacleMain, look);
        // Three studs at x -0.5, 0 and 0.5. Their centre at 0.9 is just above the wall's top,
        // which is at 0.425 + 0.425 = 0.85.
        for (var i = 0; i < 3; i++)
        {
            Parts.Mesh(scene, root.Transform, "Wall Stud", MeshLibrary.Cylinder, m.StatueTrim, new Vector3(-0.5f + (i * 0.5f), 0.9f, 0f), new Vector3(0.26f, 0.1f, 0.26f));
        }

        return root;
    }

    public static SceneObject Barrier(Scene scene, ContentMaterials m)
    {
        var root = Root(scene, "Barrier");
        Parts.Trigger(root, new Vector3(1.7f, 1.2f, 0.3f), new Vector3(0f, 0.6f, 0f), Tag);
        var look = Parts.Mesh(scene, root.Transform, "Barrier Look", ContentMeshes.Barrier, m.ObstaclePair, Vector3.Zero);
        Parts.Colourable(look.Object, LevelObjectType.Obstacle, look);
        return root;
    }

    /// <summary>A block sliding sideways over one unit on a rail.</summary>
    public static SceneObject Slider(Scene scene, ContentMaterials m)
    {
        var root = Root(scene, "Slider");
        Parts.Mesh(scene, root.Transform, "Slider Rail", Meshes.RoundedBox(new Vector3(2.4f, 0.12f, 0.5f), 0.05f, 2), m.StatueTrim, new Vector3(0f, 0.06f, 0f));
        // The block starts half a unit to the left, so a slide of one unit ends at x 0.5. Being 1
        // wide, it covers x -1 to 1 in all, within the rail's 2.4. The rail hangs on the root and
        // stays still.
        var block = Parts.Node(scene, root.Transform, "Slider Block", new Vector3(-0.5f, 0f, 0f));
        Parts.Trigger(block, new Vector3(1f, 0.95f, 0.6f), new Vector3(0f, 0.5f, 0f), Tag);
        // True is the sideways case here; BounceBall passes false for up and down.
        block.AddComponent<PingPong>().isUpdown = true;
        var look = Parts.Mesh(scene, block.Transform, "Block Look", Meshes.RoundedBox(new Vector3(1f, 0.9f, 0.6f), 0.2f, 3), m.ObstacleMain, new Vector3(0f, 0.5f, 0f));
        Parts.Colourable(look.Object, LevelObjectType.ObstacleMain, look);
        return root;
    }

    /// <summary>A post with a turning arm that sweeps the middle of a lane.</summary>
    public static SceneObject Sweeper(Scene scene, ContentMaterials m)
    {
        var root = Root(scene, "Sweeper");
        var arm = Parts.Node(scene, root.Transform, "Sweeper Arm", Vector3.Zero);
        arm.Tag = Tag;
        // Spinner and not LookSpinner, because the colliders turn with this node and LookSpinner
        // stands still in frames that are not drawn. At 140 degrees per second a full turn takes
        // about 2.6 seconds, and since the arm reaches out both ways, one end or the other passes
        // a given side every 1.3.
        arm.AddComponent<Spinner>().degreesPerSecond = 140f;
        Parts.Trigger(arm, new Vector3(ContentMeshes.Sweep * 2f, 0.3f, 0.3f), new Vector3(0f, 0.75f, 0f), Tag);
        // A second trigger on the same object covers the post from the ground to y 1.2; the arm's
        // own box only spans y 0.6 to 0.9, which leaves the post's foot and top uncovered.
        var post = arm.AddComponent<BoxCollider>();
        post.IsTrigger = true;
        post.Size = new Vector3(0.45f, 1.2f, 0.45f);
        post.Center = new Vector3(0f, 0.6f, 0f);
        var look = Parts.Mesh(scene, arm.Transform, "Sweeper Look", ContentMeshes.Sweeper, m.ObstaclePair, Vector3.Zero);
        Parts.Colourable(look.Object, LevelObjectType.Obstacle, look);
        return root;
    }

    /// <summary>A ball bouncing up and down over one unit.</summary>
    public static SceneObject BounceBall(Scene scene, ContentMaterials m)
    {
        var root = Root(scene, "BounceBall");
        // Belongs to the root and not to the ball, so it stays on the ground while the ball rises.
        Parts.Mesh(scene, root.Transform, "Ball Shadow", MeshLibrary.Cylinder, m.StartStripe, new Vector3(0f, 0.02f, 0f), new Vector3(0.9f, 0.02f, 0.9f));
        var ball = Parts.Node(scene, root.Transform, "Ball", Vector3.Zero);
        // Parts.Trigger only makes boxes, so the sphere's trigger flag and tag are set by hand. A
        // radius of 0.55 centred at 0.55 touches the ground at the lowest point and matches the
        // look's 1.1 diameter.
        var trigger = ball.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.55f;
        trigger.Center = new Vector3(0f, 0.55f, 0f);
        ball.Tag = Tag;
        ball.AddComponent<PingPong>().isUpdown = false;
        var look = Parts.Mesh(scene, ball.Transform, "Ball Look", MeshLibrary.Sphere, m.ObstacleMain, new Vector3(0f, 0.55f, 0f), new Vector3(1.1f));
        Parts.Colourable(look.Object, LevelObjectType.ObstacleMain, look);
        return root;
    }

    /// <summary>A line of three small pylons joined by a rope; the lane's edges stay open.</summary>
    public static SceneObject PylonLine(Scene scene, ContentMaterials m)
    {
        var root = Root(scene, "PylonLine");
        // One volume spans x -0.8 to 0.8, so the gaps between the pylons count as a hit too.
        Parts.Trigger(root, new Vector3(1.6f, 0.8f, 0.4f), new Vector3(0f, 0.4f, 0f), Tag);
        var look = Parts.Mesh(scene, root.Transform, "Pylon Mid", MeshLibrary.Cone, m.ObstacleLine, new Vector3(0f, 0.35f, 0f), new Vector3(0.42f, 0.7f, 0.42f));
        Parts.Colourable(look.Object, LevelObjectType.ObstacleLine, look);
        Parts.Mesh(scene, root.Transform, "Pylon L", MeshLibrary.Cone, m.ObstacleLine, new Vector3(-0.68f, 0.35f, 0f), new Vector3(0.42f, 0.7f, 0.42f));
        Parts.Mesh(scene, root.Transform, "Pylon R", MeshLibrary.Cone, m.ObstacleLine, new Vector3(0.68f, 0.35f, 0f), new Vector3(0.42f, 0.7f, 0.42f));
        // The quarter turn about Z lays the upright cylinder across the lane, so its y scale of
        // 1.4 becomes the rope's width, enough to reach the outer pylons' centres at 0.68.
        Parts.Mesh(scene, root.Transform, "Rope", MeshLibrary.Cylinder, m.String, new Vector3(0f, 0.55f, 0f), new Vector3(0.05f, 1.4f, 0.05f), new Vector3(0f, 0f, 90f));
        return root;
    }

    /// <summary>
    /// Start each new obstacle here: a template made with CreateTemplate alone would lack the
    /// component that restores its colliders when it is reused.
    /// </summary>
    private static SceneObject Root(Scene scene, string name)
    {
        var root = scene.CreateTemplate(name);
        root.AddComponent<PooledColliders>();
        return root;
    }
}
