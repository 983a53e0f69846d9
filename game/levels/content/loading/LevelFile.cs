/*
 * Turns one level's JSON fields into a Level record, checking it against content that must be
 * loaded already: the catalogue, whose entry count bounds object IDs, and the palettes, searched
 * by name. Read fills the record, then hands it to CheckTrack, which compares neighbouring
 * platforms. A broken reference throws and yields no level, while oddities in the track only add
 * lines to the caller's warnings list.
 */
using System.Globalization;
using LevelEditor;

namespace QuorvelGames;

/// <summary>One level record's file: its ID, hardness, optional palette name, platforms and placed objects.</summary>
internal static class LevelFile
{
    /// <summary>
    /// In track units; absorbs float rounding in the summed platform end.
    /// </summary>
    private const float Slack = 0.001f;

    public static Level Read(JsonFields f, string assetName, LevelDataManager catalogue, IReadOnlyList<ColorPalette> palettes, List<string> warnings)
    {
        var level = new Level { AssetName = assetName, LevelID = f.Int("LevelID"), LevelHardness = f.Enum<LevelHardness>("LevelHardness") };
        var paletteName = f.OptionalText("ColorPalette");
        // An absent palette leaves the level's palette null, whereas a name that matches nothing
        // stops the read.
        if (paletteName != null)
        {
            level.ColorPalette = Find(palettes, paletteName) ?? throw f.Fail("ColorPalette", $"no palette named \"{paletteName}\" in palettes.json");
        }

        f.NullOnly("levelTemplate");
        foreach (var p in f.Objects("platformDatas"))
        {
            level.platformDatas.Add(new LevelCreatorPlatformData
            {
                platformType = p.Enum<PlatformType>("platformType"),
                zPosition = p.Float("zPosition"),
                groundCount = p.Int("groundCount", min: 0, max: LevelLimits.MaxGroundCount),
                baloonHardness = p.Enum<BaloonHardness>("baloonHardness"),
            });
            p.Done();
        }

        var entries = catalogue.objectEntries.Length;
        foreach (var o in f.Objects("objectDatas"))
        {
            var id = o.Int("templateId");
            // The ID is an index into objectEntries, so with 12 entries 11 passes and 12 is
            // refused; an empty catalogue refuses every ID.
            if (id < 0 || id >= entries)
            {
                throw o.Fail("templateId", $"{id} is not an entry of the catalogue (0 to {entries - 1})");
            }

            level.objectDatas.Add(new LevelCreatorObjectData { templateId = id, xPosition = o.Float("xPosition"), zPosition = o.Float("zPosition") });
            o.Done();
        }

        f.Done();
        CheckTrack(f.File, level, catalogue, warnings);
        return level;
    }

    /// <summary>Warns where a platform does not start where the previous one ends; the track is built as written.</summary>
    private static void CheckTrack(string file, Level level, LevelDataManager c, List<string> warnings)
    {
        var platforms = level.platformDatas;
        if (platforms.Count == 0)
        {
            warnings.Add($"{file}: platformDatas: empty; the level has no track.");
            return;
        }

        for (var i = 1; i < platforms.Count; i++)
        {
            var previous = platforms[i - 1];
            // Measured from the previous platform's written position, not its expected one, so a
            // single gap with all later platforms shifted alike gives one warning. With the
            // catalogue's default ramp of 20 and space of 5, a platform at 0 with ten 5-unit tiles
            // ends at 75.
            var expected = previous.zPosition + (previous.groundCount * LevelEditorPlatform.TileLength) + c.rampLength + c.space;
            if (MathF.Abs(platforms[i].zPosition - expected) > Slack)
            {
                warnings.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{file}: platformDatas[{i}].zPosition is {platforms[i].zPosition} but the previous platform ends at {expected}; the track is built as written."));
            }
        }
    }

    private static ColorPalette? Find(IReadOnlyList<ColorPalette> palettes, string name)
    {
        for (var i = 0; i < palettes.Count; i++)
        {
            if (palettes[i].AssetName == name)
            {
                return palettes[i];
            }
        }

        return null;
    }
}
