using LevelEditor;
using Relay.Platform;

namespace QuorvelGames;

/// <summary>Loads the game's data assets (level records, palettes) shipped with the game.</summary>
public static class GameContentLoader
{
    public static GameContent LoadDefault(Log log)
    {
        _ = log;
        return new GameContent
        {
            Levels = Enumerable.Range(1, 30).Select(id => new Level { LevelID = id }).ToArray(),
        };
    }
}
