/*
 * Checks that the UpdateOrder attribute decides the order in which components get their per-frame
 * hooks. The nested component classes differ in their order value and share a base that writes
 * "label:hook" to a journal. Tests add them to a scene that has begun, run a frame, and reduce the
 * journal with FrameHooks to the labels for one hook.
 */
using Relay.Platform.Core;

namespace Relay.Tests.Core;

public class UpdateOrderTests
{
    private abstract class Journaled : Component
    {
        public List<string> Journal = new();
        public string Label = "";
        public Action? WhenFrame;

        protected internal override void OnPhysicsStep() => Journal.Add(Label + ":physics");

        protected internal override void OnFrame()
        {
            Journal.Add(Label + ":frame");
            WhenFrame?.Invoke();
        }

        protected internal override void OnLateFrame() => Journal.Add(Label + ":late");

        protected internal override void OnEndOfFrame() => Journal.Add(Label + ":end");
    }

    [UpdateOrder(-10)]
    private sealed class Early : Journaled;

    /// <summary>
    /// Carries no attribute and is expected between -10 and 10.
    /// </summary>
    private sealed class Plain : Journaled;

    [UpdateOrder(10)]
    private sealed class Late : Journaled;

    // Inherits its base's order.
    private sealed class AlsoEarly : EarlyBase;

    [UpdateOrder(-10)]
    private abstract class EarlyBase : Journaled;

    private static T Add<T>(Scene scene, List<string> journal, string label) where T : Journaled, new()
    {
        // Journal and label are set before attaching, so no hook can run with the defaults and
        // write to a list nobody reads.
        var c = new T { Journal = journal, Label = label };
        scene.Create(label).Attach(c);
        return c;
    }

    /// <summary>
    /// Keeps the entries that end in the hook's name and cuts them at the first colon, so
    /// "early:frame" gives "early". A label must not contain a colon itself.
    /// </summary>
    private static List<string> FrameHooks(List<string> journal, string hook) =>
        journal.Where(e => e.EndsWith(":" + hook, StringComparison.Ordinal)).Select(e => e[..e.IndexOf(':')]).ToList();

    /// <summary>
    /// One letter for each component in order of creation. A letter other than E or P makes a Late.
    /// </summary>
    public static TheoryData<string> CreationOrders => new() { "EPL", "LPE", "PLE", "LEP" };

    [Theory]
    [MemberData(nameof(CreationOrders))]
    public void Every_hook_runs_by_order_whatever_the_creation_order(string creation)
    {
        var scene = new Scene(1);
        var journal = new List<string>();
        scene.Begin();
        foreach (var kind in creation)
        {
            _ = kind switch
            {
                'E' => (Journaled)Add<Early>(scene, journal, "early"),
                'P' => Add<Plain>(scene, journal, "plain"),
                _ => Add<Late>(scene, journal, "late"),
            };
        }

        // Long enough for one physics step: the physics list below is expected to hold each label
        // exactly once.
        scene.RunFrame(0.02f);

        foreach (var hook in new[] { "physics", "frame", "late", "end" })
        {
            Assert.Equal(new[] { "early", "plain", "late" }, FrameHooks(journal, hook));
        }
    }

    [Fact]
    public void Equal_orders_keep_the_order_they_became_live_and_a_return_goes_last_of_its_order()
    {
        var scene = new Scene(1);
        var journal = new List<string>();
        scene.Begin();
        var p1 = Add<Plain>(scene, journal, "p1");
        Add<Plain>(scene, journal, "p2");
        // Added after both plain ones and still expected first, as the order value comes before
        // the time of joining.
        var e1 = Add<Early>(scene, journal, "e1");
        Add<AlsoEarly>(scene, journal, "e2");
        scene.RunFrame(0.02f);
        Assert.Equal(new[] { "e1", "e2", "p1", "p2" }, FrameHooks(journal, "frame"));

        // Switched off and on again: behind the live members of its own order, still ahead of later orders.
        e1.Enabled = false;
        p1.Object.SetActive(false);
        e1.Enabled = true;
        p1.Object.SetActive(true);
        journal.Clear();
        scene.RunFrame(0.02f);
        Assert.Equal(new[] { "e2", "e1", "p2", "p1" }, FrameHooks(journal, "frame"));
    }

    [Fact]
    public void An_early_component_made_during_a_pass_runs_first_from_the_next_pass()
    {
        var scene = new Scene(1);
        var journal = new List<string>();
        scene.Begin();
        var plain = Add<Plain>(scene, journal, "plain");
        plain.WhenFrame = () =>
        {
            // Added while the frame pass is running. Its order puts it ahead of plain, which must
            // neither be run again because of the shift nor bring the newcomer into this pass.
            Add<Early>(scene, journal, "early");
            // Cleared so that the second frame does not add another early component.
            plain.WhenFrame = null;
        };

        scene.RunFrame(0.02f);
        // A single entry shows both: the newcomer waited, and plain ran once.
        Assert.Equal(new[] { "plain" }, FrameHooks(journal, "frame"));

        journal.Clear();
        scene.RunFrame(0.02f);
        Assert.Equal(new[] { "early", "plain" }, FrameHooks(journal, "frame"));
    }
}
