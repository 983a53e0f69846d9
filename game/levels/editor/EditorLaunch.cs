using System.Globalization;
using Relay.Platform;
using Relay.Platform.Storage;

namespace LevelEditor;

/// <summary>The command-line option that opens the level editor instead of the game: "--editor [LEVEL_ID]".</summary>
public static class EditorLaunch
{
    public const string OptionName = "--editor";

    public static bool Requested(IReadOnlyList<string> args) =>
        CommandLineOption.IsSet(args, OptionName) || CommandLineOption.Value(args, OptionName) != null;

    /// <summary>The level to open first, or null for the first shipped level (also when the value is not a level ID).</summary>
    public static int? LevelId(IReadOnlyList<string> args, Log? log = null)
    {
        var value = CommandLineOption.Value(args, OptionName);
        if (value == null)
        {
            return null;
        }

        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            return id;
        }

        log?.Error($"{OptionName} '{value}' is not a level ID; opening the first level.");
        return null;
    }
}
