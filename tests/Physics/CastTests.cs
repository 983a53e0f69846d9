/*
 * Checks ray and sphere casts against boxes, spheres and capsules: what they hit, how far away,
 * with which point and normal, and what they pass over. Each test fills a new PhysicsFixture with
 * colliders, casts through its Physics world, and compares the hit with geometry worked out by
 * hand. Several tests change colliders between casts, and there the order matters: a moved static
 * collider is looked for after a Step or RefreshColliders, while moved bodies and on/off switches
 * are expected to count at once.
 */
using System.Numerics;
using Relay.Platform.Physics;

namespace Relay.Tests.Physics;

public class CastTests
{
    /// <summary>
    /// A layer number, not a mask: casts need it as the bit 1 &lt;&lt; 4, or 16, while Box takes
    /// the number itself.
    /// </summary>
    private const int Water = 4;

    [Theory]
    [InlineData(9.4f, false)]
    [InlineData(9.5f, true)]
    [InlineData(30f, true)]
    public void A_ray_hits_nothing_beyond_its_maximum_distance(float maxDistance, bool hits)
    {
        var f = new PhysicsFixture();
        f.Box("wall", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 1f));
        // The wall's near face is at 9.5, and the limit is inclusive. The direction has length 2,
        // yet distances are in world units; counted in multiples of the direction, the hit would
        // be at 4.75. A miss leaves Distance at 0.
        Assert.Equal(hits, f.Physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, 2f), maxDistance, -1, out var hit));
        Assert.Equal(hits ? 9.5f : 0f, hit.Distance, 5);
    }

    [Fact]
    public void A_ray_reports_the_nearest_hit_with_point_normal_distance_collider_and_transform()
    {
        var f = new PhysicsFixture();
        // The farther box is added first, so returning the first collider found would fail. The
        // sphere behind the origin would win if negative distances counted.
        f.Box("far", new Vector3(0f, 0f, 20f), new Vector3(4f, 4f, 1f));
        var near = f.Box("near", new Vector3(0.5f, 0f, 10f), new Vector3(4f, 4f, 1f));
        f.Sphere("behind", new Vector3(0f, 0f, -5f), 1f);

        Assert.True(f.Physics.Raycast(new Vector3(0f, 0.5f, 0f), Vector3.UnitZ, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Same(near.Transform, hit.Transform);
        Assert.Null(hit.Rigidbody);
        Assert.Equal(9.5f, hit.Distance, 5);
        Assert.Equal(new Vector3(0f, 0.5f, 9.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
    }

    /// <summary>
    /// Shapes sit at the world origin. The capsule's height of 4 includes its caps, so its top is
    /// at 2. The rotated box is struck exactly on its upper edge, at the square root of 2, where
    /// two faces meet; the row expects the normal of the face leaning towards +x.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3> Normals => new()
    {
        // shape, ray origin, ray direction, expected point, expected normal
        { "box top", new Vector3(0.3f, 5f, 0.2f), -Vector3.UnitY, new Vector3(0.3f, 1f, 0.2f), Vector3.UnitY },
        { "box side", new Vector3(-5f, 0.2f, 0f), Vector3.UnitX, new Vector3(-1f, 0.2f, 0f), -Vector3.UnitX },
        { "sphere", new Vector3(0f, 0f, -5f), Vector3.UnitZ, new Vector3(0f, 0f, -1f), -Vector3.UnitZ },
        { "sphere slanted", new Vector3(-5f, 5f, 0f), Vector3.Normalize(new Vector3(1f, -1f, 0f)), new Vector3(-0.70710677f, 0.70710677f, 0f), Vector3.Normalize(new Vector3(-1f, 1f, 0f)) },
        { "capsule side", new Vector3(5f, 0.5f, 0f), -Vector3.UnitX, new Vector3(1f, 0.5f, 0f), Vector3.UnitX },
        { "capsule cap", new Vector3(0f, 8f, 0f), -Vector3.UnitY, new Vector3(0f, 2f, 0f), Vector3.UnitY },
        { "rotated box", new Vector3(0f, 5f, 0f), -Vector3.UnitY, new Vector3(0f, 1.4142135f, 0f), Vector3.Normalize(new Vector3(1f, 1f, 0f)) },
    };

    [Theory]
    [MemberData(nameof(Normals))]
    public void Ray_hits_give_the_surface_point_and_its_outward_normal(string shape, Vector3 origin, Vector3 direction, Vector3 point, Vector3 normal)
    {
        var f = new PhysicsFixture();
        var o = f.Object(shape, Vector3.Zero);
        switch (shape)
        {
            case "box top":
            case "box side":
                o.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
                break;
            case "sphere":
            case "sphere slanted":
                o.AddComponent<SphereCollider>().Radius = 1f;
                break;
            case "capsule side":
            case "capsule cap":
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.Radius = 1f;
                capsule.Height = 4f;
                break;
            // Any name not listed above lands here, so a new row needs its own case or it is
            // tested as a box turned 45 degrees.
            default:
                o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
                o.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
                break;
        }

        Assert.True(f.Physics.Raycast(origin, direction, out var hit));
        AssertNear(point, hit.Point);
        AssertNear(normal, hit.Normal);
        Assert.Equal(Vector3.Distance(origin, point), hit.Distance, 4);
    }

    [Fact]
    public void Colliders_follow_their_transform_including_world_scale_and_moves_made_by_code()
    {
        var f = new PhysicsFixture();
        var parent = f.Object("pool", new Vector3(0f, 0f, 0f));
        parent.Transform.LocalScale = new Vector3(1f, 1f, 3f);
        var item = f.Object("cone", Vector3.Zero, parent: parent.Transform);
        // The box keeps its default size of 1, which the parent's scale stretches to 3 along z.
        // Its near face is at -1.5, which is 8.5 from the ray's origin at -10.
        item.AddComponent<BoxCollider>();

        Assert.True(f.Physics.Raycast(new Vector3(0f, 0f, -10f), Vector3.UnitZ, out var hit));
        Assert.Equal(8.5f, hit.Distance, 4);

        // A pool moves its copy between levels: casts see it in the next frame, or at once after a sync.
        parent.Transform.Position = new Vector3(0f, 0f, 30f);
        f.Physics.RefreshColliders();
        // The old place would be hit at 8.5, within the limit of 20, so this miss shows that the
        // box has left it. The unlimited ray then finds the near face at 28.5.
        Assert.False(f.Physics.Raycast(new Vector3(0f, 0f, -10f), Vector3.UnitZ, 20f, -1, out _));
        Assert.True(f.Physics.Raycast(new Vector3(0f, 0f, -10f), Vector3.UnitZ, out hit));
        Assert.Equal(38.5f, hit.Distance, 4);

        parent.Transform.Position = new Vector3(0f, 0f, 60f);
        f.Step();
        Assert.True(f.Physics.Raycast(new Vector3(0f, 0f, -10f), Vector3.UnitZ, out hit));
        Assert.Equal(68.5f, hit.Distance, 4);
    }

    [Theory]
    [InlineData("resized")]
    [InlineData("turned")]
    [InlineData("moved while switched off")]
    [InlineData("moved twice before a check")]
    [InlineData("grandparent moved")]
    public void A_static_collider_is_seen_where_it_is_after_any_change_of_its_transform_or_values(string change)
    {
        // Only changed colliders are brought in line with their transforms; each way of changing one must count.
        var f = new PhysicsFixture();
        var top = f.Object("top", Vector3.Zero);
        var holder = f.Object("holder", Vector3.Zero, parent: top.Transform);
        var wall = f.Object("wall", new Vector3(0f, 0f, 10f), parent: holder.Transform);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 1f);
        // This step and cast settle the wall at z = 10, so that the change below is what the next
        // step has to pick up.
        f.Step();
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(9.5f, hit.Distance, 4);

        // Holds for the cases that end with the wall at z = 20. The others keep it at 10 and make
        // it 5 deep, which puts the near face at 10 - 2.5 = 7.5.
        var expected = 19.5f;
        switch (change)
        {
            case "resized":
                box.Size = new Vector3(4f, 4f, 5f);
                expected = 7.5f;
                break;
            case "turned":
                // Long along x, turned to lie along z: its near face comes 2 units closer.
                box.Size = new Vector3(5f, 4f, 1f);
                // The new size gets its own step, so only the turn is outstanding afterwards.
                // Otherwise the resize could refresh the collider and hide a turn that went
                // unnoticed.
                f.Step();
                wall.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
                expected = 7.5f;
                break;
            case "moved while switched off":
                wall.SetActive(false);
                // The step runs while the wall is off and the move comes before it is switched on,
                // so the collider must pick up a move made while it took no part.
                f.Step();
                wall.Transform.LocalPosition = new Vector3(0f, 0f, 20f);
                wall.SetActive(true);
                break;
            case "moved twice before a check":
                wall.Transform.LocalPosition = new Vector3(0f, 0f, 40f);
                wall.Transform.LocalPosition = new Vector3(0f, 0f, 20f);
                break;
            case "grandparent moved":
                // The wall's local position stays at 10, so the change has to reach it through the
                // holder to put it at 20 in the world.
                top.Transform.Position = new Vector3(0f, 0f, 10f);
                break;
        }

        f.Step();
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(expected, hit.Distance, 4);
    }

    [Fact]
    public void Colliders_sharing_an_object_follow_it_while_one_of_them_is_switched_off_and_on()
    {
        var f = new PhysicsFixture();
        var wall = f.Object("wall", new Vector3(0f, 0f, 10f));
        var low = wall.AddComponent<BoxCollider>();
        low.Size = new Vector3(4f, 4f, 1f);
        var high = wall.AddComponent<BoxCollider>();
        high.Size = new Vector3(4f, 4f, 1f);
        // Raised by 10, this box covers y from 8 to 12 and the other from -2 to 2, so rays at y =
        // 10 and y = 0 test them separately.
        high.Center = new Vector3(0f, 10f, 0f);
        f.Step();

        // One collider goes off just before the shared object moves. The one left on must still
        // follow, so switching off its neighbour must not end the tracking of the object.
        low.Enabled = false;
        wall.Transform.Position = new Vector3(0f, 0f, 20f);
        f.Step();
        Assert.True(f.Physics.Raycast(new Vector3(0f, 10f, 0f), Vector3.UnitZ, out var hit));
        Assert.Equal(19.5f, hit.Distance, 4);
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        // The returning collider missed the move to 20 and must now follow the one to 30 together
        // with its neighbour.
        low.Enabled = true;
        wall.Transform.Position = new Vector3(0f, 0f, 30f);
        f.Step();
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(29.5f, hit.Distance, 4);
        Assert.True(f.Physics.Raycast(new Vector3(0f, 10f, 0f), Vector3.UnitZ, out hit));
        Assert.Equal(29.5f, hit.Distance, 4);
    }

    [Fact]
    public void Casts_see_bodies_where_code_has_just_put_them()
    {
        var f = new PhysicsFixture();
        var runner = f.Runner("runner", new Vector3(0f, 0f, 10f));
        runner.IsKinematic = true;
        // No step or refresh runs before either cast, so a collider with a body must be found from
        // its current transform. The distance is 10 less the capsule's radius of 0.3.
        Assert.True(f.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out var hit));
        Assert.Equal(9.7f, hit.Distance, 4);

        runner.Transform.Position = new Vector3(0f, 0f, 20f);
        Assert.True(f.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out hit));
        Assert.Equal(19.7f, hit.Distance, 4);
    }

    /// <summary>
    /// The boxes stand one behind another, so the nearest one in the mask is expected. As plain
    /// bits, -1 would include the IgnoreRaycast box at z = 5, yet a negative mask gives the default
    /// box at 10. Zero selects no layer.
    /// </summary>
    [Theory]
    [InlineData(-1, "default")]
    [InlineData(-7, "default")]
    [InlineData(0, "")]
    [InlineData(1 << Water, "water")]
    [InlineData(1 << Layers.IgnoreRaycast, "ignored")]
    [InlineData((1 << Layers.IgnoreRaycast) | (1 << Water), "ignored")]
    [InlineData(Layers.DefaultRaycastMask, "default")]
    public void Layer_masks_choose_what_a_ray_sees_and_negative_masks_mean_the_default_layers(int mask, string expected)
    {
        var f = new PhysicsFixture();
        f.Box("ignored", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f), layer: Layers.IgnoreRaycast);
        f.Box("default", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 1f));
        f.Box("water", new Vector3(0f, 0f, 15f), new Vector3(4f, 4f, 1f), layer: Water);

        var found = f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, mask, out var hit);
        Assert.Equal(expected, found ? hit.Collider!.Name : "");
    }

    [Fact]
    public void Casts_hit_trigger_volumes_unless_switched_off_and_skip_what_contains_the_origin()
    {
        var f = new PhysicsFixture();
        f.Box("area", new Vector3(0f, -1f, 0f), new Vector3(4f, 1f, 4f), trigger: true, tag: "GreenArea");
        f.Box("ground", new Vector3(0f, -5f, 0f), new Vector3(10f, 1f, 10f));
        var runner = f.Runner("runner", new Vector3(0f, 3f, 0f));
        runner.IsKinematic = true;

        // Straight down from inside the runner's own capsule: the capsule is skipped, the trigger hit.
        Assert.True(f.Physics.Raycast(runner.Position + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("area", hit.Collider!.Name);
        Assert.Equal(-0.5f, hit.Point.Y, 5);

        // The ray now passes through the area to the ground, whose top is at -4.5. The switch
        // belongs to the physics world and not to one cast, so it would hold for later casts too.
        f.Physics.CastsHitTriggers = false;
        Assert.True(f.Physics.Raycast(runner.Position, -Vector3.UnitY, out hit));
        Assert.Equal("ground", hit.Collider!.Name);
    }

    [Fact]
    public void Switched_off_colliders_are_not_hit()
    {
        var f = new PhysicsFixture();
        var wall = f.Box("wall", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f));
        wall.Enabled = false;
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        // The collider is switched on again before its object is switched off, so the second miss
        // comes from the object alone. Both switches must count without a step.
        wall.Enabled = true;
        wall.Object.SetActive(false);
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        wall.Object.SetActive(true);
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(-1f, 1f)]
    public void Degenerate_casts_hit_nothing(float maxDistance, float directionZ)
    {
        var f = new PhysicsFixture();
        f.Box("wall", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f));
        Assert.False(f.Physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, directionZ), maxDistance, -1, out var hit));
        Assert.Null(hit.Collider);
        // The direction is valid and there is no limit, so the NaN origin alone has to make this
        // cast miss.
        Assert.False(f.Physics.SphereCast(new Vector3(float.NaN, 0f, 0f), 1f, Vector3.UnitZ, out _));
    }

    /// <summary>
    /// A rival's look-ahead: a sphere of radius 1 swept along +z from just above its feet, with no limit,
    /// against obstacles spread sideways at increasing distances. The rival's own capsule and the tile it
    /// stands on overlap the sphere at the start and are not hit.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, true)]
    [InlineData(1.2f, 30f, true)]
    [InlineData(1.4f, 30f, true)]
    [InlineData(1.55f, 30f, false)]
    [InlineData(-1.3f, 30f, true)]
    [InlineData(3f, 30f, false)]
    [InlineData(1.4f, 300f, true)]
    public void A_sphere_cast_finds_obstacles_within_its_radius_sideways(float sideways, float ahead, bool hits)
    {
        var f = new PhysicsFixture();
        f.Box("tile", new Vector3(0f, -0.5f, 0f), new Vector3(3f, 1f, 10f), tag: "Ground");
        var rival = f.Runner("rival", new Vector3(0f, 0f, 0f), tag: "Untagged");
        rival.IsKinematic = true;
        var cone = f.Object("cone", new Vector3(sideways, 0.5f, ahead), tag: "Obstacle");
        cone.AddComponent<SphereCollider>().Radius = 0.5f;
        f.Box("far wall", new Vector3(0f, 0f, 400f), new Vector3(40f, 4f, 1f));

        var origin = rival.Position + new Vector3(0f, 0.1f, 0f);
        Assert.True(f.Physics.SphereCast(origin, 1f, Vector3.UnitZ, out var hit));
        if (hits)
        {
            Assert.Equal("cone", hit.Collider!.Name);
            // The closest the centres can pass, from the sideways offset and the height difference
            // of 0.5 - 0.1 = 0.4. A hit needs less than 1 + 0.5 = 1.5: an offset of 1.4 gives
            // 1.456 and hits, 1.55 gives 1.601 and passes.
            var lateral = new Vector2(sideways, 0.4f).Length();
            // Pythagoras gives how far before the cone's centre the sphere stops: for 1.4 and 30,
            // 30 - sqrt(2.25 - 2.12) = 29.64. Distance is the travel of the sphere's centre, not
            // the length to the hit point.
            Assert.Equal(ahead - MathF.Sqrt((1.5f * 1.5f) - (lateral * lateral)), hit.Distance, 3);
            Assert.Equal(0.5f, Vector3.Distance(hit.Point, cone.Transform.Position), 3);
            Assert.Equal(1f, Vector3.Distance(hit.Point, origin + (Vector3.UnitZ * hit.Distance)), 3);
        }
        else
        {
            Assert.Equal("far wall", hit.Collider!.Name);
            // The wall's near face at 399.5 less the sphere's radius of 1.
            Assert.Equal(398.5f, hit.Distance, 3);
        }
    }

    /// <summary>
    /// The near face is at z = 9 and the sides at 2. Head on, the sphere stops at 9 - 1 = 8. Half a
    /// unit outside one side it meets the edge at 9 - sqrt(1 - 0.25) = 8.134, and outside two sides
    /// the corner at 9 - sqrt(1 - 0.5) = 8.293.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 8f)]
    [InlineData(2.5f, 0f, 8.133975f)]
    [InlineData(2.5f, 2.5f, 8.292893f)]
    [InlineData(-2.5f, 1f, 8.133975f)]
    public void A_sphere_cast_meets_box_faces_edges_and_corners_at_the_right_distance(float x, float y, float distance)
    {
        var f = new PhysicsFixture();
        f.Box("block", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 2f));
        Assert.True(f.Physics.SphereCast(new Vector3(x, y, 0f), 1f, Vector3.UnitZ, out var hit));
        Assert.Equal(distance, hit.Distance, 4);

        // The hit point is the box's point nearest the sphere's centre, one radius away.
        var centre = new Vector3(x, y, hit.Distance);
        // Clamping gives the nearest point only because the block is not rotated, and its bounds
        // must match the centre and size above. At an edge or corner the normal is slanted, not a
        // face normal.
        var onBox = Vector3.Clamp(centre, new Vector3(-2f, -2f, 9f), new Vector3(2f, 2f, 11f));
        AssertNear(onBox, hit.Point);
        AssertNear(Vector3.Normalize(centre - onBox), hit.Normal);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
