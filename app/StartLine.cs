using System.Globalization;
using QuorvelGames;

namespace Relay.App;

/// <summary>The first line of a game's log: the version, which levels it plays and where the player's data is.</summary>
internal static class StartLine
{
    public static string Of(GameContent content, int userLevels, string? userFolder, string dataFolder)
    {
        var levels = content.Levels.Length.ToString(CultureInfo.InvariantCulture);
        var user = userFolder == null
            ? "user levels not loaded (recording or replay)"
            : string.Format(CultureInfo.InvariantCulture, "{0} user level{1} from {2}", userLevels, userLevels == 1 ? "" : "s", userFolder);
        return $"Balloon Relay {GameCommandLine.Version}: {levels} levels ({user}); data in {dataFolder}.";
    }
}
