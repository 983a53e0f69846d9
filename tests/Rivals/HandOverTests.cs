/*
 * Checks the hand-over at a balloon station, where one rival lands and another takes over the
 * race. `Build` lays out a station whose `LevelUtility` names the balloon and the waiting rival,
 * with an arriving rival placed to fall onto the balloon. The first test follows the chain from
 * landing to launch, flight, roll and run, for stations on both sides of the track. The second
 * puts down a balloon with no station around it and expects the rival to stop with a logged error.
 */
using System.Numerics;
using LevelEditor;
using QuorvelGames;
using Relay.Platform.Logging;
using Relay.Platform.Physics;
using Relay.Platform.Rendering;

namespace Relay.Tests.Rivals;

/// <summary>A rival landing on its station's fake balloon launches the station's waiting rival.</summary>
public sealed class HandOverTests
{
    private sealed class Station
    {
        public required AiController Arriving;
        public required AiController Waiting;
        public required SkinnedMeshRenderer Balloon;
    }

    /// <summary>
    /// A station at <paramref name="x"/>, z = 20: a fake balloon (a 1-unit-high block with the balloon
    /// mesh) and a seated rival 5 units behind it; a main rival drops onto the balloon from just above.
    /// </summary>
    private static Station Build(RivalScene s, float x)
    {
        // The platform is the parent of both the balloon and the waiting rival and carries the
        // component that links them. The balloon in the last test has no such parent, which is
        // what makes it stationless.
        var lane = s.Scene.Create("Platform");
        lane.Transform.Position = new Vector3(x, 0f, 20f);
        var utility = new LevelUtility { Enabled = false };
        lane.Attach(utility);

        var balloon = s.Volume("FakeBaloon", new Vector3(x, 0.5f, 20f), new Vector3(3f, 1f, 3f), trigger: false, parent: lane.Transform);
        var skin = balloon.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = BalloonMesh.Create();
        // Starts at 30 so that the later check for 0 shows the hand-over cleared this shape, not
        // that it was never set.
        skin.SetBlendShapeWeight(0, 30f);

        var waiting = s.Rival(new Vector3(x, 0f, 25f), isMainAI: false, parent: lane.Transform, name: "AI Waiting");
        utility.fakeBaloon = balloon;
        utility.aiController = waiting;

        // The balloon block is centred at 0.5 and 1 high, so its top is at y = 1, and it covers z
        // from 18.5 to 21.5. Starting at y = 1.4 and z = 19 puts the rival 0.4 above it, inside
        // its front edge.
        var arriving = s.Rival(new Vector3(x, 1.4f, 19f));
        return new Station { Arriving = arriving, Waiting = waiting, Balloon = skin };
    }

    /// <summary>
    /// The sign of x picks the slot: -0.5 already goes to slot 0, while exactly 0 belongs with the
    /// right side in slot 1.
    /// </summary>
    [Theory]
    [InlineData(-10f, 0)]
    [InlineData(-0.5f, 0)]
    [InlineData(0f, 1)]
    [InlineData(10f, 1)]
    public void The_waiting_rival_is_launched_and_takes_the_arriving_rivals_indicator_slot_by_side(float x, int slot)
    {
        using var s = new RivalScene();
        var st = Build(s, x);
        // A cooldown far longer than the test keeps the rival from switching lanes on its way
        // down.
        st.Arriving.switchCoolDown = 1000f;
        s.Begin();
        s.Step();
        // Fixes the state before the landing, seated and disabled, so the checks after it show
        // real changes.
        Assert.False(st.Waiting.Enabled);
        Assert.Equal("Sit", st.Waiting.animator!.CurrentStateName);
        st.Arriving.Activate();

        Assert.True(s.RunUntil(() => st.Waiting.isActive, 2f), "no hand-over");
        Assert.False(st.Arriving.isActive);
        Assert.True(st.Waiting.Enabled && st.Waiting.isMainAI && st.Waiting.isFlying);
        Assert.Equal("Fly", st.Waiting.animator!.CurrentStateName);
        Assert.Equal(Freeze.Rotation, st.Waiting.rigidbody!.Constraints);
        // Read as soon as the hand-over is seen; later steps would let gravity eat into the launch
        // speed.
        Assert.Equal(9f, st.Waiting.rigidbody.Velocity.Y, 3);
        Assert.Equal(0f, st.Balloon.GetBlendShapeWeight(0));
        Assert.Equal(50f, st.Balloon.GetBlendShapeWeight(1));
        Assert.Same(st.Waiting, st.Arriving.nextAI);

        var display = s.Display;
        Assert.Same(st.Waiting.Transform, slot == 0 ? display.ActiveAI0 : display.ActiveAI1);
        // The other slot must be empty, so filling both would fail.
        Assert.Null(slot == 0 ? display.ActiveAI1 : display.ActiveAI0);

        // Half a second later the arriving rival is pinned to the balloon; the launched one lands and rolls.
        s.Run(0.6f);
        Assert.Equal(Freeze.All, st.Arriving.rigidbody!.Constraints);
        Assert.True(s.RunUntil(() => !st.Waiting.isFlying, 4f), "the launched rival never landed");
        Assert.Equal("Roll", st.Waiting.animator.CurrentStateName);
        // The first entry of `Paths` is the home lane, so the launched rival races in the lane of
        // its own station.
        Assert.Equal(x, st.Waiting.Paths[0].X, 3);
        Assert.True(s.RunUntil(() => st.Waiting.animator.CurrentStateName == "Run", 2f), "the launched rival did not run on");
        Assert.True(st.Waiting.rigidbody.Velocity.Z > 0f);
    }

    [Fact]
    public void A_fake_balloon_outside_any_station_stops_the_rival_with_a_log_line()
    {
        using var s = new RivalScene();
        s.Volume("FakeBaloon", new Vector3(0f, 0.5f, 20f), new Vector3(3f, 1f, 3f), trigger: false);
        var ai = s.Rival(new Vector3(0f, 1.4f, 19f));
        ai.switchCoolDown = 1000f;
        s.Begin();
        ai.Activate();

        Assert.True(s.RunUntil(() => !ai.isActive, 2f));
        Assert.Contains(s.Scene.Log.Snapshot(), l => l.Level == LogLevel.Error && l.Text.Contains("outside a balloon station", StringComparison.Ordinal));
        // The missing station is reported through the log alone and must not surface as a scene
        // fault.
        Assert.Equal(0, s.Scene.FaultCount);
    }
}
