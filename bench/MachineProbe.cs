using System.Diagnostics;

namespace Relay.Bench;

/// <summary>
/// The same fixed work timed after each headless round, to tell a change of the machine from a change of the game.
/// This virtual machine lends its processors and their shared cache to other work: while it does, the game's
/// unchanged code runs up to 1.7 x slower (on the processor too, not waiting for it), flipping between the two
/// speeds every few seconds and in step with other processes. A round of four races lasts a few hundredths of a
/// second, so one process's rounds mostly fall on one side: these timings say which.
/// </summary>
internal static class MachineProbe
{
    // A quarter of the shared cache: a walk through it in random order stays in the cache on a quiet machine and
    // goes out to memory when other work has filled the cache.
    private const int WalkSlots = 8 << 18;
    private const int WalkSteps = 200_000;
    private const int ArithmeticSteps = 2_000_000;

    private static readonly int[] Walk = Cycle(WalkSlots);

    private static long sink;

    /// <summary>Milliseconds of a fixed arithmetic loop (the processor alone) and of a fixed walk through memory.</summary>
    public static (double Arithmetic, double Walk) Time()
    {
        var start = Stopwatch.GetTimestamp();
        var h = 1UL;
        for (var i = 0; i < ArithmeticSteps; i++)
        {
            h = ((h ^ (h >> 7)) * 0x9E3779B97F4A7C15UL) + (ulong)i;
        }

        var mid = Stopwatch.GetTimestamp();
        var at = 0;
        for (var i = 0; i < WalkSteps; i++)
        {
            at = Walk[at];
        }

        var end = Stopwatch.GetTimestamp();
        sink += (long)h + at;
        return (Milliseconds(mid - start), Milliseconds(end - mid));
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>One cycle through every slot in a seeded random order, so each step depends on the one before.</summary>
    private static int[] Cycle(int slots)
    {
        var order = new int[slots];
        for (var i = 0; i < slots; i++)
        {
            order[i] = i;
        }

        new Random(1).Shuffle(order);
        var next = new int[slots];
        for (var i = 0; i < slots; i++)
        {
            next[order[i]] = order[(i + 1) % slots];
        }

        return next;
    }
}
