/*
 * Runs the content loader against the shipped levels folder plus a temporary folder of user
 * levels, and checks how the two merge. Most tests write their user files with Write, which edits
 * a copy of a shipped level, so a case differs from a working level only in the ID, palette or end
 * platform it names. The last test goes through the editor's own store instead, to show that what
 * it saves is what the loader picks up. Expected values come from a second load without a user
 * folder, not from fixed level counts.
 */
using System.Text.Json.Nodes;
using QuorvelGames;
using Relay.Platform.Logging;
using Relay.Tests.Storage;

namespace Relay.Tests.Levels;

/// <summary>The player's own levels, read after the shipped ones from the levels folder beside the player's data.</summary>
public class UserLevelsTests
{
    [Fact]
    public void A_user_level_replaces_the_shipped_one_with_its_id_and_a_new_id_is_played_after_them()
    {
        using var user = new TempFolder();
        // The palette is the mark that tells the user's copy from the shipped level 5, since both
        // carry the same ID.
        Write(user.File("level_05.json"), "level_05.json", id: 5, palette: "Lagoon");
        Write(user.File("brand_new.json"), "level_02.json", id: 40, palette: null);
        var log = new Log();

        var result = GameContentLoader.Load(GameContentLoader.DefaultFolder, user.Path, log);

        Assert.True(result.Ok, result.Error);
        var levels = result.Content!.Levels;
        var shipped = GameContentLoader.Load(GameContentLoader.DefaultFolder).Content!.Levels;
        // Two user levels are accepted but the list grows by one: ID 5 takes over index 4 and ID
        // 40 goes on the end.
        Assert.Equal(shipped.Length + 1, levels.Length);
        Assert.Equal(2, result.UserLevelCount);
        Assert.Equal(shipped[4].LevelID, levels[4].LevelID);
        Assert.Equal("Lagoon", levels[4].ColorPalette!.AssetName);
        Assert.Equal(40, levels[^1].LevelID);
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void A_broken_or_clashing_user_file_is_left_out_with_a_line_and_the_shipped_game_still_loads()
    {
        using var user = new TempFolder();
        File.WriteAllText(user.File("a_broken.json"), "{ \"LevelID\": 3, ");
        Write(user.File("b_first.json"), "level_03.json", id: 41, palette: null);
        // Clashes with b_first.json, not with a shipped level. The earlier file name keeps ID 41,
        // so of the four files one is accepted and three each log an error.
        Write(user.File("c_same_id.json"), "level_04.json", id: 41, palette: null);
        Write(user.File("d_no_end.json"), "level_06.json", id: 42, palette: null, dropLastPlatform: true);
        var log = new Log();

        var result = GameContentLoader.Load(GameContentLoader.DefaultFolder, user.Path, log);

        Assert.True(result.Ok, result.Error);
        Assert.Equal(1, result.UserLevelCount);
        Assert.Equal(3, log.ErrorCount);
        Assert.True(log.Contains("a_broken.json: not valid JSON", LogLevel.Error));
        Assert.True(log.Contains("d_no_end.json: platformDatas: the level has no END_PLATFORM", LogLevel.Error));
        Assert.True(log.Contains("c_same_id.json: LevelID: 41 is already the ID of", LogLevel.Error));
    }

    [Fact]
    public void No_user_folder_loads_the_shipped_levels_alone()
    {
        using var user = new TempFolder();
        // The subfolder is never created, so the loader is handed a path that does not exist.
        var result = GameContentLoader.Load(GameContentLoader.DefaultFolder, Path.Combine(user.Path, "none"), new Log());

        Assert.True(result.Ok);
        Assert.Equal(0, result.UserLevelCount);
        Assert.Equal(GameContentLoader.Load(GameContentLoader.DefaultFolder).Content!.Levels.Length, result.Content!.Levels.Length);
    }

    [Fact]
    public void A_level_the_editor_saves_beside_the_players_data_is_played_in_place_of_the_shipped_one()
    {
        using var data = new TempFolder();
        var shipped = GameContentLoader.Load(GameContentLoader.DefaultFolder).Content!;
        var record = LevelEditor.LevelRecords.Copy(shipped.Levels[4]);
        // One object fewer makes the saved level recognisable by its count. The comparison below
        // needs the copy to have its own object list, as the shipped record must keep its full
        // count.
        record.objectDatas.RemoveAt(0);
        var store = new LevelEditor.LevelFileStore(data.Path, shipped.Palettes, data.Path);

        Assert.Null(store.Save(record, new List<string>()));
        var result = GameContentLoader.Load(GameContentLoader.DefaultFolder, Path.Combine(data.Path, "levels"), new Log());

        Assert.True(File.Exists(Path.Combine(data.Path, "levels", "level_05.json")));
        Assert.Equal(1, result.UserLevelCount);
        Assert.Equal(shipped.Levels[4].objectDatas.Count - 1, result.Content!.Levels[4].objectDatas.Count);
        Assert.Equal(shipped.Levels.Length, result.Content.Levels.Length);
    }

    // A shipped level's file with its ID (and palette) changed, or its end platform taken away.
    private static void Write(string path, string shippedFile, int id, string? palette, bool dropLastPlatform = false)
    {
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(GameContentLoader.DefaultFolder, "levels", shippedFile)))!;
        json["LevelID"] = id;
        if (dropLastPlatform)
        {
            // The last platform in the shipped file is its end platform, so removing it gives a
            // record that parses but fails the level check.
            var platforms = json["platformDatas"]!.AsArray();
            platforms.RemoveAt(platforms.Count - 1);
        }

        // A null palette leaves the one in the shipped file as it is.
        if (palette != null)
        {
            json["ColorPalette"] = palette;
        }

        File.WriteAllText(path, json.ToJsonString());
    }
}
