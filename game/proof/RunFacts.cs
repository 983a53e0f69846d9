using System.Globalization;

namespace QuorvelGames;

/// <summary>What a recorded run must reproduce when replayed: the digest of runner positions, the analytics events, the level reached and the coins.</summary>
public static class RunFacts
{
    public static Dictionary<string, string> Of(GameSceneRefs refs, RunDigest digest, IEnumerable<AnalyticsEvent> events)
    {
        var names = new List<string>();
        foreach (var e in events)
        {
            names.Add(e.Kind == AnalyticsKind.Event ? e.Name : e.Kind.ToString());
        }

        return new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["digest"] = digest.Value,
            ["events"] = string.Join(",", names),
            ["level"] = refs.LevelManager.CurrentLevel.ToString(CultureInfo.InvariantCulture),
            ["coins"] = refs.GameManager.Settings.GetInt("COIN", 0).ToString(CultureInfo.InvariantCulture),
        };
    }

    /// <summary>Keys whose recorded value differs from <paramref name="now"/>, with both values.</summary>
    public static List<string> Differences(IReadOnlyDictionary<string, string> recorded, IReadOnlyDictionary<string, string> now)
    {
        var diffs = new List<string>();
        foreach (var (key, value) in now)
        {
            if (recorded.TryGetValue(key, out var then) && then != value)
            {
                diffs.Add($"{key}: recorded '{then}', replayed '{value}'");
            }
        }

        return diffs;
    }
}
