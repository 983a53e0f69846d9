using Relay.Platform;
using Relay.Platform.Storage;

namespace Relay.App;

/// <summary>Opens the player's data folder and the log file in it, or says in one line why it cannot be used.</summary>
internal static class DataFolderStart
{
    public const string LogFileName = "game.log";
    public const string LevelsFolderName = "levels";

    /// <summary>The folder and its log sink (added to <paramref name="log"/>); null, with the reason logged, when unusable.</summary>
    public static (string Folder, FileLogSink FileLog)? Open(string? given, Log log)
    {
        string folder;
        try
        {
            folder = DataFolder.Resolve(given);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            log.Error($"Cannot use the data folder '{given}': it is not a valid path ({e.Message}).");
            return null;
        }

        if (File.Exists(folder))
        {
            log.Error($"Cannot use the data folder '{folder}': it is a file; name a folder with --data-dir.");
            return null;
        }

        try
        {
            DataFolder.Create(folder);

            // Opening the log writes into the folder, so this also proves it can be written.
            var sink = new FileLogSink(Path.Combine(folder, LogFileName));
            log.AddSink(sink);
            return (folder, sink);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Cannot use the data folder '{folder}': {e.Message} Name a writable folder with --data-dir.");
            return null;
        }
    }
}
