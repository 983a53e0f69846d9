/*
 * Checks by counting which lanes `LaneChoice` can return and that it picks evenly among them.
 * `Picks` calls a choice 3000 times and sorts the answers by lane, and `AssertShares` compares the
 * counts with a row of allowed lanes. Both the avoiding and the catching rule go through this
 * pair; the case without lanes is checked directly.
 */
using System.Numerics;
using Relay.Platform.Random;

namespace Relay.Tests.Rivals;

/// <summary>The lanes a rival picks from when it dodges or goes for something (home lane at x = 10).</summary>
public sealed class LaneChoiceTests
{
    /// <summary>
    /// The order matters: counts, test rows and the catching rule all go by index. Lanes lie 1.2
    /// apart.
    /// </summary>
    private static readonly List<Vector3> Paths = new() { new(10f, 0f, 0f), new(8.8f, 0f, 0f), new(11.2f, 0f, 0f) };

    /// <summary>How often each lane (0 home, 1 left, 2 right) comes out of 3000 picks.</summary>
    private static int[] Picks(Func<RandomSource, float[], float> pick)
    {
        // The fixed seed gives the same picks on every run, so the share limits cannot fail by
        // chance.
        var random = new RandomSource(9);
        var scratch = new float[3];
        var counts = new int[3];
        for (var i = 0; i < 3000; i++)
        {
            var x = pick(random, scratch);
            var lane = Paths.FindIndex(p => MathF.Abs(p.X - x) < 1e-4f);
            Assert.True(lane >= 0, $"picked x = {x}, not a lane");
            counts[lane]++;
        }

        return counts;
    }

    /// <summary>
    /// A rival at 10.05 still stands on the home lane, but one at 10.5 or 9.4 is on none, so all
    /// three lanes stay open.
    /// </summary>
    [Theory]
    [InlineData(10f, 0, 1, 1)]
    [InlineData(8.8f, 1, 0, 1)]
    [InlineData(10.05f, 0, 1, 1)]
    [InlineData(10.5f, 1, 1, 1)]
    [InlineData(9.4f, 1, 1, 1)]
    public void Avoiding_leaves_out_only_the_lane_the_rival_stands_on(float rivalX, int home, int left, int right)
    {
        var counts = Picks((r, s) => LaneChoice.Avoid(Paths, rivalX, s, r));
        AssertShares(counts, home, left, right);
    }

    /// <summary>
    /// Lanes are tried in list order. With the target at 10, home matches, so left is dropped; at
    /// 10.4 no lane matches, so home goes.
    /// </summary>
    [Theory]
    [InlineData(10f, 1, 0, 1)]
    [InlineData(11.2f, 0, 1, 1)]
    [InlineData(8.8f, 0, 1, 1)]
    [InlineData(10.4f, 0, 1, 1)]
    public void Catching_drops_the_first_lane_that_is_not_the_targets(float targetX, int home, int left, int right)
    {
        var counts = Picks((r, s) => LaneChoice.Catch(Paths, targetX, 10f, s, r));
        AssertShares(counts, home, left, right);
    }

    [Fact]
    public void Without_lanes_the_rival_stays_where_it_is()
    {
        var random = new RandomSource(1);
        Assert.Equal(3.3f, LaneChoice.Avoid(new List<Vector3>(), 3.3f, new float[3], random));
        Assert.Equal(3.3f, LaneChoice.Catch(new List<Vector3>(), 5f, 3.3f, new float[3], random));
    }

    /// <summary>Each lane marked 1 comes out about equally often, each marked 0 never.</summary>
    private static void AssertShares(int[] counts, params int[] allowed)
    {
        // The marks are 0 or 1, so their sum is the number of open lanes: two must each get 0.45
        // to 0.55 of the picks.
        var n = allowed.Sum();
        var total = counts.Sum();
        for (var i = 0; i < 3; i++)
        {
            if (allowed[i] == 0)
            {
                Assert.Equal(0, counts[i]);
            }
            else
            {
                var share = (float)counts[i] / total;
                Assert.InRange(share, (1f / n) - 0.05f, (1f / n) + 0.05f);
            }
        }
    }
}
