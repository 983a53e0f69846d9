using QuorvelGames;
using Relay.Platform.Logging;
using Relay.Platform.Storage;

namespace Relay.App;

/// <summary>
/// Opens the data folder at start-up: creates it, takes the one-process lock, checks that it can be written and
/// attaches the file log. An existing folder that cannot be written does not stop the game: progress is read from
/// it and stays in memory for the session, which is said once at start and again at exit. A folder that cannot be
/// made at all, or one owned by another running copy, stops the start (exit code 2).
/// </summary>
internal sealed class DataFolderStartup : IDisposable
{
    public const string LogFileName = "game.log";

    /// <summary>The player's own levels, which the editor saves and the game loads after the shipped ones.</summary>
    public const string LevelsFolderName = "levels";

    private DataFolderLock? _lock;
    private FileLogSink? _fileLog;

    private DataFolderStartup(string folder)
    {
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>Why progress cannot be written to <see cref="Folder"/>; null when it can.</summary>
    public string? Problem { get; private set; }

    public bool Writable => Problem == null;

    /// <summary>
    /// Opens the folder the player named (<paramref name="given"/>, else the default); null (with one error line)
    /// when it cannot be made or another copy owns it.
    /// <paramref name="takeLock"/> is false for runs that never write progress (a replay).
    /// </summary>
    public static DataFolderStartup? Open(string? given, Log log, bool takeLock = true)
    {
        var startup = new DataFolderStartup(DataFolder.Resolve(given, GameDataFolder.Names));
        try
        {
            DataFolder.Create(startup.Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not a folder and cannot be made one (a file in the way, a place nothing can be created): there is
            // no progress to read either, so the start stops here instead of playing with nothing kept.
            log.Error("Data folder " + startup.Folder + " cannot be used (" + e.Message + "); give another one with --data-dir or BALLOON_RELAY_DATA.");
            return null;
        }

        if (takeLock)
        {
            var taken = DataFolderLock.TryAcquire(startup.Folder);
            if (taken.State == DataFolderLockState.Busy)
            {
                log.Error("Data folder " + startup.Folder + " is in use by another copy of the game; close that one first, or give this one its own --data-dir.");
                return null;
            }

            startup._lock = taken;
        }

        startup.Problem ??= DataFolder.WriteProblem(startup.Folder);
        if (startup.Writable && startup._lock is { State: DataFolderLockState.Unavailable } unlocked)
        {
            // Something odd sits at the lock's name; losing the session's progress would be worse than the
            // small chance of a second copy sharing the folder.
            log.Error("Data folder " + startup.Folder + ": could not take the lock " + DataFolderLock.FileName + " (" + unlocked.Problem + "); a second copy of the game would not be stopped.");
        }

        if (!startup.Writable)
        {
            log.Error("Data folder " + startup.Folder + " cannot be written (" + startup.Problem + "); progress is read from it but kept in memory this session and will not be saved.");
            return startup;
        }

        try
        {
            startup._fileLog = new FileLogSink(Path.Combine(startup.Folder, LogFileName));
            log.AddSink(startup._fileLog);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("Log: cannot write " + LogFileName + " in " + startup.Folder + " (" + e.Message + "); logging to the console only.");
        }

        return startup;
    }

    /// <summary>The folder the game's stores may write; null when progress is kept in memory.</summary>
    public string? StoreFolder => Writable ? Folder : null;

    /// <summary>Says at exit when this session's progress did not reach the disk, so the loss is never silent.</summary>
    public void ReportAtExit(ISettingsStore settings, Log log)
    {
        if (!Writable)
        {
            log.Error("Progress of this session was not saved: the data folder " + Folder + " cannot be written.");
        }
        else if (settings is FileSettingsStore { HasUnsavedChanges: true } file)
        {
            log.Error("Progress of this session could not be saved to " + file.FilePath + "; the latest coins and levels are lost.");
        }
    }

    public void Dispose()
    {
        _fileLog?.Dispose();
        _lock?.Dispose();
    }
}
