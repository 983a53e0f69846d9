namespace Relay.Tests.Core;

/// <summary>
/// Bytes a piece of code allocates on this thread, as the least of a few rounds: the runtime sometimes
/// allocates once on the calling thread (tiering a method up), which is not the code's doing, whereas
/// code that allocates per call allocates in every round.
/// </summary>
internal static class AllocationProbe
{
    public static long LeastOf(int rounds, Action run)
    {
        var least = long.MaxValue;
        for (var i = 0; i < rounds; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
