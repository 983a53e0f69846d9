/*
 * Checks how a scene makes, orders and runs its frame systems, and how their points interleave
 * with component hooks. Small systems and a Probe write to one journal, so a single list shows the
 * whole order. Systems.Get takes a factory and hands back the system it already has of that type,
 * so asking again makes no second one. The last test asks for the rendering and tween systems from
 * two threads at once.
 */
using Relay.Platform.Core;
using Relay.Platform.Rendering;
using Relay.Platform.Tweening;

namespace Relay.Tests.Core;

public class SceneSystemsTests
{
    private sealed class JournalSystem(List<string> journal, int order) : IFrameSystem
    {
        public int Order => order;

        public void Run(FramePoint point) => journal.Add("system " + order + ":" + point);
    }

    /// <summary>
    /// A type of its own, because a second JournalSystem with another order would not be made: Get
    /// would return the first.
    /// </summary>
    private sealed class Later(List<string> journal) : IFrameSystem
    {
        public int Order => 10;

        public void Run(FramePoint point) => journal.Add("later:" + point);
    }

    [Fact]
    public void Frame_systems_run_at_their_points_in_order_whatever_order_they_were_made_in()
    {
        var scene = new Scene();
        var journal = new List<string>();
        var probe = scene.Create("p").AddComponent<Probe>();
        probe.Journal = journal;
        // Order 10 is registered before order 5, so running in order of registration would fail
        // the comparison below.
        scene.Systems.Get(_ => new Later(journal));
        scene.Systems.Get(_ => new JournalSystem(journal, 5));
        scene.Begin();
        // Drops what was journaled up to Begin; the start entry is still to come, in the first
        // frame.
        journal.Clear();

        scene.RunFrame(0.05f);

        // Each physics hook is followed by both systems' step point.
        var steps = journal.Count(e => e == ":physics");
        Assert.True(steps > 0);
        Assert.Equal(steps, journal.Count(e => e == "system 5:PhysicsStep"));
        Assert.Equal(
            ["system 5:FrameStart", "later:FrameStart", ":start", ":frame", "system 5:Frame", "later:Frame", ":late", ":end", "system 5:EndOfFrame", "later:EndOfFrame"],
            journal.Where(e => !e.EndsWith("physics", StringComparison.Ordinal) && !e.EndsWith("PhysicsStep", StringComparison.Ordinal)).ToList());
    }

    private sealed class Maker(Scene scene, List<string> journal) : IFrameSystem
    {
        public int Order => 10;

        public void Run(FramePoint point)
        {
            journal.Add("maker:" + point);
            // Asked at each point, but only the first call makes the system. Order 0 goes ahead of
            // this one while the systems are being run, so a loop by index over the same list
            // would meet the maker twice.
            scene.Systems.Get(_ => new JournalSystem(journal, 0));
        }
    }

    [Fact]
    public void A_system_made_while_the_systems_run_joins_from_the_next_point_and_shifts_no_one()
    {
        var scene = new Scene();
        var journal = new List<string>();
        scene.Systems.Get(s => new Maker(s, journal));

        // So short a frame brings no physics step, which is why the expected list has no
        // PhysicsStep entries.
        scene.RunFrame(0.01f);

        // Made at the frame's start; it runs from the next point on, first by its order, and the maker once a point.
        Assert.Equal(["maker:FrameStart", "system 0:Frame", "maker:Frame", "system 0:EndOfFrame", "maker:EndOfFrame"], journal);
    }

    [Fact]
    public void Threads_asking_for_a_system_at_once_share_one_and_it_is_registered_once()
    {
        // The game is built on another thread while the window sets up the render world: both must get the same.
        for (var round = 0; round < 50; round++)
        {
            var scene = new Scene();
            // Holds both threads until the two have arrived, so that their first requests come as
            // close together as possible.
            using var start = new Barrier(2);
            RenderWorld? a = null;
            TweenRunner? b = null;
            var other = new Thread(() =>
            {
                start.SignalAndWait();
                a = scene.Rendering;
                b = scene.Tweens;
            });
            other.Start();
            start.SignalAndWait();
            var mine = scene.Rendering;
            var tweens = scene.Tweens;
            // Must come before a and b are read, as the other thread writes them.
            other.Join();

            Assert.Same(mine, a);
            Assert.Same(tweens, b);

            // Registered once: a tween made between frames moves by each frame's time, not twice that.
            var target = scene.Create("t").Transform;
            scene.Begin();
            tweens.DefaultEase = Ease.Linear;
            tweens.MoveLocalAxis(target, VectorAxis.X, 1f, 1f);
            scene.RunFrame(1f / 60f);
            scene.RunFrame(1f / 60f);
            // A linear move of 1 in 1 s gives about 0.0333 after two frames; a runner registered
            // twice would give about 0.0667.
            Assert.Equal(2f / 60f, target.LocalPosition.X, 4);
        }
    }
}
