/*
 * Builds long levels from an existing one so that benchmarks can see how cost grows with length.
 * Largest picks a source by Length, Make lays copies of it end to end, and With puts the result
 * into a new content object. Platforms and objects are copied into new instances, so the source
 * level stays as it was.
 */
using LevelEditor;
using QuorvelGames;

namespace Relay.Bench;

/// <summary>Levels made for measuring: the largest shipped one, and that one's platforms repeated end to end.</summary>
internal static class StretchedLevel
{
    /// <summary>ID given to a stretched level, beyond any shipped one.</summary>
    public const int FirstId = 9000;

    /// <summary>
    /// The content must hold at least one level; with none the result is null despite its type. On
    /// a tie the earlier level wins.
    /// </summary>
    public static Level Largest(GameContent content)
    {
        Level? largest = null;
        foreach (var level in content.Levels)
        {
            if (largest == null || Length(level) > Length(largest))
            {
                largest = level;
            }
        }

        return largest!;
    }

    /// <summary>
    /// <paramref name="source"/>'s platforms before its end, <paramref name="times"/> times one after the other
    /// with their objects, then its end platform: a level that races like it, <paramref name="times"/> as long.
    /// </summary>
    public static Level Make(Level source, int times)
    {
        var end = source.platformDatas.Find(p => p.platformType == PlatformType.END_PLATFORM);
        // The distance between copies is the start of the end platform, or the whole length when
        // there is none. With the end at 300 and times 3, copies start at 0, 300 and 600 and the
        // end platform lands at 900.
        var span = end?.zPosition ?? Length(source);
        var level = new Level
        {
            AssetName = "stretched",
            LevelID = FirstId + times,
            ColorPalette = source.ColorPalette,
            levelTemplate = source.levelTemplate,
            LevelHardness = source.LevelHardness,
        };

        for (var k = 0; k < times; k++)
        {
            var offset = k * span;
            foreach (var p in source.platformDatas)
            {
                if (p.platformType == PlatformType.END_PLATFORM)
                {
                    continue;
                }

                // A start platform in a later copy becomes a middle one, so the repeats add no
                // second start.
                level.platformDatas.Add(new LevelCreatorPlatformData
                {
                    platformType = k > 0 && p.platformType == PlatformType.START_PLATFORM ? PlatformType.MIDDLE_PLATFORM : p.platformType,
                    zPosition = p.zPosition + offset,
                    groundCount = p.groundCount,
                    baloonHardness = p.baloonHardness,
                });
            }

            foreach (var o in source.objectDatas)
            {
                // Objects at or past the end platform are held back here and added once below,
                // beside the end platform that they belong to.
                if (o.zPosition < span)
                {
                    level.objectDatas.Add(new LevelCreatorObjectData { templateId = o.templateId, xPosition = o.xPosition, zPosition = o.zPosition + offset });
                }
            }
        }

        if (end != null)
        {
            var shift = (times - 1) * span;
            level.platformDatas.Add(new LevelCreatorPlatformData { platformType = end.platformType, zPosition = end.zPosition + shift, groundCount = end.groundCount, baloonHardness = end.baloonHardness });
            foreach (var o in source.objectDatas)
            {
                if (o.zPosition >= span)
                {
                    level.objectDatas.Add(new LevelCreatorObjectData { templateId = o.templateId, xPosition = o.xPosition, zPosition = o.zPosition + shift });
                }
            }
        }

        return level;
    }

    /// <summary>The content with <paramref name="extra"/> added to its levels.</summary>
    public static GameContent With(GameContent content, Level extra)
    {
        // The new array leaves the given content's own level list unchanged; the levels, palettes
        // and catalogue are shared with it.
        var levels = new Level[content.Levels.Length + 1];
        content.Levels.CopyTo(levels, 0);
        levels[^1] = extra;
        return new GameContent { Levels = levels, Palettes = content.Palettes, Catalogue = content.Catalogue };
    }

    /// <summary>
    /// A ground tile is 5 units long, so a platform at 75 with 12 tiles ends at 135. Taking the
    /// maximum makes the order of the platforms irrelevant; a level without platforms has length 0.
    /// </summary>
    public static float Length(Level level)
    {
        var end = 0f;
        foreach (var p in level.platformDatas)
        {
            end = MathF.Max(end, p.zPosition + (p.groundCount * 5f));
        }

        return end;
    }
}
