using System.Globalization;

namespace LevelEditor;

/// <summary>Whether a race can be run from the first platform of a record to a finish line.</summary>
public static class LevelPlayability
{
    /// <summary>Null when the level can be played through, else one sentence naming what is missing.</summary>
    public static string? Problem(Level level)
    {
        var platforms = level.platformDatas;
        if (platforms.Count == 0)
        {
            return "The level has no platforms: add a start platform and an end platform.";
        }

        if (platforms[0].platformType != PlatformType.START_PLATFORM)
        {
            return HasKind(platforms, PlatformType.START_PLATFORM)
                ? "The start platform must be the first platform, where the race begins."
                : "The level has no start platform: add one where the race begins.";
        }

        var last = platforms[^1];
        if (last.platformType != PlatformType.END_PLATFORM)
        {
            return HasKind(platforms, PlatformType.END_PLATFORM)
                ? "The end platform must be the last platform, or its finish line cannot be reached."
                : "The level has no end platform, so there is no finish line to reach: add one.";
        }

        for (var i = 1; i < platforms.Count - 1; i++)
        {
            if (platforms[i].platformType != PlatformType.MIDDLE_PLATFORM)
            {
                return string.Format(CultureInfo.InvariantCulture,
                    "Platform {0} is a second {1} platform: only the first may be a start and only the last an end.",
                    i + 1, platforms[i].platformType == PlatformType.START_PLATFORM ? "start" : "end");
            }
        }

        return last.groundCount < 1 && platforms.Count > 1
            ? "The end platform has no ground to carry its finish line: make it at least one tile long."
            : null;
    }

    private static bool HasKind(List<LevelCreatorPlatformData> platforms, PlatformType type)
    {
        foreach (var p in platforms)
        {
            if (p.platformType == type)
            {
                return true;
            }
        }

        return false;
    }
}
