using Relay.Platform.Core;
using Relay.Window;

namespace Relay.Tests.Rendering;

/// <summary>Opening a test window past its first frames, and weighing what later frames allocate.</summary>
internal static class WindowRounds
{
    /// <summary>A window on <paramref name="scene"/> that has drawn a few frames, so its first-frame preparation is behind it.</summary>
    public static WindowHost OpenSettled(Scene scene)
    {
        var host = new WindowHost(scene, new WindowOptions { Uncapped = true });
        Assert.True(host.Open(), string.Join("\n", scene.Log.Snapshot()));
        for (var i = 0; i < 3; i++)
        {
            host.Step();
        }

        return host;
    }

    /// <summary>
    /// The least bytes this thread allocated over any one of <paramref name="rounds"/> rounds of <paramref name="round"/>
    /// and the frame drawn after it: the runtime itself allocates once in a while as it optimises a method.
    /// </summary>
    public static long LeastBytes(WindowHost host, int rounds, Action<int> round)
    {
        var least = long.MaxValue;
        for (var k = 0; k < rounds; k++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            round(k);
            host.Step();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
