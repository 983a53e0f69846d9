using System.Globalization;
using LevelEditor;
using QuorvelGames;
using Xunit.Abstractions;

namespace Relay.Tests.Proof;

/// <summary>Every shipped level can be won by the bot at its default skill, and each level's figures are printed.</summary>
public class LevelValidationTests
{
    private readonly ITestOutputHelper _output;

    public LevelValidationTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Every_shipped_level_is_won_by_the_bot()
    {
        var content = ShippedContent.Load();
        var seeds = int.TryParse(Environment.GetEnvironmentVariable("RELAY_VALIDATE_SEEDS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 1;
        var unwinnable = new List<int>();
        _output.WriteLine("level  seconds  jellies  obstacles  fever  place");
        foreach (var level in content.Levels.OrderBy(l => l.LevelID))
        {
            for (var seed = 1; seed <= seeds; seed++)
            {
                var figures = Play(content, level.LevelID, (ulong)seed);
                var (jellies, obstacles) = Counts(level);
                _output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,5}  {1,7:F1}  {2,7}  {3,9}  {4,5}  {5,5}",
                    level.LevelID, figures.Seconds, jellies, obstacles, figures.Fever ? "yes" : "no", figures.Place > 0 ? figures.Place.ToString(CultureInfo.InvariantCulture) : "-"));
                if (figures.Place <= 0)
                {
                    unwinnable.Add(level.LevelID);
                }
            }
        }

        Assert.True(unwinnable.Count == 0, "not won by the bot: " + string.Join(", ", unwinnable));
    }

    private static (float Seconds, bool Fever, int Place) Play(GameContent content, int levelId, ulong seed)
    {
        RemoteConfig.GetInstance().SetValues(new Dictionary<string, string?> { ["level_IDs"] = levelId.ToString(CultureInfo.InvariantCulture) });
        using var analytics = Tessaly.Record();
        try
        {
            var session = new PlaySession(content, seed);
            var racing = 0;
            var fever = false;

            // Up to three attempts: a level counts as winnable when the bot reaches its finish line.
            for (var attempt = 0; attempt < 3; attempt++)
            {
                var races = session.Races;
                while (session.Races == races && session.Frames < 60 * 60 * 6)
                {
                    session.Step();
                    if (session.Refs.GameManager.IsGameRunning)
                    {
                        racing++;
                        fever |= session.Refs.GameManager.feverMode;
                    }
                }

                if (session.Wins > 0)
                {
                    return (racing / 60f / (attempt + 1), fever, session.Refs.EndUI.MyPlace);
                }

                session.BackToStart(60 * 20);
            }

            return (racing / 60f / 3, fever, 0);
        }
        finally
        {
            RemoteConfig.GetInstance().Reset();
        }
    }

    private static (int Jellies, int Obstacles) Counts(Level level)
    {
        var entries = LevelDataManager.Instance!.objectEntries;
        int jellies = 0, obstacles = 0;
        foreach (var o in level.objectDatas)
        {
            var kind = entries[o.templateId].kind;
            if (kind == "Jelly")
            {
                jellies++;
            }
            else if (!kind.EndsWith("Statue", StringComparison.Ordinal) && kind != "FogBank")
            {
                obstacles++;
            }
        }

        return (jellies, obstacles);
    }
}
