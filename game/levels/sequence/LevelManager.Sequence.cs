using System.Globalization;
using LevelEditor;

namespace QuorvelGames;

/// <summary>The level order, the stored level index and the hardness letters.</summary>
public sealed partial class LevelManager
{
    public const string LEVEL_PREFS = "Level";

    private const string Easy = "E";
    private const string Medium = "M";
    private const string Hard = "H";

    private const string DefaultLevelIds = "1,2,6,7,3,20,21,22,8,24,9,25,26,10,27,28,11,28,29,12,30,13,14,15,16,19";
    private const string DefaultHardness = "H,H,H,H,H,H,H,H,H,H,H,H,H,H,H,H,H,H,H,H,H,H,H,H,H,H,H,H,H,H,H";
    private const int MaxRepeatSteps = 10000;

    /// <summary>Every level record.</summary>
    public Level[] Levels = Array.Empty<Level>();

    /// <summary>The level order: position to level ID.</summary>
    public int[] LevelIDs = Array.Empty<int>();

    /// <summary>How many of the last positions repeat once the order has been played through.</summary>
    public int RepeatLastLevel = 10;

    /// <summary>Levels won since the first start (stored).</summary>
    public int CurrentLevelRawIndex => Settings.GetInt(LEVEL_PREFS, 0);

    /// <summary>The level number the player sees and analytics report.</summary>
    public int CurrentLevel => CurrentLevelRawIndex + 1;

    private static string GetLevelIDs() => RemoteConfig.GetInstance().Get("level_IDs", DefaultLevelIds);

    private static string GetLevelHardnesses() => RemoteConfig.GetInstance().Get("level_hardness", DefaultHardness);

    /// <summary>
    /// Builds the order from its text. A piece that is not an integer cannot name a level; it is kept as
    /// position-fallback -1 (no record has it) and reported once, so the rest of the order still plays.
    /// </summary>
    private void CreateLevelIDs(string levelIndexes)
    {
        var pieces = levelIndexes.Split(',');
        var ids = new int[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out ids[i]))
            {
                ids[i] = -1;
                Log.Error($"Level order: piece {i} (\"{pieces[i]}\") is not a level ID; that position has no level.");
            }
        }

        LevelIDs = ids;
    }

    private void SetLevelHardnesses(string v)
    {
        var letters = v.Split(',');
        for (var i = 0; i < letters.Length && i < LevelIDs.Length; i++)
        {
            var record = FindRecord(LevelIDs[i]);
            if (record == null)
            {
                continue;
            }

            switch (letters[i])
            {
                case Easy:
                    record.LevelHardness = LevelHardness.Easy;
                    break;
                case Medium:
                    record.LevelHardness = LevelHardness.Medium;
                    break;
                case Hard:
                    record.LevelHardness = LevelHardness.Hard;
                    break;
            }
        }
    }

    private int GetLevelIndex()
    {
        var raw = CurrentLevelRawIndex;
        var count = Math.Min(Levels.Length, LevelIDs.Length);
        if (raw < count)
        {
            return raw;
        }

        for (var i = 0; i < MaxRepeatSteps; i++)
        {
            raw -= RepeatLastLevel;
            if (raw < count)
            {
                break;
            }
        }

        return raw;
    }

    /// <summary>The current level's ID, the position itself when no record has the ordered ID, or -1.</summary>
    public int GetCurrentLevelID()
    {
        var p = GetLevelIndex();
        if (p >= 0 && p < LevelIDs.Length)
        {
            var id = LevelIDs[p];
            return FindRecord(id) != null ? id : p;
        }

        Log.Info("Level: Out Of Index");
        return -1;
    }

    public Level? GetLevel() => GetLevel(GetCurrentLevelID());

    public Level? GetLevel(int levelID) => FindRecord(levelID);

    public void SetLevel(int levelIndex) => Settings.SetInt(LEVEL_PREFS, levelIndex);

    private Level? FindRecord(int levelID)
    {
        for (var i = 0; i < Levels.Length; i++)
        {
            if (Levels[i].LevelID == levelID)
            {
                return Levels[i];
            }
        }

        return null;
    }

    /// <summary>Reports the result; on a win advances the stored index and returns the index just won.</summary>
    public int EndGame(bool win, int place)
    {
        var record = GetLevel(GetCurrentLevelID());
        var levelId = record?.LevelID ?? GetCurrentLevelID();
        if (win)
        {
            // Stored before it is queued: a kill between the two may lose the event, but never leaves a sent
            // completion for a level the player must then win (and report) a second time.
            var completed = CurrentLevelRawIndex;
            SetLevel(completed + 1);
            Tessaly.LevelCompleted(completed + 1, Params.New().Set("LevelID", levelId).Set("position", place));
            return completed;
        }

        Tessaly.LevelFailed(CurrentLevelRawIndex + 1, Params.New().Set("LevelID", levelId));
        return 0;
    }
}
