/*
 * Checks how the scene clock turns frame times into scaled time, real time and fixed physics
 * steps. A headless host feeds frames of a chosen length, and the assertions read the totals back
 * from the scene's clock. The step counter confirms that the steps the clock reports really
 * reached a component.
 */
using Relay.Platform.Core;
using Relay.Platform.Host;
using Relay.Platform.Time;

namespace Relay.Tests.Core;

public class ClockTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;

        protected internal override void OnPhysicsStep() => Steps++;
    }

    [Theory]
    // 60 frames of 1/60 s: 50 steps of 0.02 s at scale 1, 25 at 0.5, none at 0.
    [InlineData(1f, 1f / 60f, 60, 50)]
    [InlineData(0.5f, 1f / 60f, 60, 25)]
    [InlineData(0f, 1f / 60f, 60, 0)]
    [InlineData(1f, 0.02f, 50, 50)]
    // A 2 s stall is clamped to 0.25 s and capped at 8 steps; the rest is dropped, not replayed.
    [InlineData(1f, 2f, 1, 8)]
    public void Fixed_steps_follow_scaled_time_with_a_cap(float scale, float frameTime, int frames, int expectedSteps)
    {
        var scene = new Scene();
        var counter = scene.Create("c").AddComponent<StepCounter>();
        scene.Clock.TimeScale = scale;
        var host = new HeadlessHost(scene, frameTime);
        host.Step(frames);
        Assert.Equal(expectedSteps, counter.Steps);
        Assert.Equal(expectedSteps, scene.Clock.PhysicsStepCount);
    }

    [Fact]
    public void Scaled_and_unscaled_clocks_advance_separately()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene, 0.1f);
        scene.Clock.TimeScale = 0.5f;
        host.Step(10);
        Assert.Equal(0.5f, scene.Clock.Time, 4);
        Assert.Equal(1f, scene.Clock.RealTime, 4);
        Assert.Equal(0.05f, scene.Clock.DeltaTime, 5);
        Assert.Equal(0.1f, scene.Clock.UnscaledDeltaTime, 5);
    }

    [Theory]
    // Steady frames drop nothing; a 2 s stall drops 1.75 s by the clamp and 0.1 s (5 steps) by the step cap.
    [InlineData(1f / 60f, 0.0)]
    [InlineData(0.2f, 0.04)]
    [InlineData(2f, 1.85)]
    public void The_clock_says_when_it_drops_time(float frameTime, double dropped)
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene, 1f / 60f);
        // Three frames make 0.05 s: two steps run and 0.01 s is carried over. The 2 s case needs
        // that carry: 0.25 + 0.01 s holds 13 steps, 8 run and 5 are dropped. Likewise 0.2 + 0.01 s
        // holds 10, of which 2 are dropped, 0.04 s.
        host.Step(3);
        Assert.False(scene.Clock.RunningSlowly);
        host.FrameTime = frameTime;
        host.Step(1);
        Assert.Equal(dropped > 0, scene.Clock.RunningSlowly);
        Assert.Equal(dropped, scene.Clock.DroppedTime, 4);
        // One ordinary frame must clear the flag, since it speaks of the latest frame only.
        host.FrameTime = 1f / 60f;
        host.Step(1);
        Assert.False(scene.Clock.RunningSlowly);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(2f, 2f)]
    public void Time_scale_refuses_nonsense(float value, float expected)
    {
        var clock = new Clock { TimeScale = value };
        Assert.Equal(expected, clock.TimeScale);
    }
}
