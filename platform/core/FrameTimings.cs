using System.Diagnostics;

namespace Relay.Platform.Core;

/// <summary>How long the parts of the last frame took, in milliseconds (for benchmarks and overlays).</summary>
public sealed class FrameTimings
{
    internal long PhysicsTicks;
    internal long UpdateTicks;
    internal long DrawTicks;

    public double PhysicsMs => Ms(PhysicsTicks);

    /// <summary>Starts, frame hooks, routines, tweens, late hooks and end of frame.</summary>
    public double UpdateMs => Ms(UpdateTicks);

    public double DrawMs => Ms(DrawTicks);

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
