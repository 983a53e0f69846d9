using System.Text.Json.Nodes;
using QuorvelGames;

namespace Relay.Tests.Levels;

/// <summary>Each case breaks one field of a copy of the shipped content and expects the load to name the file and the field.</summary>
public sealed class ContentLoaderTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "relay-content-" + Guid.NewGuid().ToString("N"));

    public ContentLoaderTests()
    {
        Copy(GameContentLoader.DefaultFolder, _folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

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
    public void Broken_field_stops_the_load_naming_file_and_field(string file, string field, string? value, string expected)
    {
        Edit(file, field, value);
        var result = GameContentLoader.Load(_folder);
        Assert.False(result.Ok);
        Assert.Null(result.Content);
        Assert.StartsWith("Content error: " + expected, result.Error);
    }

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
        node["platformDatas"]![1]!["zPosition"] = z + 3f;
        File.WriteAllText(path, node.ToJsonString());

        var result = GameContentLoader.Load(_folder);
        Assert.True(result.Ok, result.Error);
        // The shifted platform is out of step with the one before it, and so is the one after it, if any.
        Assert.StartsWith("content/levels/level_08.json: platformDatas[1].zPosition", result.Warnings[0]);
        Assert.All(result.Warnings, w => Assert.StartsWith("content/levels/level_08.json: platformDatas[", w));
        var record = result.Content!.Levels.Single(l => l.LevelID == 8);
        Assert.Equal(z + 3f, record.platformDatas[1].zPosition);
    }

    [Fact]
    public void Enumerations_may_be_written_as_numbers()
    {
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
        var steps = field.Replace("[", ".[").Split('.');
        JsonNode parent = root;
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
            parent.AsObject()[last] = JsonNode.Parse(value);
        }

        File.WriteAllText(path, root.ToJsonString());
    }

    private static JsonNode Step(JsonNode node, string step) =>
        step.StartsWith('[') ? node.AsArray()[int.Parse(step[1..^1])]! : node.AsObject()[step]!;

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
