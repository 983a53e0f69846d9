/*
 * Sends a rival through volumes laid across its lane and checks what each contact does to its
 * weight, speed, animation and place. Most tests use `StraightRunner`, put tagged volumes ahead,
 * call `Begin` and `Activate`, and then let `RunPast` step the scene until the rival is beyond the
 * volume. Values that a test presets, such as weight, skill and places taken, are set between
 * `Begin` and `Activate`. The last test needs no volume: it runs a rival for a while and checks
 * that `ResetAi` undoes it.
 */
using System.Numerics;
using QuorvelGames;
using Relay.Platform.MathX;
using Relay.Platform.Physics;

namespace Relay.Tests.Rivals;

/// <summary>What a rival does when it runs into jump ramps, items, obstacles and the finish line.</summary>
public sealed class RivalContactTests
{
    /// <summary>A rival at x = 0 that never looks ahead, so it runs straight through what the test puts down.</summary>
    private static AiController StraightRunner(RivalScene s)
    {
        var ai = s.Rival(Vector3.Zero);
        ai.switchCoolDown = 1000f;
        return ai;
    }

    /// <summary>
    /// Steps until the rival is beyond `z`, for at most 10 seconds. The message is built after the
    /// run, so it names the place where the rival got stuck.
    /// </summary>
    private static void RunPast(RivalScene s, AiController ai, float z) =>
        Assert.True(s.RunUntil(() => ai.Transform.Position.Z > z, 10f), $"rival stuck at z = {ai.Transform.Position.Z}");

    /// <summary>
    /// The limit stops further steps and does not trim one under way: 95 + 20 gives 115, and the
    /// second item then changes nothing. Obstacles mirror this, from 10 to -10.
    /// </summary>
    [Theory]
    [InlineData("Collectable", 95f, 115f)]
    [InlineData("Obstacle", 10f, -10f)]
    public void Body_weight_moves_by_twenty_once_then_stops_at_its_limit(string tag, float start, float after)
    {
        using var s = new RivalScene();
        var ai = StraightRunner(s);
        s.Volume(tag, new Vector3(0f, 0.5f, 3f), new Vector3(1f, 2f, 0.4f));
        s.Volume(tag, new Vector3(0f, 0.5f, 6f), new Vector3(1f, 2f, 0.4f));
        s.Begin();
        ai.BodyWeight = start;
        ai.Activate();

        RunPast(s, ai, 4f);
        Assert.Equal(after, ai.BodyWeight);
        // The mesh shape must follow the number, or the rival would not look as heavy as it
        // counts.
        Assert.Equal(after, ai.bodyMesh!.GetBlendShapeWeight(0));
        RunPast(s, ai, 7f);
        Assert.Equal(after, ai.BodyWeight);
    }

    [Fact]
    public void A_taken_item_goes_back_to_its_pool_and_an_obstacle_stays()
    {
        using var s = new RivalScene();
        var ai = StraightRunner(s);
        var template = s.Scene.CreateTemplate("Jelly");
        template.Tag = "Collectable";
        var trigger = template.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1f, 2f, 0.4f);
        // The pool holds one instance, so being handed the same object again below shows that the
        // taken item really went back.
        var pool = new BasicPool(template, s.Scene.Create("Pool").Transform, 1);
        var item = pool.GetInstance()!;
        item.Transform.Position = new Vector3(0f, 0.5f, 3f);
        var obstacle = s.Volume("Obstacle", new Vector3(0f, 0.5f, 6f), new Vector3(1f, 2f, 0.4f));
        s.Begin();
        ai.Activate();

        RunPast(s, ai, 7f);
        Assert.False(item.ActiveSelf);
        Assert.Same(item, pool.GetInstance());
        Assert.True(obstacle.ActiveSelf);
        Assert.Equal(0, s.Scene.FaultCount);
    }

    /// <summary>
    /// A time of "0" behaves like no setting at all, so only a positive time slows the rival.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("0", false)]
    [InlineData("2", true)]
    public void An_obstacle_slows_a_rival_only_when_a_slow_down_time_is_set(string? seconds, bool slows)
    {
        var tunables = new Dictionary<string, string?>();
        if (seconds != null)
        {
            tunables["ai_speed_decrease_time"] = seconds;
        }

        using var s = new RivalScene(tunables: tunables);
        var ai = StraightRunner(s);
        s.Volume("Obstacle", new Vector3(0f, 0.5f, 3f), new Vector3(1f, 2f, 0.4f));
        s.Begin();
        ai.Activate();
        // The obstacle ends at z = 3.2, so at 3.6 the contact has happened while the two seconds
        // have hardly begun.
        RunPast(s, ai, 3.6f);
        s.Step();

        Assert.Equal(slows ? ai.restoreSpeed : ai.walkSpeed, ai.speed);
        // Runs just past the two seconds, after which every row must be back at walking speed, in
        // the body's velocity as well as in the field.
        s.Run(2.1f);
        Assert.Equal(ai.walkSpeed, ai.speed);
        Assert.Equal(ai.walkSpeed, ai.rigidbody!.Velocity.Z);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(30)]
    public void A_jump_throws_the_rival_up_and_forward_by_its_skill_and_back_to_its_home_lane(int skill)
    {
        var speeds = new List<float>();
        // One jump for each of twelve seeds, each in a fresh scene, because a single jump could
        // not show whether the speed varies.
        for (ulong seed = 1; seed <= 12; seed++)
        {
            using var s = new RivalScene(seed);
            var ai = StraightRunner(s);
            s.Volume("Jump", new Vector3(0f, 0.5f, 2f), new Vector3(1f, 2f, 0.4f));
            s.Begin();
            ai.skill = skill;
            ai.Activate();
            s.Step();
            // Pushed off its lane before the ramp, so that being at x = 0 after the jump proves a
            // return and not merely a straight run.
            ai.Transform.Position = new Vector3(0.6f, 0f, ai.Transform.Position.Z);
            Assert.True(s.RunUntil(() => ai.airborne, 3f));

            speeds.Add(ai.rigidbody!.Velocity.Y);
            Assert.Equal("Jump", ai.animator!.CurrentStateName);
            s.Run(1.1f);
            Assert.Equal(0f, ai.Transform.Position.X, 3);
            Assert.Equal(ai.airborneSpeed, ai.speed);
        }

        if (skill == 100)
        {
            Assert.All(speeds, v => Assert.Equal(7f, v, 3));
        }
        else
        {
            // At skill 30 the speed stays within 30 percent of 7, from 4.9 to 9.1, while skill 100
            // gives exactly 7.
            Assert.All(speeds, v => Assert.InRange(v, 4.9f, 9.1f));
            Assert.True(speeds.Max() - speeds.Min() > 0.5f, "the jump speed did not vary");
        }
    }

    [Theory]
    [InlineData(0, "Dance")]
    [InlineData(1, "Cry")]
    [InlineData(2, "Cry")]
    public void At_the_finish_a_rival_takes_the_next_place_and_dances_only_when_first(int before, string state)
    {
        using var s = new RivalScene();
        var ai = StraightRunner(s);
        s.Volume("Finish", new Vector3(0f, 0.5f, 2f), new Vector3(1f, 2f, 0.4f));
        s.Begin();
        // `placement` counts the rivals already home, so with 1 before it this rival comes second
        // and cries.
        s.Levels.placement = before;
        ai.Activate();
        RunPast(s, ai, 2.4f);

        Assert.False(ai.isActive);
        Assert.Equal(before + 1, s.Levels.placement);
        Assert.Equal(state, ai.animator!.CurrentStateName);
    }

    [Fact]
    public void Reset_puts_the_rival_back_on_the_start_line_of_its_lane_standing_still()
    {
        using var s = new RivalScene();
        var ai = s.Rival(new Vector3(-10f, 0f, 0f));
        s.Begin();
        ai.Activate();
        s.Run(2f);
        // Turned by hand so that the later check for no rotation has something to undo.
        ai.Transform.Rotation = Rotations.FromEulerDegrees(0f, 30f, 0f);
        // Noted just before the reset, which must keep the sideways position and take back only
        // the distance run.
        var x = ai.Transform.Position.X;

        ai.ResetAi();
        // The second spent waiting shows that the rival stays on the line: any speed left over
        // would carry it off z = 0.
        s.Run(1f);

        var p = ai.Transform.Position;
        Assert.Equal(x, p.X, 3);
        Assert.Equal(0f, p.Z, 2);
        Assert.Equal(Quaternion.Identity, ai.Transform.Rotation);
        Assert.False(ai.isActive);
        Assert.False(ai.airborne);
        Assert.Equal("Idle", ai.animator!.CurrentStateName);
        Assert.Equal(Freeze.Rotation, ai.rigidbody!.Constraints);
    }
}
