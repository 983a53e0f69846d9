using System.Globalization;
using System.Text;
using Xunit.Abstractions;

namespace Relay.Tests.Rivals;

/// <summary>
/// Whole races of the shipped levels against the rivals at each hardness, with the default tunables and
/// a scripted player. Prints how often the player takes each place; the rivals must neither always win
/// nor always lose. Every second level is raced unless RELAY_RACE_ALL is set; RELAY_RACE_SEEDS sets the
/// races per level and hardness (default 1), RELAY_RACE_DROP the drop delay in frames and
/// RELAY_RACE_SLOWDOWN a value for the rivals' obstacle slow-down, to compare tunings.
/// </summary>
public sealed class RivalOddsTests
{
    private static readonly string[] Hardness = { "E", "M", "H" };

    private readonly ITestOutputHelper _output;

    public RivalOddsTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Rivals_win_some_races_and_lose_some_at_every_hardness()
    {
        var folder = RaceSimulation.ContentFolder();
        Assert.True(folder != null, "no shipped content folder found");
        var seeds = Setting("RELAY_RACE_SEEDS", 1);
        var drop = Setting("RELAY_RACE_DROP", RaceSimulation.DropDelayFrames);
        var stride = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("RELAY_RACE_ALL")) ? 2 : 1;
        var slowDown = Environment.GetEnvironmentVariable("RELAY_RACE_SLOWDOWN");
        var tunables = new Dictionary<string, string?>();
        if (!string.IsNullOrEmpty(slowDown))
        {
            tunables["ai_speed_decrease_time"] = slowDown;
        }

        var levelCount = Directory.GetFiles(Path.Combine(folder!, "levels"), "*.json").Length;
        var report = new StringBuilder();
        report.AppendLine(CultureInfo.InvariantCulture,
            $"levels 1 to {levelCount} step {stride}, {seeds} race(s) each; drop {drop} frames after the slow motion; rival slow-down {(string.IsNullOrEmpty(slowDown) ? "default" : slowDown)}");
        report.AppendLine("hardness  races   1st   2nd   3rd  failed");
        var tally = new List<(string Hardness, int[] Places)>();
        foreach (var hardness in Hardness)
        {
            var places = new int[4];
            for (var level = 0; level < levelCount; level += stride)
            {
                for (var seed = 1; seed <= seeds; seed++)
                {
                    var r = RaceSimulation.Play(folder!, level, hardness, (ulong)((level * 1000) + seed), drop, tunables);
                    places[r.Place]++;
                }
            }

            report.AppendLine(CultureInfo.InvariantCulture,
                $"{hardness,-8}  {places.Sum(),5}  {places[1],4}  {places[2],4}  {places[3],4}  {places[0],6}");
            tally.Add((hardness, places));
        }

        _output.WriteLine(report.ToString());
        foreach (var (hardness, places) in tally)
        {
            Assert.True(places[1] > 0, $"hardness {hardness}: the player never won\n{report}");
            Assert.True(places[2] + places[3] > 0, $"hardness {hardness}: the rivals never beat the player\n{report}");
        }
    }

    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var n) && n > 0 ? n : fallback;
}
