using System.Globalization;
using LevelEditor;
using Relay.Platform.Core;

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

    // The order's text as configured, and for each position the index of its piece in that text, so the
    // hardness letters stay with the pieces they were written for when a bad piece is left out.
    private string _levelIdsText = DefaultLevelIds;
    private int[] _pieceOfPosition = Array.Empty<int>();

    private static string GetLevelIDs() => RemoteConfig.GetInstance().Get("level_IDs", DefaultLevelIds);

    private static string GetLevelHardnesses() => RemoteConfig.GetInstance().Get("level_hardness", DefaultHardness);

    /// <summary>
    /// Builds the order from its text. A piece that is not an integer cannot name a level: it is left out,
    /// the valid pieces keep their order, and each one left out is logged.
    /// </summary>
    private void CreateLevelIDs(string levelIndexes)
    {
        _levelIdsText = levelIndexes;
        var pieces = levelIndexes.Split(',');
        var ids = new List<int>(pieces.Length);
        var pieceOf = new List<int>(pieces.Length);
        for (var i = 0; i < pieces.Length; i++)
        {
            if (int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            {
                ids.Add(id);
                pieceOf.Add(i);
            }
            else
            {
                Log.Error($"Level order: piece {i} (\"{pieces[i]}\") of \"level_IDs\" is not a level ID; it is left out of the order.");
            }
        }

        LevelIDs = ids.ToArray();
        _pieceOfPosition = pieceOf.ToArray();
    }

    private void SetLevelHardnesses(string v)
    {
        var letters = v.Split(',');
        for (var i = 0; i < LevelIDs.Length; i++)
        {
            var piece = i < _pieceOfPosition.Length ? _pieceOfPosition[i] : i;
            if (piece >= letters.Length)
            {
                break;
            }

            var record = FindRecord(LevelIDs[i]);
            if (record == null)
            {
                continue;
            }

            switch (letters[piece])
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

    /// <summary>
    /// The current level's ID: the ordered ID, or the position itself when no record has that ID. When the
    /// position rules give no record, the last ordered ID that has a record, else the first record; -1 only
    /// when there are no records at all.
    /// </summary>
    public int GetCurrentLevelID() => ResolveCurrentLevelID(out _);

    /// <summary>As <see cref="GetCurrentLevelID"/>; <paramref name="fallback"/> says why a fallback was needed, or is null.</summary>
    private int ResolveCurrentLevelID(out string? fallback)
    {
        fallback = null;
        var p = GetLevelIndex();
        string why;
        if (p >= 0 && p < LevelIDs.Length)
        {
            var id = LevelIDs[p];
            if (FindRecord(id) != null)
            {
                return id;
            }

            if (FindRecord(p) != null)
            {
                return p;
            }

            why = Say($"Level: no record has ID {id} (position {p} of \"level_IDs\" = \"{_levelIdsText}\") nor ID {p}");
        }
        else if (LevelIDs.Length == 0)
        {
            why = Say($"Level: Out Of Index: \"level_IDs\" = \"{_levelIdsText}\" names no level");
        }
        else
        {
            why = Say($"Level: Out Of Index: stored \"{LEVEL_PREFS}\" {CurrentLevelRawIndex} with \"repeat_last_level\" {RepeatLastLevel} gives position {p} of {LevelIDs.Length} in the order");
        }

        for (var i = LevelIDs.Length - 1; i >= 0; i--)
        {
            if (FindRecord(LevelIDs[i]) != null)
            {
                fallback = Say($"{why}; the last level of the order (ID {LevelIDs[i]}) is played.");
                return LevelIDs[i];
            }
        }

        if (Levels.Length > 0)
        {
            fallback = Say($"{why}; the first level record (ID {Levels[0].LevelID}) is played.");
            return Levels[0].LevelID;
        }

        fallback = why + "; there are no level records.";
        return -1;
    }

    private static string Say(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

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

    // Refilled for each report, so a race's result is reported without allocating.
    [NotCopied]
    private readonly Params _resultParams = new();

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
            Tessaly.LevelCompleted(completed + 1, _resultParams.Clear().Set("LevelID", levelId).Set("position", place));
            return completed;
        }

        Tessaly.LevelFailed(CurrentLevelRawIndex + 1, _resultParams.Clear().Set("LevelID", levelId));
        return 0;
    }
}
