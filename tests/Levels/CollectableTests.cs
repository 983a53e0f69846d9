/*
 * Walks tagged bodies through a pooled jelly item in a headless scene and checks the item's state
 * after whole frames, then checks a swinging object and its wave function separately. Fixture sets
 * up the scene, the pool and one item at the origin; Walker makes a body behind it, and WalkTo
 * moves that body one frame at a time, so a pickup comes about through physics and not by a direct
 * call. The tests keep reading the Collectable taken in the fixture, which still serves after a
 * return to the pool because the same object is handed out again.
 */
using System.Numerics;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Host;
using Relay.Platform.Physics;
using Relay.Platform.Time;

namespace Relay.Tests.Levels;

public class CollectableTests
{
    private sealed class Fixture
    {
        public readonly Scene Scene = new(11);
        public readonly HeadlessHost Host;
        public readonly BasicPool Pool;
        public readonly SceneObject Item;
        public readonly Collectable Collectable;

        public Fixture()
        {
            Scene.Begin();

            // One physics step a frame, so every frame moves the flying trail once.
            Host = new HeadlessHost(Scene, Clock.FixedStep);
            var template = CollectableTemplate.Jelly(Scene, new ContentMaterials());
            // One copy is asked for up front, so a test can expect this very object back once it
            // has been returned.
            Pool = new BasicPool(template, Scene.Create("Pool").Transform, 1);
            Item = Pool.GetInstance()!;
            Item.Transform.Position = Vector3.Zero;
            Collectable = Item.GetComponent<Collectable>()!;
        }

        /// <summary>A kinematic body tagged <paramref name="tag"/> that walks into the item from behind.</summary>
        public SceneObject Walker(string tag)
        {
            // Created switched off so that tag, position, body and box are all in place before
            // SetActive brings the walker into the scene.
            var obj = Scene.Create(tag, active: false);
            obj.Tag = tag;
            obj.Transform.Position = new Vector3(0f, 0f, -3f);
            obj.AddComponent<Rigidbody>().IsKinematic = true;
            var box = obj.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.6f, 1.8f, 0.6f);
            // Half of the 1.8 height, which puts the bottom of the box at the walker's own y.
            box.Center = new Vector3(0f, 0.9f, 0f);
            obj.SetActive(true);
            return obj;
        }

        public void WalkTo(SceneObject walker, float z, int frames)
        {
            var from = walker.Transform.Position.Z;
            for (var i = 1; i <= frames; i++)
            {
                // Worked out from the fixed start and not added up, so the last frame lands on z:
                // from -3 to 0 in 10 frames gives -2.7, -2.4 and so on to 0.
                walker.Transform.Position = new Vector3(0f, 0f, from + ((z - from) * i / frames));
                Host.Step(1);
            }
        }
    }

    [Fact]
    public void Player_pickup_bursts_hides_the_mesh_and_flies_the_trail_to_the_moving_runner()
    {
        var f = new Fixture();
        var runner = f.Walker("Player");
        f.WalkTo(runner, 0f, 10);

        Assert.True(f.Collectable.IsPicked);
        Assert.False(f.Collectable.itemMesh!.Enabled);
        Assert.True(f.Collectable.trail!.Object.ActiveSelf);
        Assert.True(f.Collectable.collectableParticle!.IsPlaying);

        // The runner keeps going; the trail rides the line from the item to where the runner is now,
        // a little further along it every step.
        var star = f.Collectable.trail.Transform;
        var along = 0f;
        for (var i = 0; i < 12; i++)
        {
            f.WalkTo(runner, runner.Transform.Position.Z + 0.3f, 1);
            // The item stands at z 0, so the ratio of the two z values is the share of the way
            // covered: a trail at 0.15 with the runner at 0.3 gives 0.5. The runner has moved on
            // before this line, so the divisor is above 0.
            var share = star.Position.Z / runner.Transform.Position.Z;
            Assert.True(share > along, $"step {i}: the trail fell back to {share} of the way");
            along = share;
        }

        // About 0.45 s after the pickup the copy goes back to its pool instead of being destroyed.
        f.Host.Step(12);
        Assert.False(f.Item.ActiveSelf);
        Assert.False(f.Item.IsDestroyed);
        Assert.Single(f.Pool.Objects);
    }

    [Fact]
    public void Copy_handed_out_again_is_whole_and_can_be_picked_again()
    {
        var f = new Fixture();
        var runner = f.Walker("Player");
        f.WalkTo(runner, 0f, 10);
        // Lets the first pickup run to its end. The runner is then set back to z -3 and one frame
        // is stepped, so physics has it away from the origin before the item is handed out again.
        f.Host.Step(40);
        runner.Transform.Position = new Vector3(0f, 0f, -3f);
        f.Host.Step(1);

        var again = f.Pool.GetInstance();
        Assert.Same(f.Item, again);
        Assert.False(f.Collectable.IsPicked);
        Assert.True(f.Collectable.itemMesh!.Enabled);
        Assert.False(f.Collectable.trail!.Object.ActiveSelf);
        Assert.Equal(Vector3.One, f.Collectable.trail.Transform.GetChild(0).LocalScale);

        f.WalkTo(runner, 0f, 10);
        Assert.True(f.Collectable.IsPicked);
    }

    [Fact]
    public void Rival_does_not_start_the_pickup()
    {
        var f = new Fixture();
        // The walk is the same as the player's and only the tag differs, so the tag decides the
        // outcome.
        var rival = f.Walker("Untagged");
        f.WalkTo(rival, 0f, 10);
        Assert.False(f.Collectable.IsPicked);
        Assert.True(f.Collectable.itemMesh!.Enabled);
        Assert.False(f.Collectable.trail!.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 3f)]
    [InlineData(true, 3f)]
    [InlineData(true, -2f)]
    public void PingPong_swings_one_unit_from_the_start_x(bool isUpdown, float startX)
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var obj = scene.Create("swing");
        obj.Transform.LocalPosition = new Vector3(startX, 7f, 2f);
        obj.AddComponent<PingPong>().isUpdown = isUpdown;

        var low = float.MaxValue;
        var high = float.MinValue;
        for (var i = 0; i < 240; i++)
        {
            host.Step(1);
            var p = obj.Transform.LocalPosition;
            // With isUpdown true it is x that moves and y that must stay at 7; with false y moves
            // and x stays.
            var moving = isUpdown ? p.X : p.Y;
            low = MathF.Min(low, moving);
            high = MathF.Max(high, moving);
            Assert.Equal(2f, p.Z);
            Assert.Equal(isUpdown ? 7f : startX, isUpdown ? p.Y : p.X);
        }

        // The range starts at startX on either axis: with false and 3, the object is placed at y 7
        // and yet its y must swing between 3 and 4. The tolerance allows for frames that miss the
        // exact turning points.
        Assert.Equal(startX, low, 0.05f);
        Assert.Equal(startX + 1f, high, 0.05f);
    }

    /// <summary>
    /// The wave repeats every 2 seconds: 1.5 is half a second into the fall and gives 0.5, and 3.75
    /// is 1.75 into the second round and gives 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2f, 0f)]
    [InlineData(3.75f, 0.25f)]
    public void PingPong_wave_rises_for_a_second_and_falls_for_the_next(float t, float expected) =>
        Assert.Equal(expected, PingPong.Wave(t, 1f), 0.0001f);
}
