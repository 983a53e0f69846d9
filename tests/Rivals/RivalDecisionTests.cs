using System.Numerics;

namespace Relay.Tests.Rivals;

/// <summary>What a rival does about the first thing it sees ahead in its own lane, by skill.</summary>
public sealed class RivalDecisionTests
{
    private const float Lane = 1.2f;
    private const int Races = 40;

    /// <summary>
    /// Runs one rival (home lane x = 0) towards a small object 20 units ahead in its own lane. Once the
    /// rival has decided, the object is taken away so that only the first decision counts; returns the
    /// lane the rival ends on: -1, 0 or +1.
    /// </summary>
    private static int FirstDecision(ulong seed, int skill, string tag)
    {
        using var s = new RivalScene(seed);
        var ai = s.Rival(Vector3.Zero);
        var item = s.Volume(tag, new Vector3(0f, 0.5f, 20f), new Vector3(0.2f, 1f, 0.2f));
        s.Begin();
        ai.skill = skill;
        ai.Activate();
        var last = ai.current;
        bool Decided()
        {
            // The countdown jumps back up at a look-ahead that saw something.
            var jumped = ai.current > last + 0.1f;
            last = ai.current;
            return jumped;
        }

        Assert.True(s.RunUntil(Decided, 2f), "the rival never looked ahead");
        item.SetActive(false);
        s.Run(1.5f);
        var x = ai.Transform.Position.X;
        var lane = (int)MathF.Round(x / Lane);
        Assert.True(MathF.Abs(x - (lane * Lane)) < 0.02f, $"rival stopped between lanes at x = {x}");
        return lane;
    }

    private static int[] Outcomes(int skill, string tag)
    {
        var counts = new int[3];
        for (var seed = 1; seed <= Races; seed++)
        {
            counts[FirstDecision((ulong)seed, skill, tag) + 1]++;
        }

        return counts;
    }

    [Fact]
    public void A_perfect_rival_always_leaves_the_lane_of_an_obstacle()
    {
        var counts = Outcomes(100, "Obstacle");
        Assert.Equal(0, counts[1]);
        Assert.True(counts[0] > 5 && counts[2] > 5, $"dodges left {counts[0]}, right {counts[2]}");
    }

    [Fact]
    public void A_perfect_rival_always_goes_for_an_item()
    {
        // Going for an item on its own lane, the rival keeps that lane or takes the right one; only a
        // dodge could send it left.
        var counts = Outcomes(100, "Collectable");
        Assert.Equal(0, counts[0]);
        Assert.True(counts[1] > 5 && counts[2] > 5, $"stays {counts[1]}, right {counts[2]}");
    }

    [Fact]
    public void A_hopeless_rival_steers_into_obstacles_instead_of_dodging()
    {
        var counts = Outcomes(0, "Obstacle");
        Assert.Equal(0, counts[0]);
        Assert.True(counts[1] > 5, $"only {counts[1]} of {Races} runs kept to the obstacle's lane");
    }

    [Fact]
    public void A_look_ahead_that_finds_nothing_is_tried_again_every_frame_and_a_wall_waits_half_a_second()
    {
        using var s = new RivalScene();
        var ai = s.Rival(Vector3.Zero);
        s.Begin();
        ai.Activate();
        s.Run(1f);
        var before = ai.current;
        Assert.True(before < 0f, $"current {before}");
        s.Step();
        Assert.Equal(before - RivalScene.Frame, ai.current, 4);

        s.Volume("Untagged", new Vector3(0f, 0.5f, 30f), new Vector3(3f, 2f, 0.5f), trigger: false);
        s.Step();
        Assert.Equal(0.5f, ai.current, 4);
        s.Run(0.3f);
        Assert.Equal(0.5f - 0.3f, ai.current, 2);
        Assert.Equal(0f, ai.Transform.Position.X, 3);
    }
}
