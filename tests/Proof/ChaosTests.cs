using QuorvelGames;

namespace Relay.Tests.Proof;

/// <summary>The short form of the chaos run: random remote configurations played by the bot.</summary>
public class ChaosTests
{
    [Fact]
    public void Random_configurations_always_give_a_race_that_ends_and_figures_that_add_up()
    {
        var run = new ChaosRun(ShippedContent.Load(), seed: 5);
        try
        {
            // Configurations that once left a race running for ever or froze the next one.
            run.PlayOne(new Dictionary<string, string?> { ["character_speed"] = "100" }, storedLevel: 0, seed: 1);
            run.PlayOne(new Dictionary<string, string?> { ["repeat_last_level"] = "30", ["level_IDs"] = "1,x,2" }, storedLevel: 26, seed: 2);
            run.PlayOne(new Dictionary<string, string?> { ["character_speed"] = "1e-3", ["second_place_reward_multiplier"] = "2147483647" }, storedLevel: 3, seed: 3);
            run.Play(16);
        }
        finally
        {
            RemoteConfig.GetInstance().Reset();
        }

        Assert.True(run.Faults.Count == 0, string.Join("\n", run.Faults.Take(5)));
        Assert.True(run.Races >= 19, $"{run.Races} races");
        Assert.InRange(run.LongestRace, 1, ChaosRun.RaceFrameBound);
        Assert.True(run.Fallbacks > 0 && run.WatchdogEnds > 0, $"{run.Fallbacks} fallbacks, {run.WatchdogEnds} watchdog ends");
    }
}
