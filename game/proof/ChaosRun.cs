using System.Globalization;
using Relay.Platform.Logging;
using Relay.Platform.Random;
using Relay.Platform.Storage;

namespace QuorvelGames;

/// <summary>
/// Races under random remote configurations: every tunable is given random text (numbers with commas,
/// negatives, zero, huge values, NaN, words, empty, sane values) and a random stored level, and the bot
/// plays. Each race must reach the end screen within <see cref="RaceFrameBound"/> frames of its start, the
/// stored level and coins must equal what the events report, the level played must be a real record, and
/// nothing may be logged but the game's stated fallback lines.
/// </summary>
public sealed class ChaosRun
{
    /// <summary>Frames from the start tap (or a second chance) to the end screen: over five minutes of play.</summary>
    public const int RaceFrameBound = 20_000;

    /// <summary>Races played under each configuration.</summary>
    public const int RacesPerConfiguration = 2;

    /// <summary>Frames the screens may take between races (end screen waits, advertisements, start tap).</summary>
    public const int ScreenFrameBound = 60 * 90;

    /// <summary>Every tunable the game reads.</summary>
    public static readonly string[] Keys =
    {
        "character_speed", "thick_state_texts", "pace_on_thick_state", "thick_state_item_duration", "left_right_speed",
        "rotation_speed", "hitting_obstacle_fail", "endgame_coin_amount", "endgame_coin_multiplier",
        "second_place_reward_multiplier", "third_place_reward_multiplier", "claimx3_skip_interval", "failed_retry_interval",
        "level_IDs", "level_hardness", "repeat_last_level", "ai_easy_skill", "ai_medium_skill", "ai_hard_skill",
        "ai_speed_decrease_time", "opponent_indicator", "show_ads", "is_banner_active", "ad_interval", "ad_level_interval",
        "interstitial_start_level", "interstitial_placement", "show_native_android_rate_us",
    };

    // How the game says it fell back; any other line under a random configuration is a fault.
    private static readonly string[] StatedLines =
    {
        "Tunable \"", "Level order: piece ", "Level: ", "Race: the runner ", "Ads: interstitial_placement ",
    };

    private static readonly string[] Texts =
    {
        "0,6", "1,5", "1,000", "-1", "-0.5", "-100", "0", "0.0", "1e30", "-1e30", "99999999999", "2147483647", "NaN",
        "Infinity", "abc", "yes", "true", "False", "", " ", "0.5", "1", "1.5", "2", "3", "5", "12", "0.3", "60",
    };

    private static readonly string[] Orders =
    {
        "", "x", "1,x,2", "7", "1,,3", "99,98", "-1,2", "3,1,2", "26", "1,2,6,7,3,20,21,22,8,24,9,25,26,10,27,28,11,28,29,12,30,13,14,15,16,19",
    };

    private readonly GameContent _content;
    private readonly RandomSource _random;
    private readonly HashSet<int> _recordIds = new();

    public ChaosRun(GameContent content, ulong seed)
    {
        _content = content;
        _random = new RandomSource(seed);
        foreach (var level in content.Levels)
        {
            _recordIds.Add(level.LevelID);
        }
    }

    public int Races { get; private set; }

    public int Wins { get; private set; }

    public int Fails { get; private set; }

    public int Fallbacks { get; private set; }

    public int WatchdogEnds { get; private set; }

    public int AdsClosed { get; private set; }

    /// <summary>Most frames any race took from its start to the end screen.</summary>
    public int LongestRace { get; private set; }

    public long Frames { get; private set; }

    /// <summary>Races the watchdog ended: why, and under which configuration.</summary>
    public List<string> WatchdogCases { get; } = new();

    /// <summary>What went wrong, one line each; empty when every race passed.</summary>
    public List<string> Faults { get; } = new();

    /// <summary>A random configuration: each tunable absent, null or given a random text.</summary>
    public Dictionary<string, string?> RandomConfiguration()
    {
        var values = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var key in Keys)
        {
            var pick = _random.Range(0, 10);
            if (pick == 0)
            {
                continue;
            }

            values[key] = pick == 1 ? null : key switch
            {
                "level_IDs" => Orders[_random.Range(0, Orders.Length)],
                "level_hardness" => _random.Range(0, 2) == 0 ? "E,M,H,x,,h" : Texts[_random.Range(0, Texts.Length)],
                "opponent_indicator" => _random.Range(0, 2) == 0 ? "left_right" : "both",
                "interstitial_placement" => _random.Range(0, 2) == 0 ? "claimx3" : "nowhere",
                _ => Texts[_random.Range(0, Texts.Length)],
            };
        }

        return values;
    }

    /// <summary>Plays <paramref name="races"/> races, each under its own configuration and stored level.</summary>
    public void Play(int races)
    {
        for (var i = 0; i < races; i++)
        {
            PlayOne(RandomConfiguration(), _random.Range(0, 60), (ulong)(1000 + Races));
        }
    }

    /// <summary>
    /// <see cref="RacesPerConfiguration"/> races under <paramref name="tunables"/> (a second chance resumes a
    /// race, which must then end again within the bound).
    /// </summary>
    public void PlayOne(Dictionary<string, string?> tunables, int storedLevel, ulong seed)
    {
        var config = RemoteConfig.GetInstance();
        config.SetValues(tunables);
        using var analytics = Tessaly.Record();
        var settings = new MemorySettingsStore();
        settings.SetInt(LevelManager.LEVEL_PREFS, storedLevel);
        var session = new PlaySession(_content, seed, settings: settings) { RecklessRaceChance = 30 };
        var what = Describe(tunables, storedLevel);
        try
        {
            // Two races: what one race leaves behind (a frozen clock, a stuck screen) shows in the next.
            for (var race = 0; race < RacesPerConfiguration; race++)
            {
                if (!RaceToEnd(session, what))
                {
                    break;
                }

                if (session.Refs.RaceWatchdog.LastReason != null)
                {
                    WatchdogEnds++;
                    WatchdogCases.Add(session.Refs.RaceWatchdog.LastReason + ": " + what);
                }

                if (!StepUntil(session, () => !session.OnEndScreen, ScreenFrameBound))
                {
                    Faults.Add("the end screen never closed: " + what);
                    break;
                }
            }

            if (!session.BackToStart(ScreenFrameBound))
            {
                Faults.Add("never back on the start screen after the race: " + what);
            }

            Fallbacks += Count(session.Scene.Log, "Level: ");
            Check(session, analytics, storedLevel, what);
        }
        finally
        {
            Frames += session.Frames;
            AdsClosed += session.Bot.AdsClosed;
            config.Reset();
        }
    }

    private bool RaceToEnd(PlaySession session, string what)
    {
        if (!StepUntil(session, () => session.Refs.GameManager.IsGameRunning, ScreenFrameBound))
        {
            Faults.Add("the race never started: " + what);
            return false;
        }

        var start = session.Frames;
        if (!StepUntil(session, () => session.OnEndScreen, RaceFrameBound))
        {
            Faults.Add("no end screen within " + RaceFrameBound + " frames: " + what);
            return false;
        }

        LongestRace = Math.Max(LongestRace, session.Frames - start);
        Races++;
        if (session.Refs.EndUI.IsWin)
        {
            Wins++;
        }
        else
        {
            Fails++;
        }

        return true;
    }

    private static bool StepUntil(PlaySession session, Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return true;
            }

            session.Step();
        }

        return done();
    }

    private void Check(PlaySession session, AnalyticsRecorder analytics, int storedLevel, string what)
    {
        var settings = session.Scene.Settings;
        var completed = 0;
        var paid = 0L;
        foreach (var e in analytics.Events)
        {
            if (e.Kind == AnalyticsKind.LevelCompleted)
            {
                completed++;
            }
            else if (e.Kind == AnalyticsKind.Transaction)
            {
                paid += e.Amount;
            }

            if (e.Kind is AnalyticsKind.LevelStarted or AnalyticsKind.LevelCompleted or AnalyticsKind.LevelFailed
                && !(e.GetInt("LevelID") is { } id && _recordIds.Contains(id)))
            {
                Faults.Add(e.Name + " reports level ID " + e.GetInt("LevelID") + ", no record: " + what);
            }
        }

        if (settings.GetInt(LevelManager.LEVEL_PREFS, 0) != storedLevel + completed)
        {
            Faults.Add($"stored level {settings.GetInt(LevelManager.LEVEL_PREFS, 0)} after {completed} wins from {storedLevel}: {what}");
        }

        if (settings.GetInt("COIN", 0) != paid)
        {
            Faults.Add($"stored coins {settings.GetInt("COIN", 0)} but {paid} paid: {what}");
        }

        if (session.Scene.FaultCount > 0)
        {
            Faults.Add(session.Scene.FaultCount + " faults: " + what);
        }

        foreach (var line in session.Scene.Log.Snapshot())
        {
            if (line.Level == LogLevel.Error && !IsStated(line.Text))
            {
                Faults.Add("logged \"" + line.Text + "\": " + what);
            }
        }
    }

    private static bool IsStated(string text)
    {
        foreach (var prefix in StatedLines)
        {
            if (text.StartsWith(prefix, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static int Count(Log log, string prefix)
    {
        var n = 0;
        foreach (var line in log.Snapshot())
        {
            n += line.Text.StartsWith(prefix, StringComparison.Ordinal) ? 1 : 0;
        }

        return n;
    }

    private static string Describe(Dictionary<string, string?> tunables, int storedLevel)
    {
        var parts = new List<string> { "Level=" + storedLevel.ToString(CultureInfo.InvariantCulture) };
        foreach (var pair in tunables)
        {
            parts.Add(pair.Key + "=" + (pair.Value == null ? "null" : "\"" + pair.Value + "\""));
        }

        return string.Join(" ", parts);
    }
}
