using LevelEditor;
using Relay.Platform.Logging;

namespace QuorvelGames;

/// <summary>
/// The player's own level files (the editor saves them beside the player's data, since a released game has no
/// source tree): each replaces the shipped level with its ID, or comes after the shipped levels.
/// </summary>
internal static class UserLevels
{
    public static Level[] Merge(Level[] shipped, string folder, LevelDataManager catalogue, ColorPalette[] palettes,
        List<string> warnings, Log? log, out int loaded)
    {
        loaded = 0;
        string[] files;
        try
        {
            if (!Directory.Exists(folder))
            {
                return shipped;
            }

            files = Directory.GetFiles(folder, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"User levels in {folder} cannot be read ({e.Message}); playing the shipped levels.");
            return shipped;
        }

        Array.Sort(files, StringComparer.Ordinal);
        var levels = new List<Level>(shipped);
        var seen = new Dictionary<int, string>();
        foreach (var file in files)
        {
            Level level;
            try
            {
                var fields = GameContentLoader.OpenFile(file, file);
                level = LevelFile.Read(fields, Path.GetFileNameWithoutExtension(file), catalogue, palettes, warnings);
            }
            catch (ContentError e)
            {
                // The player's file is theirs to mend; the shipped game still plays.
                log?.Error("User level left out: " + e.Message);
                continue;
            }

            // A level the player could never finish would leave them stuck on it.
            var unplayable = LevelPlayability.Problem(level, catalogue);
            if (unplayable != null)
            {
                log?.Error($"User level left out: {file}: {unplayable}");
                continue;
            }

            if (seen.TryGetValue(level.LevelID, out var other))
            {
                log?.Error($"User level left out: {file}: LevelID: {level.LevelID} is already the ID of {other}");
                continue;
            }

            seen.Add(level.LevelID, file);
            var index = levels.FindIndex(l => l.LevelID == level.LevelID);
            if (index >= 0)
            {
                levels[index] = level;
            }
            else
            {
                levels.Add(level);
            }

            loaded++;
        }

        return levels.ToArray();
    }
}
