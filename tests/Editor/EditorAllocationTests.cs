using Relay.Platform;

namespace Relay.Tests.Editor;

public class EditorAllocationTests
{
    [Fact]
    public void Editor_frames_allocate_nothing_while_idle_or_flying()
    {
        using var f = new EditorFixture();
        f.Next(s => s.SetKey(Key.D, true));
        f.Host.Step(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Step(300);
        var flying = GC.GetAllocatedBytesForCurrentThread() - before;

        f.Next(s => s.SetKey(Key.D, false));
        f.Host.Step(10);
        before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Step(300);
        var idle = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, flying);
        Assert.Equal(0, idle);
    }
}
