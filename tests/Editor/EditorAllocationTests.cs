/*
 * Measures allocations over runs of 100 editor frames, first with D held and then with no key
 * down, and requires zero for both.
 */
using Relay.Platform.Input;
using Relay.Tests.Core;

namespace Relay.Tests.Editor;

public class EditorAllocationTests
{
    [Fact]
    public void Editor_frames_allocate_nothing_while_idle_or_flying()
    {
        using var f = new EditorFixture();
        f.Next(s => s.SetKey(Key.D, true));
        // These frames run unmeasured, so allocations made on first use do not count.
        f.Host.Step(120);

        var flying = AllocationProbe.LeastOf(3, () => f.Host.Step(100));

        f.Next(s => s.SetKey(Key.D, false));
        f.Host.Step(10);
        var idle = AllocationProbe.LeastOf(3, () => f.Host.Step(100));

        Assert.Equal(0, flying);
        Assert.Equal(0, idle);
    }
}
