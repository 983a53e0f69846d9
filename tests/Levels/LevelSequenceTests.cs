/*
 * Checks how the stored "Level" index becomes the level record that is played, under the default
 * order and under orders, repeat lengths and hardness letters set through RemoteConfig. Tests of
 * the choice alone use Manager, which wakes a bare LevelManager in a scene; tests that also need
 * the shown number, analytics or a restart run a whole GameHarness. The index counts from 0 and
 * keeps growing past the end of the order, while the number shown to the player is the index plus
 * one.
 */
using LevelEditor;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Logging;

namespace Relay.Tests.Levels;

public class LevelSequenceTests : IDisposable
{
    private readonly Scene _scene = new();

    /// <summary>
    /// RemoteConfig is one shared instance and xUnit constructs this class anew for each test case,
    /// so resetting here and in Dispose keeps one case's tunables out of the next.
    /// </summary>
    public LevelSequenceTests() => RemoteConfig.GetInstance().Reset();

    public void Dispose() => RemoteConfig.GetInstance().Reset();

    /// <summary>A level manager over records with the given IDs, created with the given tunables.</summary>
    private LevelManager Manager(IEnumerable<int> ids, Dictionary<string, string?>? tunables = null, int rawIndex = 0)
    {
        // Order matters: tunables and the stored index are in place first, and the object stays
        // inactive until its records are assigned, so the manager finds them all when it wakes.
        if (tunables != null)
        {
            RemoteConfig.GetInstance().SetValues(tunables);
        }

        _scene.Settings.SetInt("Level", rawIndex);
        var obj = _scene.Create("levels", active: false);
        var manager = obj.AddComponent<LevelManager>();
        manager.Levels = ids.Select(id => new Level { LevelID = id, LevelHardness = LevelHardness.Easy }).ToArray();
        _scene.Begin();
        obj.SetActive(true);
        return manager;
    }

    private static IEnumerable<int> OneTo(int n) => Enumerable.Range(1, n);

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 998)]
    [InlineData(0, 999)]
    [InlineData(0, 4999)]
    [InlineData(41, 40)]
    public void The_level_number_shown_is_the_players_wherever_progress_goes_after_load(int atLoad, int later)
    {
        // Numbers are written ahead at load from the stored level on; any other comes out right too.
        using var h = new Flow.GameHarness(prepare: s => s.Settings.SetInt("Level", atLoad));
        // The index moves after the harness has loaded, so the label must follow the value at
        // build time: loaded at 0 and moved to 999, it reads "1000". The last case moves to an
        // index below the loaded one.
        h.Scene.Settings.SetInt("Level", later);
        h.Refs.LevelManager.CreateLevel();
        Assert.Equal((later + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), h.Refs.LevelText.Text);
    }

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(25, 19, 26)]
    [InlineData(26, 11, 27)]
    [InlineData(35, 19, 36)]
    [InlineData(36, 11, 37)]
    public void Default_order_repeats_its_last_ten_positions(int raw, int expectedId, int expectedLevel)
    {
        // Past the end, the position is count - repeat + (raw - count) % repeat. With 26 positions
        // and a repeat of 10, raw 26 gives 16 (ID 11), raw 35 gives 25 (ID 19), and raw 36 wraps
        // to 16 again. The level number goes on rising meanwhile.
        var m = Manager(OneTo(30), rawIndex: raw);
        Assert.Equal(expectedId, m.GetCurrentLevelID());
        Assert.Equal(expectedLevel, m.CurrentLevel);
    }

    [Fact]
    public void Default_order_has_26_positions_with_28_twice()
    {
        var m = Manager(OneTo(30));
        Assert.Equal(26, m.LevelIDs.Length);
        Assert.Equal(2, m.LevelIDs.Count(id => id == 28));
    }

    [Fact]
    public void Fewer_records_than_positions_limit_the_count()
    {
        // 20 records: raw 20 plays position 10 (ID 9) with the default repeat of 10.
        var m = Manager(OneTo(20), rawIndex: 20);
        Assert.Equal(9, m.GetCurrentLevelID());
    }

    [Theory]
    [InlineData("1", 26, 19)]
    [InlineData("1", 40, 19)]
    public void Repeat_value_decides_what_follows_the_order(string repeat, int raw, int expectedId)
    {
        // A repeat of 1 stays on the last position: raw 40 gives 26 - 1 + 14 % 1 = 25, which is ID
        // 19.
        var m = Manager(OneTo(30), new Dictionary<string, string?> { ["repeat_last_level"] = repeat }, raw);
        Assert.Equal(expectedId, m.GetCurrentLevelID());
        // This is a valid rule and not a fallback, so it must leave no "Level:" line, unlike the
        // out-of-range cases below.
        Assert.False(_scene.Log.Contains("Level:"));
    }

    // Whatever the order and the repeat rule, a real record is played; a fallback says which key led to it.
    [Theory]
    [InlineData(null, "30", 26, 19, "Level: Out Of Index: stored \"Level\" 26 with \"repeat_last_level\" 30 gives position -4 of 26 in the order; the last level of the order (ID 19) is played.")]
    [InlineData(null, "0", 26, 19, "Level: Out Of Index: stored \"Level\" 26 with \"repeat_last_level\" 0 gives position 26 of 26 in the order; the last level of the order (ID 19) is played.")]
    [InlineData(null, "-3", 26, 11, null)]
    [InlineData(null, "100", 26, 19, "gives position -74 of 26")]
    [InlineData("", null, 0, 1, "Level: Out Of Index: \"level_IDs\" = \"\" names no level; the first level record (ID 1) is played.")]
    [InlineData("", null, 26, 1, "names no level; the first level record (ID 1)")]
    [InlineData("7", null, 0, 7, null)]
    [InlineData("7", null, 26, 7, "gives position -4 of 1 in the order; the last level of the order (ID 7) is played.")]
    [InlineData("1,x,2", null, 1, 2, null)]
    [InlineData("1,x,2", null, 2, 2, "gives position -8 of 2")]
    [InlineData("x", null, 0, 1, "\"level_IDs\" = \"x\" names no level; the first level record (ID 1)")]
    [InlineData("90,91", null, 0, 1, "Level: no record has ID 90 (position 0 of \"level_IDs\" = \"90,91\") nor ID 0; the first level record (ID 1) is played.")]
    [InlineData("90,91", null, 1, 1, null)]
    [InlineData("3,90,91", null, 1, 3, "no record has ID 90 (position 1 of \"level_IDs\" = \"3,90,91\") nor ID 1; the last level of the order (ID 3) is played.")]
    public void Every_order_and_repeat_rule_plays_a_real_record(string? order, string? repeat, int raw, int expectedId, string? line)
    {
        // A null order or repeat leaves its key unset, so the default applies. The positions in
        // the expected lines follow the repeat arithmetic: order "7" with raw 26 gives 1 - 10 + 25
        // % 10 = -4, outside the order, so its last level is played. A repeat of -3 behaves as the
        // default 10 and logs nothing.
        var tunables = new Dictionary<string, string?>();
        if (order != null)
        {
            tunables["level_IDs"] = order;
        }

        if (repeat != null)
        {
            tunables["repeat_last_level"] = repeat;
        }

        // Records 1 and 3, or 3 and 5: too few for the order's positions to fall back on.
        var content = order is "90,91" or "3,90,91"
            ? new GameContent { Levels = new[] { new Level { LevelID = order == "90,91" ? 1 : 5 }, new Level { LevelID = 3 } } }
            : null;
        using var h = new Flow.GameHarness(tunables, s => s.Settings.SetInt("Level", raw), content);
        var m = h.Refs.LevelManager;
        // An ID without a record is first replaced by a lower-level guess, the position's own
        // number: "90,91" at raw 1 plays record 1 silently. Only when that is missing too does a
        // logged fallback choose the record.
        Assert.Equal(expectedId, m.GetCurrentLevelID());
        Assert.NotNull(m.lastCreatedLevelRoot);
        Assert.Equal((raw + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), h.Refs.LevelText.Text);

        // The race must be started before Restart, which is ignored outside a race. The start
        // event carries both numbers: the player's level and the ID of the record really played.
        h.Tap();
        var started = Assert.Single(h.Analytics.Events, e => e.Kind == AnalyticsKind.LevelStarted);
        Assert.Equal(raw + 1, started.Level);
        Assert.Equal(expectedId, started.GetInt("LevelID"));
        h.Host.Step(10);
        m.Restart();
        h.Host.Step(1);

        var lines = h.Scene.Log.Snapshot().Where(l => l.Text.StartsWith("Level:", StringComparison.Ordinal)).ToList();
        if (line == null)
        {
            Assert.Empty(lines);
        }
        else
        {
            // Once a build (the first and the restart's), never on the other reads.
            Assert.Equal(2, lines.Count);
            // The expected text may be just a fragment of the logged line, so rows can name only
            // the part that matters to them.
            Assert.Contains(line, lines[0].Text, StringComparison.Ordinal);
        }

        Assert.Equal(0, h.Scene.FaultCount);
    }

    // A piece that is no integer is left out; the valid pieces keep their order and their hardness letters.
    [Theory]
    [InlineData("1,x,2", "1,2", "piece 1 (\"x\")")]
    [InlineData("1,,x,4", "1,4", "piece 1 (\"\")|piece 2 (\"x\")")]
    [InlineData(" 3 ,+5,-0", "3,5,0", "")]
    [InlineData("2,1.5,3,1e2", "2,3", "piece 1 (\"1.5\")|piece 3 (\"1e2\")")]
    public void A_broken_order_piece_is_left_out_and_the_rest_still_plays(string order, string expected, string dropped)
    {
        // Manager creates its records as Easy, so the Medium and Hard checked below can only come
        // from the letters given here.
        var m = Manager(OneTo(5), new Dictionary<string, string?> { ["level_IDs"] = order, ["level_hardness"] = "M,E,H,M" });
        Assert.Equal(expected, string.Join(",", m.LevelIDs));
        var errors = _scene.Log.Snapshot().Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        // Split returns at least one piece, so a case that drops nothing needs its own empty array
        // to expect zero errors.
        var pieces = dropped.Length == 0 ? Array.Empty<string>() : dropped.Split('|');
        Assert.Equal(pieces.Length, errors.Count);
        for (var i = 0; i < pieces.Length; i++)
        {
            // Piece numbers count from 0 over the text as written, dropped pieces included:
            // "1,,x,4" reports 1 and 2.
            Assert.Equal("Level order: " + pieces[i] + " of \"level_IDs\" is not a level ID; it is left out of the order.", errors[i]);
        }

        if (order == "1,x,2")
        {
            // "2" was written at piece 2, so it keeps the letter "H" written for that piece.
            Assert.Equal(LevelHardness.Medium, m.GetLevel(1)!.LevelHardness);
            Assert.Equal(LevelHardness.Hard, m.GetLevel(2)!.LevelHardness);
        }
    }

    [Fact]
    public void Winning_advances_the_stored_index_and_losing_does_not()
    {
        var recorder = Tessaly.Record();
        var m = Manager(OneTo(30), rawIndex: 4);
        // The loss comes first, so the unchanged 4 shows that only the win that follows moves the
        // index to 5, and with it the player's level to 6.
        Assert.Equal(0, m.EndGame(false, 1));
        Assert.Equal(4, _scene.Settings.GetInt("Level"));
        Assert.Equal(4, m.EndGame(true, 2));
        Assert.Equal(5, _scene.Settings.GetInt("Level"));
        Assert.Equal(6, m.CurrentLevel);
        recorder.Dispose();
    }
}
