/*
 * Pins down when a scene calls component hooks as objects are created, switched, moved and
 * destroyed. Most tests attach probes that write "label:hook" entries to a shared list, drive the
 * scene with Begin and RunFrame, and compare the list with the expected order. Frame lengths
 * matter: physics steps last 0.02 s, so a frame of 0.016 s may hold none, and the expected entries
 * depend on the time carried over. Small private components count calls where a number is enough,
 * and one test checks random changes against a simple rule worked out afresh.
 */
using Relay.Platform.Core;
using Relay.Platform.Logging;

namespace Relay.Tests.Core;

public class LifecycleTests
{
    private static (Scene, List<string>) NewScene()
    {
        var scene = new Scene(1);
        return (scene, new List<string>());
    }

    private static Probe AddProbe(SceneObject o, List<string> journal, string label)
    {
        // The journal and label are set before attaching, because attaching to an active object in
        // a begun scene fires create and enable at once.
        var p = new Probe { Journal = journal, Label = label };
        o.Attach(p);
        return p;
    }

    [Fact]
    public void Begin_creates_in_hierarchy_order_and_first_frame_runs_hooks_in_documented_order()
    {
        var (scene, j) = NewScene();
        var a = scene.Create("a");
        var child = scene.Create("child", a.Transform);
        var b = scene.Create("b");
        AddProbe(a, j, "a");
        AddProbe(child, j, "c");
        AddProbe(b, j, "b");
        // Nothing comes to life before Begin, even on active objects.
        Assert.Empty(j);

        scene.Begin();
        // Each object gets create and enable together before the next one is reached, and a parent
        // comes before its child.
        Assert.Equal(new[] { "a:create", "a:enable", "c:create", "c:enable", "b:create", "b:enable" }, j);

        j.Clear();
        // Exactly one physics step long, so each probe logs physics once. Each hook runs over all
        // the probes before the next hook begins.
        scene.RunFrame(0.02f);
        Assert.Equal(
            new[] { "a:start", "c:start", "b:start", "a:physics", "c:physics", "b:physics", "a:frame", "c:frame", "b:frame", "a:late", "c:late", "b:late", "a:end", "c:end", "b:end" },
            j);
    }

    [Fact]
    public void A_destruction_taken_back_in_its_frame_leaves_the_object_while_a_child_destroyed_on_its_own_still_goes()
    {
        var (scene, j) = NewScene();
        var kept = scene.Create("kept");
        var child = scene.Create("child", kept.Transform);
        var other = scene.Create("other");
        AddProbe(kept, j, "k");
        scene.Begin();

        scene.Destroy(kept);
        scene.Destroy(child);
        scene.Destroy(other);
        // Only a pending destruction can be taken back, so the second call finds nothing to cancel
        // and returns false.
        Assert.True(scene.CancelDestroy(kept));
        Assert.False(scene.CancelDestroy(kept));
        scene.RunFrame(0.02f);

        Assert.False(kept.IsDestroyed);
        Assert.True(kept.ActiveInHierarchy);
        // The child had its own request, which cancelling the parent's does not withdraw.
        Assert.True(child.IsDestroyed);
        Assert.Equal(0, kept.Transform.ChildCount);
        Assert.True(other.IsDestroyed);
        Assert.DoesNotContain("k:destroyed", j);
        // The frame has carried this destruction out, so it is too late to cancel.
        Assert.False(scene.CancelDestroy(other));

        // Taken back once, it can still be destroyed later.
        scene.Destroy(kept);
        scene.RunFrame(0.02f);
        Assert.True(kept.IsDestroyed);
    }

    [Fact]
    public void Component_added_to_active_object_is_created_and_enabled_at_once()
    {
        var (scene, j) = NewScene();
        scene.Begin();
        var o = scene.Create("o");
        AddProbe(o, j, "p");
        Assert.Equal(new[] { "p:create", "p:enable" }, j);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_without_recreating()
    {
        var (scene, j) = NewScene();
        var parent = scene.Create("parent");
        var child = scene.Create("child", parent.Transform);
        AddProbe(child, j, "c");
        scene.Begin();
        scene.RunFrame(0.016f);
        j.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        scene.RunFrame(0.016f);
        parent.SetActive(true);
        scene.RunFrame(0.016f);

        // The three frames add up as 0.016, 0.032 and, after one step, 0.028 s. The second frame's
        // step falls while the child is off, so only the third frame's is logged. There is no
        // create or start, as both ran earlier.
        Assert.Equal(new[] { "c:disable", "c:enable", "c:physics", "c:frame", "c:late", "c:end" }, j);
    }

    [Fact]
    public void Object_created_switched_off_is_not_created_until_switched_on()
    {
        var (scene, j) = NewScene();
        scene.Begin();
        var o = scene.Create("o", active: false);
        AddProbe(o, j, "p");
        scene.RunFrame(0.016f);
        Assert.Empty(j);
        o.SetActive(true);
        Assert.Equal(new[] { "p:create", "p:enable" }, j);
    }

    [Fact]
    public void Disabled_component_gets_no_updates_and_start_waits_until_enabled()
    {
        var (scene, j) = NewScene();
        var o = scene.Create("o");
        var p = AddProbe(o, j, "p");
        p.Enabled = false;
        scene.Begin();
        scene.RunFrame(0.016f);
        // Create depends on the object being active, not on the component being enabled; enable
        // and start wait for both.
        Assert.Equal(new[] { "p:create" }, j);

        p.Enabled = true;
        scene.RunFrame(0.016f);
        Assert.Equal(new[] { "p:create", "p:enable", "p:start", "p:physics", "p:frame", "p:late", "p:end" }, j);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        var (scene, j) = NewScene();
        var victim = scene.Create("victim");
        AddProbe(victim, j, "v");
        var killer = scene.Create("killer");
        // This runs on every frame, so the second frame asks again to destroy an object already
        // gone, which must do no harm.
        AddProbe(killer, j, "k").WhenFrame = _ => scene.Destroy(victim);
        scene.Begin();
        j.Clear();

        scene.RunFrame(0.016f);
        // The victim still gets its late and end hooks in the frame that dooms it, and disable
        // comes before destroyed. No physics appears, since 0.016 s is short of a step.
        Assert.Equal(
            new[] { "v:start", "k:start", "v:frame", "k:frame", "v:late", "k:late", "v:end", "k:end", "v:disable", "v:destroyed" },
            j);
        Assert.True(victim.IsDestroyed);
        Assert.Null(scene.FindObject("victim"));

        j.Clear();
        scene.RunFrame(0.016f);
        Assert.DoesNotContain(j, e => e.StartsWith("v:", StringComparison.Ordinal));
    }

    [Fact]
    public void Component_added_during_a_pass_runs_from_the_next_pass()
    {
        var (scene, j) = NewScene();
        var o = scene.Create("o");
        // Without this flag, every frame would attach another probe.
        var added = false;
        AddProbe(o, j, "a").WhenFrame = p =>
        {
            if (!added)
            {
                added = true;
                AddProbe(p.Object, j, "b");
            }
        };
        scene.Begin();
        scene.RunFrame(0.016f);
        // The frame pass under way does not pick up the newcomer, but the late pass that follows
        // does. Its start hook waits for the next frame.
        Assert.DoesNotContain("b:frame", j);
        Assert.Contains("b:late", j);
        j.Clear();
        scene.RunFrame(0.016f);
        // Physics entries are left out because the second frame brings the total to 0.032 s and so
        // runs a step, which is not the point here.
        Assert.Equal(new[] { "b:start", "a:frame", "b:frame", "a:late", "b:late", "a:end", "b:end" }, j.Where(e => !e.EndsWith("physics", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_frame_goes_on()
    {
        var (scene, j) = NewScene();
        var bad = scene.Create("bad");
        AddProbe(bad, j, "bad").WhenFrame = _ => throw new InvalidOperationException("boom");
        AddProbe(scene.Create("good"), j, "good");
        scene.Begin();
        scene.RunFrame(0.016f);
        Assert.Contains("good:frame", j);
        Assert.Equal(1, scene.FaultCount);
        Assert.True(scene.Log.Contains("boom", LogLevel.Error));
        Assert.True(scene.Log.Contains("'bad'", LogLevel.Error));
    }

    [Fact]
    public void Queries_find_active_only_unless_asked()
    {
        var scene = new Scene();
        var root = scene.Create("root");
        var on = scene.Create("on", root.Transform);
        var off = scene.Create("off", root.Transform, active: false);
        var deep = scene.Create("deep", off.Transform);
        on.Attach(new Probe { Label = "on" });
        deep.Attach(new Probe { Label = "deep" });
        scene.Begin();

        // The probe on "deep" does not count: that object is on itself, but its parent is off.
        Assert.Single(scene.FindAll<Probe>());
        Assert.Equal(2, scene.FindAll<Probe>(includeInactive: true).Count);
        Assert.Equal("deep", root.GetComponentsInChildren<Probe>(includeInactive: true)[1].Label);
        Assert.Null(off.GetComponentInChildren<Probe>());
        Assert.NotNull(off.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Same(on.GetComponent<Probe>(), on.Transform.Parent!.Object.GetComponentInChildren<Probe>());
        // Marker is never attached to anything, so the search up through the parents ends in null.
        Assert.Null(deep.GetComponentInParent<LifecycleTests.Marker>());
    }

    internal sealed class Marker : Component
    {
    }

    [Fact]
    public void Reparenting_keeps_or_resets_world_placement_as_asked()
    {
        var scene = new Scene();
        var parent = scene.Create("parent");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        parent.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 2);
        var a = scene.Create("a");
        a.Transform.Position = new System.Numerics.Vector3(1, 2, 3);
        var b = scene.Create("b");
        b.Transform.Position = new System.Numerics.Vector3(1, 2, 3);

        a.Transform.SetParent(parent.Transform, keepWorld: true);
        b.Transform.SetParent(parent.Transform, keepWorld: false);

        AssertNear(new System.Numerics.Vector3(1, 2, 3), a.Transform.Position);
        // Keeping local values, (1, 2, 3) is doubled by the parent's scale and moved by 10 along
        // x, giving (12, 4, 6).
        AssertNear(new System.Numerics.Vector3(12, 4, 6), b.Transform.Position);
        // The world size stays 1 under a parent scaled by 2, so the local scale must have been
        // adjusted as well.
        AssertNear(System.Numerics.Vector3.One, a.Transform.LossyScale);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables()
    {
        var (scene, j) = NewScene();
        var off = scene.Create("off", active: false);
        var o = scene.Create("o");
        AddProbe(o, j, "p");
        scene.Begin();
        o.Transform.SetParent(off.Transform);
        Assert.Equal(new[] { "p:create", "p:enable", "p:disable" }, j);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_switches_and_moves_leave_every_object_live_exactly_when_it_and_all_its_parents_are_on(int seed)
    {
        // A tree of twelve, some objects switching a sibling off or on as they come to life, as hooks may.
        var scene = new Scene(1);
        var random = new Random(seed);
        var objects = new List<SceneObject>();
        for (var i = 0; i < 12; i++)
        {
            // A parent is picked only among earlier objects, so the starting tree has no cycle.
            // About one object in four starts switched off.
            var parent = i == 0 ? null : objects[random.Next(i)].Transform;
            var o = scene.Create("o" + i, parent, active: random.Next(4) != 0);
            objects.Add(o);
            o.Attach(new Toggler());
        }

        for (var i = 0; i < objects.Count; i += 3)
        {
            // The pick may be the object itself or one of its parents, so a hook can switch off
            // the very branch that is being enabled.
            objects[i].GetComponent<Toggler>()!.Sibling = objects[random.Next(objects.Count)];
        }

        scene.Begin();
        for (var step = 0; step < 400; step++)
        {
            var o = objects[random.Next(objects.Count)];
            if (random.Next(2) == 0)
            {
                o.SetActive(!o.ActiveSelf);
            }
            else
            {
                var to = objects[random.Next(objects.Count)];
                // Climbs from the new parent to the root. Meeting the moved object on the way, or
                // starting at it, means the move would close a loop, so the object goes to the top
                // level instead.
                var cycle = false;
                for (var t = to.Transform; t != null; t = t.Parent)
                {
                    cycle |= t == o.Transform;
                }

                o.Transform.SetParent(cycle || random.Next(6) == 0 ? null : to.Transform);
            }

            // Checked after every step, not just at the end, and worked out from the switches
            // alone. Hooks may have flipped objects other than the one chosen.
            foreach (var each in objects)
            {
                var expected = true;
                for (var t = each.Transform; t != null; t = t.Parent)
                {
                    expected &= t.Object.ActiveSelf;
                }

                Assert.Equal(expected, each.ActiveInHierarchy);
                Assert.Equal(expected, each.GetComponent<Toggler>()!.IsLive);
            }
        }
    }

    /// <summary>Coming to life, switches its sibling the other way; counts its own enables less disables.</summary>
    private sealed class Toggler : Component
    {
        public SceneObject? Sibling;
        private int _balance;

        /// <summary>
        /// Comparing with exactly 1 means a second enable with no disable between gives 2 and no
        /// longer reads as live.
        /// </summary>
        public bool IsLive => _balance == 1;

        protected internal override void OnEnable()
        {
            _balance++;
            Sibling?.SetActive(!Sibling.ActiveSelf);
        }

        protected internal override void OnDisable() => _balance--;
    }

    internal static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual, float eps = 1e-4f)
    {
        // A distance that is not a number fails the comparison, so broken positions do not pass.
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    private sealed class Napper : Component
    {
        public int Steps;
        public int Drawn;

        public void Nap(bool idle) => SetPhysicsStepIdle(idle);

        /// <summary>
        /// Runs on every enable, not just the first, so a component woken by Nap(false) falls idle
        /// again after being switched off and on.
        /// </summary>
        protected internal override void OnEnable() => Nap(true);

        protected internal override void OnPhysicsStep() => Steps++;

        protected internal override void OnBeforeDraw() => Drawn++;
    }

    private sealed class Drawable : Component
    {
        public int Drawn;

        protected internal override void OnBeforeDraw() => Drawn++;
    }

    [Fact]
    public void Switching_objects_off_and_on_in_a_scene_that_is_never_drawn_does_not_grow_its_hook_lists()
    {
        // Headless, the drawing hook never runs a pass, so only adding members can close the holes left by those
        // that went: a level's worth of objects switched off and on at every rebuild once grew its list without end.
        var (scene, _) = NewScene();
        var items = new SceneObject[200];
        for (var i = 0; i < items.Length; i++)
        {
            items[i] = scene.Create("item");
            items[i].Attach(new Drawable());
        }

        scene.Begin();
        void Rebuild()
        {
            // All 200 go off before any comes back, so the list has as many holes as it can when
            // the adding starts.
            foreach (var item in items)
            {
                item.SetActive(false);
            }

            foreach (var item in items)
            {
                item.SetActive(true);
            }

            scene.RunFrame(0.02f);
        }

        // Enough rebuilds that a list kept growing would double several times over (megabytes); the margin
        // leaves room for a one-off allocation by the runtime on this thread.
        Rebuild();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            Rebuild();
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The limit covers all 1,000 rebuilds together, about one byte each, so even one small
        // object allocated per rebuild would exceed it.
        Assert.True(bytes < 1024, $"{bytes} bytes over 1,000 rebuilds");
        var drawn = (Drawable)items[0].GetComponentAt(0);
        scene.RunFrame(0.02f, new NoDrawing());
        // Exactly one call shows that the item is listed once, although it was added again at each
        // rebuild.
        Assert.Equal(1, drawn.Drawn);
    }

    private sealed class NoDrawing : IFrameDrawer
    {
        /// <summary>
        /// Left empty because passing any drawer is what makes a frame count as drawn.
        /// </summary>
        public void Draw(Scene scene)
        {
        }
    }

    [Fact]
    public void An_idle_component_skips_physics_steps_until_woken_and_coming_to_life_again_makes_it_idle_anew()
    {
        var (scene, _) = NewScene();
        var o = scene.Create("item");
        var napper = new Napper();
        o.Attach(napper);
        scene.Begin();
        scene.RunFrame(0.02f);
        // The frame holds one full step, so zero shows that the component was passed over, not
        // that time was short.
        Assert.Equal(0, napper.Steps);

        napper.Nap(false);
        scene.RunFrame(0.02f);
        Assert.Equal(1, napper.Steps);

        // Switched off and on again: enabling sends it back to sleep, and no step reaches it.
        o.SetActive(false);
        o.SetActive(true);
        scene.RunFrame(0.02f);
        Assert.Equal(1, napper.Steps);
    }

    [Fact]
    public void Before_draw_hooks_run_only_in_frames_that_are_drawn()
    {
        var (scene, _) = NewScene();
        var napper = new Napper();
        scene.Create("look").Attach(napper);
        // Begin is not called in this test; it relies on RunFrame alone to bring the component to
        // life.
        scene.RunFrame(1f / 60f);
        Assert.Equal(0, napper.Drawn);

        scene.RunFrame(1f / 60f, new NoDrawing());
        scene.RunFrame(1f / 60f, new NoDrawing());
        Assert.Equal(2, napper.Drawn);
    }
}
