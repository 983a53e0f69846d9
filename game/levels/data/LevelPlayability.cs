using System.Globalization;

namespace LevelEditor;

/// <summary>
/// Generous bounds on content, far above the shipped levels (at most 5 platforms, 54 ground tiles, 183
/// objects and 12 KB a file), so a designer's level is never refused for its size, but a slip of the
/// keyboard cannot ask for millions of tiles or objects.
/// </summary>
public static class LevelLimits
{
    /// <summary>Largest content file read (a level, the catalogue, the palettes).</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    public const int MaxPlatforms = 200;

    /// <summary>Ground tiles of one platform; each lane gets that many.</summary>
    public const int MaxGroundCount = 2000;

    /// <summary>Ground tiles of all platforms together.</summary>
    public const int MaxTotalGroundCount = 5000;

    public const int MaxObjects = 20000;

    /// <summary>Largest distance from the start, along or across the track, of a platform's end or a placed object.</summary>
    public const float MaxLevelLength = 100000f;

    /// <summary>Copies the catalogue's pools may create up front, one entry or all together (257 shipped).</summary>
    public const int MaxPoolSize = 20000;
}

/// <summary>
/// Whether a level record can be raced to its end: the loader refuses, and the editor will not save, a
/// level for which <see cref="Problem(Level)"/> gives a sentence.
/// </summary>
public static class LevelPlayability
{
    /// <summary>
    /// Null when the level can be finished, else one sentence naming what is missing or too large. What the
    /// file format itself forbids (a negative ground count) is left to the file check, whose line names the file.
    /// </summary>
    public static string? Problem(Level level) => Problem(level, LevelDataManager.Instance);

    /// <summary>As <see cref="Problem(Level)"/>, with the catalogue whose geometry the track is built with.</summary>
    public static string? Problem(Level level, LevelDataManager? catalogue)
    {
        var platforms = level.platformDatas;
        var objects = level.objectDatas;
        if (platforms.Count == 0)
        {
            return "platformDatas: the level has no platforms, so there is no track to race on.";
        }

        if (platforms.Count > LevelLimits.MaxPlatforms)
        {
            return Say($"platformDatas: {platforms.Count} platforms is more than the {LevelLimits.MaxPlatforms} a level may have.");
        }

        if (objects.Count > LevelLimits.MaxObjects)
        {
            return Say($"objectDatas: {objects.Count} objects is more than the {LevelLimits.MaxObjects} a level may have.");
        }

        var rampLength = catalogue?.rampLength ?? 20f;
        var space = catalogue?.space ?? 5f;
        var finishLineOffset = catalogue?.finishLineOffset ?? 5f;
        var totalGround = 0L;
        var endIndex = -1;
        for (var i = 0; i < platforms.Count; i++)
        {
            var p = platforms[i];
            if (p.groundCount < 0)
            {
                // Not a record the file format allows: the file check refuses it, naming the file.
                return null;
            }

            if (p.groundCount > LevelLimits.MaxGroundCount)
            {
                return Say($"platformDatas[{i}].groundCount: {p.groundCount} tiles is more than the {LevelLimits.MaxGroundCount} a platform may have.");
            }

            totalGround += p.groundCount;
            var end = p.zPosition + (p.groundCount * LevelEditorPlatform.TileLength) + rampLength + space;
            if (!float.IsFinite(p.zPosition) || MathF.Abs(p.zPosition) > LevelLimits.MaxLevelLength || end > LevelLimits.MaxLevelLength)
            {
                return Say($"platformDatas[{i}].zPosition: {p.zPosition} puts the platform more than {LevelLimits.MaxLevelLength} units from the start.");
            }

            if (endIndex < 0 && p.platformType == PlatformType.END_PLATFORM)
            {
                endIndex = i;
            }
        }

        if (totalGround > LevelLimits.MaxTotalGroundCount)
        {
            return Say($"platformDatas: {totalGround} ground tiles in all is more than the {LevelLimits.MaxTotalGroundCount} a level may have.");
        }

        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!(MathF.Abs(o.xPosition) <= LevelLimits.MaxLevelLength && MathF.Abs(o.zPosition) <= LevelLimits.MaxLevelLength))
            {
                return Say($"objectDatas[{i}]: the object stands more than {LevelLimits.MaxLevelLength} units from the start.");
            }
        }

        var first = platforms[0];
        if (first.platformType != PlatformType.START_PLATFORM)
        {
            return "platformDatas[0].platformType: the first platform must be a START_PLATFORM, where the runners start.";
        }

        if (endIndex < 0)
        {
            return "platformDatas: the level has no END_PLATFORM, so the race has no finish line.";
        }

        var lastIndex = platforms.Count - 1;
        if (platforms[lastIndex].platformType != PlatformType.END_PLATFORM)
        {
            return Say($"platformDatas[{lastIndex}].platformType: the last platform must be the END_PLATFORM, or its finish line cannot be reached.");
        }

        for (var i = 1; i < lastIndex; i++)
        {
            if (platforms[i].platformType != PlatformType.MIDDLE_PLATFORM)
            {
                return Say($"platformDatas[{i}].platformType: platform {i + 1} is a second {(platforms[i].platformType == PlatformType.START_PLATFORM ? "start" : "end")} platform; only the first may be a start and only the last an end.");
            }
        }

        // The runners start at z 0, on the start block's own floor when the platform has no tiles.
        var startLength = MathF.Max(first.groundCount * LevelEditorPlatform.TileLength, LevelEditorPlatform.TileLength);
        if (first.zPosition > 0f || first.zPosition + startLength <= 0f)
        {
            return Say($"platformDatas[0].zPosition: {first.zPosition} leaves the runners' start (z 0) off the start platform.");
        }

        var endLength = platforms[endIndex].groundCount * LevelEditorPlatform.TileLength;
        if (finishLineOffset < 0f || finishLineOffset >= endLength)
        {
            return Say($"platformDatas[{endIndex}].groundCount: the finish line ({finishLineOffset} units before the end) does not stand on the end platform's {endLength} units of ground.");
        }

        return null;
    }

    private static string Say(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
