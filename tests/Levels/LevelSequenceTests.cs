using LevelEditor;
using QuorvelGames;
using Relay.Platform;

namespace Relay.Tests.Levels;

public class LevelSequenceTests : IDisposable
{
    private readonly Scene _scene = new();

    public LevelSequenceTests() => RemoteConfig.GetInstance().Reset();

    public void Dispose() => RemoteConfig.GetInstance().Reset();

    /// <summary>A level manager over records with the given IDs, created with the given tunables.</summary>
    private LevelManager Manager(IEnumerable<int> ids, Dictionary<string, string?>? tunables = null, int rawIndex = 0)
    {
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
    [InlineData(0, 1, 1)]
    [InlineData(25, 19, 26)]
    [InlineData(26, 11, 27)]
    [InlineData(35, 19, 36)]
    [InlineData(36, 11, 37)]
    public void Default_order_repeats_its_last_ten_positions(int raw, int expectedId, int expectedLevel)
    {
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
    [InlineData("30", 26, -1)]
    [InlineData("0", 26, -1)]
    public void Repeat_value_decides_what_follows_the_order(string repeat, int raw, int expectedId)
    {
        var m = Manager(OneTo(30), new Dictionary<string, string?> { ["repeat_last_level"] = repeat }, raw);
        Assert.Equal(expectedId, m.GetCurrentLevelID());
        Assert.Equal(expectedId == -1, _scene.Log.Contains("Level: Out Of Index"));
        if (expectedId == -1)
        {
            Assert.Null(m.GetLevel());
        }
    }

    [Fact]
    public void A_missing_id_falls_back_to_the_position()
    {
        // Position 3 names ID 7; without record 7, ID 3 (the position) is used.
        var m = Manager(new[] { 1, 2, 3, 6 }, new Dictionary<string, string?> { ["level_IDs"] = "1,2,6,7" }, 3);
        Assert.Equal(3, m.GetCurrentLevelID());
        Assert.Equal(3, m.GetLevel()!.LevelID);
    }

    [Fact]
    public void Hardness_letters_apply_by_record_and_the_last_position_wins()
    {
        var letters = string.Join(",", Enumerable.Range(0, 26).Select(i => i == 15 ? "E" : i == 17 ? "M" : i == 0 ? "E" : i == 1 ? "M" : i == 2 ? "x" : "H"));
        var m = Manager(OneTo(30), new Dictionary<string, string?> { ["level_hardness"] = letters });
        Assert.Equal(LevelHardness.Easy, m.GetLevel(1)!.LevelHardness);
        Assert.Equal(LevelHardness.Medium, m.GetLevel(2)!.LevelHardness);
        Assert.Equal(LevelHardness.Easy, m.GetLevel(6)!.LevelHardness);
        Assert.Equal(LevelHardness.Medium, m.GetLevel(28)!.LevelHardness);
        Assert.Equal(LevelHardness.Easy, m.GetLevel(4)!.LevelHardness);
    }

    [Fact]
    public void A_broken_order_piece_is_reported_and_the_rest_still_plays()
    {
        var m = Manager(OneTo(5), new Dictionary<string, string?> { ["level_IDs"] = "1,,x,4" }, 3);
        Assert.Equal(new[] { 1, -1, -1, 4 }, m.LevelIDs);
        Assert.Equal(4, m.GetCurrentLevelID());
        Assert.True(_scene.Log.Contains("not a level ID", LogLevel.Error));
    }

    [Fact]
    public void Winning_advances_the_stored_index_and_losing_does_not()
    {
        var recorder = Tessaly.Record();
        var m = Manager(OneTo(30), rawIndex: 4);
        Assert.Equal(0, m.EndGame(false, 1));
        Assert.Equal(4, _scene.Settings.GetInt("Level"));
        Assert.Equal(4, m.EndGame(true, 2));
        Assert.Equal(5, _scene.Settings.GetInt("Level"));
        Assert.Equal(6, m.CurrentLevel);
        recorder.Dispose();
    }
}
