/*
 * Checks that colliders and bodies enter and leave the physics world along with their objects, and
 * that queries and contacts use their present place. Templates, copies made from them, destroyed
 * objects, moved triggers and switched colliders are covered, with the world's counts, raycasts
 * and a ContactJournal as witnesses.
 */
using System.Numerics;
using Relay.Platform.Physics;

namespace Relay.Tests.Physics;

public class RegistrationTests
{
    [Fact]
    public void Copies_of_a_template_take_its_settings_and_register_on_their_own()
    {
        var f = new PhysicsFixture();
        var template = f.Scene.CreateTemplate("Collectable");
        template.Tag = "Collectable";
        var box = template.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 2f, 0.5f);
        box.IsTrigger = true;
        var body = template.AddComponent<Rigidbody>();
        body.Mass = 3f;
        body.Constraints = Freeze.Rotation;
        // The template has a collider and a body but is not part of the running world, so neither
        // may be counted.
        Assert.Equal(0, f.Physics.ColliderCount);

        var a = f.Scene.Instantiate(template);
        var b = f.Scene.Instantiate(template);
        a.Transform.Position = new Vector3(0f, 5f, 0f);
        b.Transform.Position = new Vector3(3f, 5f, 0f);

        Assert.Equal(2, f.Physics.ColliderCount);
        Assert.Equal(2, f.Physics.BodyCount);
        foreach (var copy in new[] { a, b })
        {
            var c = copy.GetComponent<BoxCollider>()!;
            Assert.True(c.IsTrigger && c.IsRegistered);
            Assert.Equal(new Vector3(0.5f, 2f, 0.5f), c.Size);
            // The copy's collider must be tied to the copy's own body, not to the template's or
            // the other copy's.
            Assert.Same(copy.GetComponent<Rigidbody>(), c.Rigidbody);
            Assert.Equal(3f, c.Rigidbody!.Mass);
        }

        // Thrown apart like the items an obstacle knocks off the runner, each moves by itself.
        a.GetComponent<Rigidbody>()!.AddForce(new Vector3(-3f, 3f, 0f), ForceMode.Impulse);
        // Divided by the mass of 3, the impulses give sideways speeds of -1 and about 0.67.
        b.GetComponent<Rigidbody>()!.AddForce(new Vector3(2f, 3f, 0f), ForceMode.Impulse);
        f.Step(10);
        Assert.True(a.Transform.Position.X < -0.1f && b.Transform.Position.X > 3.1f);

        f.Scene.Destroy(a);
        // The counts are read after a frame has run, which gives the destruction time to take
        // effect.
        f.Step();
        Assert.Equal(1, f.Physics.ColliderCount);
        Assert.Equal(1, f.Physics.BodyCount);
    }

    [Fact]
    public void A_pooled_trigger_moved_onto_a_waiting_runner_is_entered_where_it_now_stands()
    {
        var f = new PhysicsFixture();
        var runner = f.Runner("runner", new Vector3(0f, 0f, 40f));
        runner.IsKinematic = true;
        var log = runner.Object.AddComponent<ContactJournal>();
        var coin = f.Box("coin", new Vector3(0f, 1f, 5f), Vector3.One, trigger: true);
        f.Step(3);
        Assert.Empty(log.Lines);

        // Only the coin moves, and it has no body; the runner stays still and must notice it all
        // the same.
        coin.Transform.Position = new Vector3(0f, 1f, 40f);
        f.Step();
        Assert.Equal(new[] { "runner:entered:coin" }, log.Lines);
    }

    [Fact]
    public void A_collider_switched_on_and_moved_before_any_step_is_found_where_it_went()
    {
        var f = new PhysicsFixture();
        var wall = f.Object("wall", new Vector3(0f, 0f, 5f));
        wall.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.5f);

        // Found by a cast in the frame it came, before any physics step.
        Assert.True(f.Physics.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitZ, out var hit, 20f));
        // The wall is 0.5 deep around z = 5, so its near face is at 4.75.
        Assert.InRange(hit.Distance, 4.7f, 4.8f);

        // Switched off, on again and moved in one go: the grid has it at its new place only.
        wall.SetActive(false);
        wall.SetActive(true);
        wall.Transform.Position = new Vector3(40f, 0f, 5f);
        // No step has run since the move, so the query itself must already see the new place.
        Assert.False(f.Physics.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitZ, out _, 20f));
        Assert.True(f.Physics.Raycast(new Vector3(40f, 0f, 0f), Vector3.UnitZ, out hit, 20f));
        Assert.Same(wall, hit.Collider!.Object);
        // Stepping afterwards must not lose the wall or put it back.
        f.Step();
        Assert.True(f.Physics.Raycast(new Vector3(40f, 0f, 0f), Vector3.UnitZ, out _, 20f));
    }
}
