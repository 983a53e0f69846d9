/*
 * Runs GameContentLoader.Load on damaged or altered copies of the shipped content and checks what
 * it reports. The test framework makes a new instance for each case, so the constructor copies the
 * content into a folder of its own and Dispose deletes it, and no case sees another's changes. A
 * test alters the copy, through Edit for a single field or by writing the file itself, and only
 * then calls Load. Errors leave the result not Ok and without content, while warnings still let
 * the content through. Messages name files by a path under content/, wherever the folder really
 * lies.
 */
using System.Text.Json.Nodes;
using QuorvelGames;

namespace Relay.Tests.Levels;

/// <summary>Each case breaks one field of a copy of the shipped content and expects the load to name the file and the field.</summary>
public sealed class ContentLoaderTests : IDisposable
{
    /// <summary>
    /// The random part keeps cases and test runs that overlap in time out of each other's folders.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "relay-content-" + Guid.NewGuid().ToString("N"));

    public ContentLoaderTests()
    {
        Copy(GameContentLoader.DefaultFolder, _folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The value is raw JSON text, so a string carries its own quotes, and null removes the field.
    /// In the last case 19900 is within the limit of 20000 for one entry, but the other entries'
    /// 124 copies bring the sum to 20024.
    /// </summary>
    [Theory]
    [InlineData("levels/level_05.json", "platformDatas[1].groundCount", "\"six\"", "content/levels/level_05.json: platformDatas[1].groundCount: expected a whole number")]
    [InlineData("levels/level_05.json", "platformDatas[0].groundCount", "-2", "content/levels/level_05.json: platformDatas[0].groundCount: expected a whole number of at least 0")]
    [InlineData("levels/level_07.json", "objectDatas[3].templateId", "99", "content/levels/level_07.json: objectDatas[3].templateId: 99 is not an entry of the catalogue")]
    [InlineData("levels/level_02.json", "platformDatas[0].baloonHardness", "\"Extreme\"", "content/levels/level_02.json: platformDatas[0].baloonHardness: expected one of Easy, Medium, Hard")]
    [InlineData("levels/level_02.json", "platformDatas[1].platformType", "7", "content/levels/level_02.json: platformDatas[1].platformType: expected one of START_PLATFORM")]
    [InlineData("levels/level_03.json", "LevelHardness", null, "content/levels/level_03.json: LevelHardness: missing")]
    [InlineData("levels/level_04.json", "platformDatas[0].groundcount", "4", "content/levels/level_04.json: platformDatas[0].groundcount: unknown field")]
    [InlineData("levels/level_09.json", "LevelID", "3", "content/levels/level_09.json: LevelID: 3 is already the ID of content/levels/level_03.json")]
    [InlineData("levels/level_06.json", "ColorPalette", "\"Nope\"", "content/levels/level_06.json: ColorPalette: no palette named \"Nope\"")]
    [InlineData("levels/level_06.json", "objectDatas[0].xPosition", "\"left\"", "content/levels/level_06.json: objectDatas[0].xPosition: expected a number")]
    [InlineData("palettes.json", "palettes[2].SideObjectsColorData[5]", null, "content/palettes.json: palettes[2].SideObjectsColorData: expected 6 colour sets, found 5")]
    [InlineData("palettes.json", "palettes[0].FogColor", "\"blue\"", "content/palettes.json: palettes[0].FogColor: expected a colour")]
    [InlineData("palettes.json", "palettes[1].SideObjectsColorData[4].SidePairEmission", null, "content/palettes.json: palettes[1].SideObjectsColorData[4].SidePairEmission: missing")]
    [InlineData("catalogue.json", "objectEntries[1].kind", "\"Rocket\"", "content/catalogue.json: objectEntries[1].kind: unknown kind \"Rocket\"")]
    [InlineData("catalogue.json", "objectEntries[2].poolSize", "1.5", "content/catalogue.json: objectEntries[2].poolSize: expected a whole number")]
    [InlineData("catalogue.json", "distance", "0", "content/catalogue.json: distance: expected a number above 0")]
    [InlineData("catalogue.json", "finishLineOffset", "-100", "content/catalogue.json: finishLineOffset: expected a number of at least 0")]
    [InlineData("catalogue.json", "objectEntries[0].poolSize", "5000000", "content/catalogue.json: objectEntries[0].poolSize: expected a whole number of at most 20000")]
    [InlineData("catalogue.json", "objectEntries[0].poolSize", "19900", "content/catalogue.json: objectEntries: 20024 pooled copies in all is more than the 20000")]
    public void Broken_field_stops_the_load_naming_file_and_field(string file, string field, string? value, string expected)
    {
        Edit(file, field, value);
        var result = GameContentLoader.Load(_folder);
        Assert.False(result.Ok);
        // A failed load hands out no content at all, not the parts that were read before the
        // error.
        Assert.Null(result.Content);
        // Only the start is compared, because a message may go on, for example with the rest of
        // the allowed names or the value found.
        Assert.StartsWith("Content error: " + expected, result.Error);
    }

    /// <summary>
    /// The three cases are text that breaks off inside an object, a file that is absent, and valid
    /// JSON whose root is of the wrong kind.
    /// </summary>
    [Theory]
    [InlineData("levels/level_10.json", "{ \"LevelID\": 10, ", "content/levels/level_10.json: not valid JSON")]
    [InlineData("palettes.json", null, "content/palettes.json: file missing")]
    [InlineData("levels/level_11.json", "[1, 2]", "content/levels/level_11.json: expected an object, found a list")]
    public void Unreadable_file_stops_the_load_naming_the_file(string file, string? text, string expected)
    {
        var path = Path.Combine(_folder, file);
        if (text == null)
        {
            File.Delete(path);
        }
        else
        {
            File.WriteAllText(path, text);
        }

        var result = GameContentLoader.Load(_folder);
        Assert.StartsWith("Content error: " + expected, result.Error);
    }

    [Fact]
    public void Platform_out_of_step_with_the_previous_one_is_a_warning_and_built_as_written()
    {
        var path = Path.Combine(_folder, "levels", "level_08.json");
        var node = JsonNode.Parse(File.ReadAllText(path))!;
        var z = node["platformDatas"]![1]!["zPosition"]!.GetValue<float>();
        // Moves the second platform 3 units along z without touching its neighbours, so it no
        // longer fits the one before it.
        node["platformDatas"]![1]!["zPosition"] = z + 3f;
        File.WriteAllText(path, node.ToJsonString());

        var result = GameContentLoader.Load(_folder);
        Assert.True(result.Ok, result.Error);
        // The shifted platform is out of step with the one before it, and so is the one after it, if any.
        Assert.StartsWith("content/levels/level_08.json: platformDatas[1].zPosition", result.Warnings[0]);
        Assert.All(result.Warnings, w => Assert.StartsWith("content/levels/level_08.json: platformDatas[", w));
        var record = result.Content!.Levels.Single(l => l.LevelID == 8);
        // The loader warns but doesn't correct: the record keeps the shifted position.
        Assert.Equal(z + 3f, record.platformDatas[1].zPosition);
    }

    [Theory]
    [InlineData("platformDatas", "[]", "platformDatas: the level has no platforms")]
    [InlineData("platformDatas[1]", null, "platformDatas: the level has no END_PLATFORM")]
    [InlineData("platformDatas[1].platformType", "\"MIDDLE_PLATFORM\"", "platformDatas: the level has no END_PLATFORM")]
    [InlineData("platformDatas[0].platformType", "\"MIDDLE_PLATFORM\"", "platformDatas[0].platformType: the first platform must be a START_PLATFORM")]
    [InlineData("platformDatas[0].zPosition", "30", "platformDatas[0].zPosition: 30 leaves the runners' start (z 0) off the start platform")]
    [InlineData("platformDatas[1].groundCount", "1", "platformDatas[1].groundCount: the finish line (5 units before the end) does not stand on the end platform's 5 units")]
    [InlineData("platformDatas[1].groundCount", "1000000", "platformDatas[1].groundCount: expected a whole number of at most 2000, found 1000000")]
    [InlineData("platformDatas[1].zPosition", "1e9", "platformDatas[1].zPosition: 1E+09 puts the platform more than 100000 units from the start")]
    [InlineData("objectDatas[4].zPosition", "-3e7", "objectDatas[4]: the object stands more than 100000 units from the start")]
    public void Level_that_cannot_be_finished_or_is_too_large_stops_the_load(string field, string? value, string expected)
    {
        Edit("levels/level_05.json", field, value);
        var result = GameContentLoader.Load(_folder);
        Assert.StartsWith("Content error: content/levels/level_05.json: " + expected, result.Error);
    }

    [Fact]
    public void Counts_and_file_size_beyond_the_limits_stop_the_load()
    {
        var path = Path.Combine(_folder, "levels", "level_05.json");
        var node = JsonNode.Parse(File.ReadAllText(path))!;
        var objects = node["objectDatas"]!.AsArray();
        // Runs until the count is one above the limit, 20001, the smallest number that must be
        // refused.
        while (objects.Count <= LevelEditor.LevelLimits.MaxObjects)
        {
            // Parsed anew each time because a JsonNode can have only one parent and can't be added
            // to the list twice.
            objects.Add(JsonNode.Parse("{\"templateId\":0,\"xPosition\":0,\"zPosition\":10}"));
        }

        File.WriteAllText(path, node.ToJsonString());
        Assert.StartsWith("Content error: content/levels/level_05.json: objectDatas: 20001 objects is more than the 20000", GameContentLoader.Load(_folder).Error);

        // Each space is one byte, so the file is exactly one byte over the limit. Blank text isn't
        // valid JSON either, so getting the size message shows that the size is checked before
        // parsing.
        File.WriteAllText(path, new string(' ', LevelEditor.LevelLimits.MaxFileBytes + 1));
        Assert.StartsWith("Content error: content/levels/level_05.json: 4194305 bytes is more than the 4194304", GameContentLoader.Load(_folder).Error);
    }

    [Fact]
    public void Every_content_file_may_start_with_a_byte_order_mark()
    {
        // One file of each kind: a level, the catalogue and the palettes.
        foreach (var file in new[] { "levels/level_05.json", "catalogue.json", "palettes.json" })
        {
            var path = Path.Combine(_folder, file);
            // The mark is put in front as raw bytes, and the old content is read in full before
            // the file is overwritten.
            File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(path)]);
        }

        var result = GameContentLoader.Load(_folder);
        Assert.True(result.Ok, result.Error);
    }

    [Fact]
    public void Enumerations_may_be_written_as_numbers()
    {
        // The number is the position in Easy, Medium, Hard counted from 0, so 2 must come out as
        // Hard.
        Edit("levels/level_01.json", "platformDatas[0].baloonHardness", "2");
        var result = GameContentLoader.Load(_folder);
        Assert.True(result.Ok, result.Error);
        Assert.Equal(LevelEditor.BaloonHardness.Hard, result.Content!.Levels.Single(l => l.LevelID == 1).platformDatas[0].baloonHardness);
    }

    /// <summary>Sets (or with a null value removes) the field at a path like "platformDatas[1].groundCount".</summary>
    private void Edit(string file, string field, string? value)
    {
        var path = Path.Combine(_folder, file);
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        // A dot before each bracket lets one split yield both names and indexes:
        // "palettes[2].SideObjectsColorData[5]" becomes palettes, [2], SideObjectsColorData, [5].
        var steps = field.Replace("[", ".[").Split('.');
        JsonNode parent = root;
        // Stops one step short, because setting or removing has to be done on the node that holds
        // the last step.
        for (var i = 0; i < steps.Length - 1; i++)
        {
            parent = Step(parent, steps[i]);
        }

        var last = steps[^1];
        if (last.StartsWith('['))
        {
            var array = parent.AsArray();
            var index = int.Parse(last[1..^1]);
            if (value == null)
            {
                // Takes the element out and moves later ones down, so the list gets shorter; this
                // is how six colour sets become five.
                array.RemoveAt(index);
            }
            else
            {
                array[index] = JsonNode.Parse(value);
            }
        }
        else if (value == null)
        {
            parent.AsObject().Remove(last);
        }
        else
        {
            // A name that isn't there yet is added, which the case with the misspelt "groundcount"
            // relies on to create an unknown field.
            parent.AsObject()[last] = JsonNode.Parse(value);
        }

        File.WriteAllText(path, root.ToJsonString());
    }

    /// <summary>
    /// A step in brackets is an index and any other a property name. Every step before the last
    /// must already exist in the file.
    /// </summary>
    private static JsonNode Step(JsonNode node, string step) =>
        step.StartsWith('[') ? node.AsArray()[int.Parse(step[1..^1])]! : node.AsObject()[step]!;

    /// <summary>
    /// Copies subfolders by calling itself. File.Copy is used without overwriting, so the target
    /// must not hold these files yet.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var dir in Directory.GetDirectories(from))
        {
            Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }
}
