/*
 * Checks which contact reports the physics step sends, to whom, how often and in what order. Each
 * test builds a scene with PhysicsFixture, puts ContactJournal components on the objects of
 * interest, steps the scene and compares the journal lines, which read "receiver:hook:other".
 * Contacts are worked out while stepping, so a change to a transform or a switch shows in a
 * journal only after the next Step. Trigger contacts give entered and left lines, solid contacts
 * give started and ended lines.
 */
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Logging;
using Relay.Platform.Physics;

namespace Relay.Tests.Physics;

public class ContactReportTests
{
    /// <summary>A runner moved by code through a coin trigger at z = 5, with journals on both.</summary>
    private static (PhysicsFixture F, Rigidbody Runner, ContactJournal RunnerLog, BoxCollider Coin, ContactJournal CoinLog) CoinLane()
    {
        var f = new PhysicsFixture();
        var runner = f.Runner("runner", new Vector3(0f, 0f, 0f));
        // There is no floor in this lane, so gravity would pull the runner away from the coin
        // between placements.
        runner.UseGravity = false;
        var runnerLog = runner.Object.AddComponent<ContactJournal>();
        var coin = f.Box("coin", new Vector3(0f, 1f, 5f), new Vector3(1f, 1f, 1f), trigger: true, tag: "Collectable");
        var coinLog = coin.Object.AddComponent<ContactJournal>();
        return (f, runner, runnerLog, coin, coinLog);
    }

    /// <summary>
    /// Writes the transform directly, as a teleport, and runs one step so that the contacts are
    /// worked out at the new place. One call therefore gives at most one change of state per pair.
    /// </summary>
    private static void PlaceAt(PhysicsFixture f, Rigidbody body, float z)
    {
        body.Transform.Position = new Vector3(0f, 0f, z);
        f.Step();
    }

    [Fact]
    public void A_trigger_is_entered_once_while_overlapping_and_again_only_after_it_was_left()
    {
        var (f, runner, runnerLog, _, coinLog) = CoinLane();

        // The coin reaches from z = 4.5 to 5.5, so 5, 5.2 and 4.8 are all inside it. Moving about
        // within the overlap must add no second line.
        PlaceAt(f, runner, 5f);
        PlaceAt(f, runner, 5.2f);
        PlaceAt(f, runner, 4.8f);
        Assert.Equal(new[] { "runner:entered:coin" }, runnerLog.Lines);
        Assert.Equal(new[] { "coin:entered:runner" }, coinLog.Lines);

        // At z = 9 the runner is clear of the coin, which ends the pair; only then may the return
        // to 5 count as a new entry.
        PlaceAt(f, runner, 9f);
        PlaceAt(f, runner, 5f);
        Assert.Equal(new[] { "runner:entered:coin", "runner:left:coin", "runner:entered:coin" }, runnerLog.Lines);
        Assert.Equal(new[] { "coin:entered:runner", "coin:left:runner", "coin:entered:runner" }, coinLog.Lines);
    }

    /// <summary>
    /// The finish is 0.05 thick and the ball's radius is 0.3, so they overlap only while the ball's
    /// centre is within 0.325 of z = 3. At 40 units per second that stretch of 0.65 lasts about
    /// 0.016 s, so a check of end positions alone could step right over it; the path in between has
    /// to count.
    /// </summary>
    [Fact]
    public void A_fast_body_crossing_a_thin_trigger_within_one_step_still_enters_it()
    {
        var f = new PhysicsFixture();
        var ball = f.Ball("ball", new Vector3(0f, 0f, 0f), 0.3f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0f, 0f, 40f);
        var log = ball.Object.AddComponent<ContactJournal>();
        f.Box("finish", new Vector3(0f, 0f, 3f), new Vector3(4f, 4f, 0.05f), trigger: true, tag: "Finish");

        // Ten steps also cover the time after the crossing, so the left report is checked along
        // with the entry.
        f.Step(10);
        Assert.Equal(new[] { "ball:entered:finish", "ball:left:finish" }, log.Lines);
    }

    /// <summary>
    /// Both ways of switching off, the collider itself and its whole object, must end the pair
    /// silently on both sides and forget it.
    /// </summary>
    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    public void Switching_a_collider_off_inside_a_trigger_leaves_without_a_report_and_switching_it_on_enters_again(string how)
    {
        var (f, runner, runnerLog, coin, coinLog) = CoinLane();
        PlaceAt(f, runner, 5f);

        if (how == "component")
        {
            coin.Enabled = false;
        }
        else
        {
            coin.Object.SetActive(false);
        }

        // The runner still stands in the coin's place. Neither journal may gain a left line,
        // however many steps pass.
        f.Step(3);
        Assert.Equal(new[] { "runner:entered:coin" }, runnerLog.Lines);
        Assert.Equal(new[] { "coin:entered:runner" }, coinLog.Lines);

        if (how == "component")
        {
            coin.Enabled = true;
        }
        else
        {
            coin.Object.SetActive(true);
        }

        // Nothing has moved since the first entry. The second entered line shows that the old pair
        // was dropped on switching off, not merely paused.
        f.Step(3);
        Assert.Equal(new[] { "runner:entered:coin", "runner:entered:coin" }, runnerLog.Lines);
        Assert.Equal(new[] { "coin:entered:runner", "coin:entered:runner" }, coinLog.Lines);
    }

    [Fact]
    public void A_collider_switched_off_by_a_report_gets_no_further_reports_from_that_step()
    {
        var (f, runner, runnerLog, coin, coinLog) = CoinLane();

        // The runner's reaction comes first and removes the coin's collider, as an obstacle hit does.
        runnerLog.WhenEntered = (_, other) => other.Enabled = false;
        PlaceAt(f, runner, 5f);
        // Two more steps show that the coin's withheld report is not delivered late and that the
        // runner gets no left line for the removed collider.
        f.Step(2);

        Assert.Equal(new[] { "runner:entered:coin" }, runnerLog.Lines);
        Assert.Empty(coinLog.Lines);
        Assert.False(coin.IsRegistered);
    }

    /// <summary>
    /// Two separate pairs, 10 units apart. The seated runner is kinematic and meets a trigger
    /// without a body; the probe carries the trigger itself, on a body, and meets a solid wall. One
    /// trigger in the pair is enough, whichever side it is on.
    /// </summary>
    [Fact]
    public void A_kinematic_body_and_a_trigger_on_a_body_both_report_trigger_contacts()
    {
        var f = new PhysicsFixture();
        var seated = f.Runner("seated", new Vector3(0f, 0f, 0f));
        seated.IsKinematic = true;
        var seatedLog = seated.Object.AddComponent<ContactJournal>();
        f.Box("station", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), trigger: true);

        var probe = f.Object("probe", new Vector3(10f, 0f, 0f));
        probe.AddComponent<SphereCollider>().IsTrigger = true;
        var probeBody = probe.AddComponent<Rigidbody>();
        probeBody.UseGravity = false;
        var probeLog = probe.AddComponent<ContactJournal>();
        f.Box("wall", new Vector3(10f, 0f, 0f), new Vector3(1f, 4f, 4f));

        f.Step(2);
        Assert.Equal(new[] { "seated:entered:station" }, seatedLog.Lines);
        Assert.Equal(new[] { "probe:entered:wall" }, probeLog.Lines);
        // The probe sits at the very centre of the wall, so a solid contact would have pushed it
        // out. An unchanged position shows that a trigger contact reports without moving the body.
        Assert.Equal(new Vector3(10f, 0f, 0f), probe.Transform.Position);
    }

    /// <summary>
    /// Freezing stops the simulation from moving the body, but positions written by code still have
    /// to take effect and be tested for contacts.
    /// </summary>
    [Fact]
    public void A_body_frozen_on_every_axis_and_lowered_by_code_still_enters_the_trigger_below()
    {
        var f = new PhysicsFixture();
        var runner = f.Runner("runner", new Vector3(0f, 3f, 0f));
        runner.Constraints = Freeze.All;
        var log = runner.Object.AddComponent<ContactJournal>();
        f.Box("GreenArea", new Vector3(0f, 0f, 0f), new Vector3(2f, 0.5f, 2f), trigger: true, tag: "GreenArea");

        f.Step(5);
        // Gravity is still on here, so only the constraints keep the height at exactly 3.
        Assert.Equal(3f, runner.Position.Y);
        // Steps of 0.25 are exact in a float, so the loop visits 13 heights and really ends at 0,
        // inside the area, whose top is at 0.25.
        for (var y = 3f; y >= 0f; y -= 0.25f)
        {
            runner.Transform.Position = new Vector3(0f, y, 0f);
            f.Step();
        }

        Assert.Equal(new[] { "runner:entered:GreenArea" }, log.Lines);
    }

    /// <summary>
    /// A body held still gathers its neighbours once and keeps them while nothing in the grid changes; whatever
    /// comes, goes or moves beside it must still be seen in the step it happens.
    /// </summary>
    [Theory]
    [InlineData("moved in from far away", "runner:entered:gem")]
    [InlineData("moved in within its cell", "runner:entered:gem")]
    [InlineData("switched on beside it", "runner:entered:gem")]
    [InlineData("moved away after touching", "runner:entered:gem runner:left:gem")]
    [InlineData("moved away within its cell", "runner:entered:gem runner:left:gem")]
    public void A_body_held_still_sees_a_trigger_that_comes_goes_or_moves_beside_it(string how, string expected)
    {
        var f = new PhysicsFixture();
        var runner = f.Runner("runner", new Vector3(1f, 0f, 1f));
        runner.Constraints = Freeze.All;
        runner.UseGravity = false;
        var log = runner.Object.AddComponent<ContactJournal>();
        var touching = new Vector3(1f, 1f, 1f);
        // The near place lies 2.5 units off on both x and z, clear of the runner but close by; the
        // far one is 39 units off. They cover a gem that comes from elsewhere and one whose move
        // is easy to miss because it stays in the neighbourhood.
        var start = how switch
        {
            "moved in from far away" => new Vector3(1f, 1f, 40f),
            "moved in within its cell" => new Vector3(3.5f, 1f, 3.5f),
            _ => touching,
        };
        var gem = f.Box("gem", start, new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        // The gem is switched off before the first step, so its overlap with the runner has not
        // been reported yet.
        if (how == "switched on beside it")
        {
            gem.Object.SetActive(false);
        }

        // Several quiet steps come first, so that neighbours gathered earlier are already being
        // reused when the gem changes.
        f.Step(5);
        // Only the two "moved away" cases start out touching with the gem switched on, so only
        // they have an entry by now.
        var away = how.StartsWith("moved away", StringComparison.Ordinal);
        Assert.Equal(away ? new[] { "runner:entered:gem" } : Array.Empty<string>(), log.Lines);
        switch (how)
        {
            case "switched on beside it":
                gem.Object.SetActive(true);
                break;
            case "moved away after touching":
                gem.Transform.Position = new Vector3(1f, 1f, 40f);
                break;
            case "moved away within its cell":
                gem.Transform.Position = new Vector3(3.5f, 1f, 3.5f);
                break;
            // Covers both "moved in" cases, which differ only in where the gem started.
            default:
                gem.Transform.Position = touching;
                break;
        }

        // A single step: a report that came one step late would fail the test.
        f.Step();
        Assert.Equal(expected, string.Join(' ', log.Lines));
    }

    /// <summary>
    /// Neither box has a Rigidbody. Although they share a centre and one is a trigger, a pair needs
    /// a body on at least one side to be reported.
    /// </summary>
    [Fact]
    public void Static_colliders_overlapping_a_static_trigger_report_nothing()
    {
        var f = new PhysicsFixture();
        var trigger = f.Box("area", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        var log = trigger.Object.AddComponent<ContactJournal>();
        f.Box("tile", Vector3.Zero, new Vector3(1f, 1f, 1f));
        f.Step(3);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Two tiles cover z = 0 to 10 and meet at z = 5, right under the runner, so it lands on both
    /// at once. The long rest afterwards must not start either collision again.
    /// </summary>
    [Fact]
    public void A_landing_starts_one_collision_per_tile_and_lifting_off_ends_them()
    {
        var f = new PhysicsFixture();
        var tiles = f.Tiles(2);
        var runner = f.Runner("runner", new Vector3(0f, 2f, 5f));
        var log = runner.Object.AddComponent<ContactJournal>();

        f.Step(120);
        Assert.Equal(new[] { "runner:started:Platform_Flat0", "runner:started:Platform_Flat1" }, log.Lines);
        // The journal keeps the values of the latest start, here the second tile. The normal
        // points up, away from the tile and towards the runner, and the relative velocity is
        // negative on y because the runner was falling.
        Assert.Equal(Vector3.UnitY, log.LastNormal);
        Assert.True(log.LastRelativeVelocity.Y < -2f, $"landing speed {log.LastRelativeVelocity}");
        Assert.Equal("Ground", log.LastOtherTag);

        // An upward speed of 6 lifts the runner clear within three steps, which ends both contacts
        // in the order they started.
        runner.Velocity = new Vector3(0f, 6f, 0f);
        f.Step(3);
        Assert.Equal(new[] { "runner:started:Platform_Flat0", "runner:started:Platform_Flat1", "runner:ended:Platform_Flat0", "runner:ended:Platform_Flat1" }, log.Lines);
        _ = tiles;
    }

    /// <summary>
    /// Six tiles lie end to end from z = 0 to 30, and the driver sets the forward speed again in
    /// every physics step. Crossing a seam must neither restart a tile nor leave it open.
    /// </summary>
    [Fact]
    public void Running_over_tiles_starts_and_ends_each_tile_once()
    {
        var f = new PhysicsFixture();
        f.Tiles(6);
        var runner = f.Runner("runner", new Vector3(0f, 0f, 1f));
        runner.Object.AddComponent<ForwardDriver>().Speed = 15f;
        var log = runner.Object.AddComponent<ContactJournal>();

        f.Step(100);
        // Starts and ends are compared separately below, so the way they alternate in this list is
        // not itself checked.
        var expected = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            expected.Add("runner:started:Platform_Flat" + i);
            if (i < 5)
            {
                expected.Add("runner:ended:Platform_Flat" + i);
            }
        }

        // Each tile is touched once; it ends after the next one has started.
        var starts = log.Lines.FindAll(l => l.Contains(":started:"));
        var ends = log.Lines.FindAll(l => l.Contains(":ended:"));
        Assert.Equal(expected.FindAll(l => l.Contains(":started:")), starts);
        // Only the first five ends are compared, so the test does not depend on whether the runner
        // has also left the last tile.
        Assert.Equal(expected.FindAll(l => l.Contains(":ended:")), ends.GetRange(0, 5));
        // IndexOf gives -1 for a missing line, which would pass as earlier than anything. The two
        // comparisons above rule that out, so they have to stay ahead of this loop.
        for (var i = 0; i < 5; i++)
        {
            Assert.True(log.Lines.IndexOf("runner:started:Platform_Flat" + (i + 1)) < log.Lines.IndexOf("runner:ended:Platform_Flat" + i));
        }
    }

    /// <summary>
    /// The collider sits on a child and the body on its parent. One contact must reach listeners on
    /// both objects, each journal line carrying its own object's name.
    /// </summary>
    [Fact]
    public void Reports_reach_the_body_object_and_the_collider_object_and_a_throwing_hook_is_logged()
    {
        var f = new PhysicsFixture();
        var root = f.Object("runner", Vector3.Zero);
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var rootLog = root.AddComponent<ContactJournal>();
        var child = f.Object("hips", Vector3.Zero, parent: root.Transform);
        child.AddComponent<SphereCollider>();
        // Added ahead of the child's journal, so the journal line shows that an exception in one
        // listener does not keep the report from the next.
        child.AddComponent<Thrower>();
        var childLog = child.AddComponent<ContactJournal>();
        f.Box("jump", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true, tag: "Jump");

        f.Step();
        Assert.Equal(new[] { "hips:entered:jump" }, childLog.Lines);
        Assert.Equal(new[] { "runner:entered:jump" }, rootLog.Lines);
        Assert.Equal(1, f.Scene.FaultCount);
        Assert.True(f.Scene.Log.Contains("Thrower.OnTriggerEntered", LogLevel.Error));
    }

    /// <summary>
    /// The journals share one list, which makes the order between receivers visible and not just
    /// the order within one receiver.
    /// </summary>
    [Fact]
    public void Reports_of_one_step_come_in_registration_order_and_repeat_identically()
    {
        static List<string> Run()
        {
            var f = new PhysicsFixture();
            var shared = new List<string>();
            for (var i = 0; i < 4; i++)
            {
                // The centres shift by at most 0.3 while the boxes reach 1.5 each way, so the ball
                // at the origin is inside all four.
                f.Box("area" + i, new Vector3(i * 0.1f, 0f, 0f), new Vector3(3f, 3f, 3f), trigger: true).Object.AddComponent<ContactJournal>().Lines = shared;
            }

            var ball = f.Ball("ball", Vector3.Zero);
            ball.UseGravity = false;
            ball.Object.AddComponent<ContactJournal>().Lines = shared;
            f.Step();
            return shared;
        }

        var lines = Run();
        // Areas come in the order they were created, and within a pair the ball, which has the
        // body, hears first.
        Assert.Equal(
            new[] { "ball:entered:area0", "area0:entered:ball", "ball:entered:area1", "area1:entered:ball", "ball:entered:area2", "area2:entered:ball", "ball:entered:area3", "area3:entered:ball" },
            lines);
        // A second run on a new scene must give the same lines in the same order, so nothing here
        // may depend on hash order or leftover state.
        Assert.Equal(lines, Run());
    }

    /// <summary>
    /// Implements a single hook; the interface supplies the others.
    /// </summary>
    private sealed class Thrower : Component, IContactListener
    {
        public void OnTriggerEntered(Collider other) => throw new InvalidOperationException("boom");
    }
}
