/*
 * Translates between level records and a short text, so tests can state and compare levels in one
 * line. Make parses the text, while Platforms and Objects write it back in stored order without
 * sorting. Numbers use the invariant culture both ways, so the machine's language does not matter.
 * Platforms picks its letter from "SME" by the enum's value, so PlatformType must count start,
 * middle, end from 0.
 */
using LevelEditor;

namespace Relay.Tests.Editor;

/// <summary>Small level records written the way a designer reads them: "S4@0 M2@45 E6@80" and objects "0:2.5,37".</summary>
internal static class Records
{
    public static Level Make(int id, string platforms, string objects = "")
    {
        var level = new Level { LevelID = id };
        foreach (var p in platforms.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The tile count lies between the letter and the @, the position after it: "M3@80!" is
            // a hard middle platform of 3 tiles at 80.
            var at = p.IndexOf('@');
            var grade = p.EndsWith('!') ? BaloonHardness.Hard : BaloonHardness.Easy;
            level.platformDatas.Add(new LevelCreatorPlatformData
            {
                platformType = p[0] switch { 'S' => PlatformType.START_PLATFORM, 'E' => PlatformType.END_PLATFORM, _ => PlatformType.MIDDLE_PLATFORM },
                groundCount = int.Parse(p[1..at]),
                zPosition = float.Parse(p[(at + 1)..].TrimEnd('!'), System.Globalization.CultureInfo.InvariantCulture),
                baloonHardness = grade,
            });
        }

        // An empty text gives no entries, so the record simply has no objects.
        foreach (var o in objects.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = o.IndexOf(':');
            var xz = o[(colon + 1)..].Split(',');
            level.objectDatas.Add(new LevelCreatorObjectData
            {
                templateId = int.Parse(o[..colon]),
                xPosition = float.Parse(xz[0], System.Globalization.CultureInfo.InvariantCulture),
                zPosition = float.Parse(xz[1], System.Globalization.CultureInfo.InvariantCulture),
            });
        }

        return level;
    }

    /// <summary>The platforms of a record in the same notation (grades shown only when hard).</summary>
    public static string Platforms(Level level) => string.Join(" ", level.platformDatas.Select(p =>
        $"{"SME"[(int)p.platformType]}{p.groundCount}@{p.zPosition.ToString(System.Globalization.CultureInfo.InvariantCulture)}"
        + (p.baloonHardness == BaloonHardness.Hard ? "!" : "")));

    /// <summary>
    /// "2:-3,31" is template 2 at x -3 and z 31.
    /// </summary>
    public static string Objects(Level level) => string.Join(" ", level.objectDatas.Select(o =>
        $"{o.templateId}:{o.xPosition.ToString(System.Globalization.CultureInfo.InvariantCulture)},{o.zPosition.ToString(System.Globalization.CultureInfo.InvariantCulture)}"));
}
