using System.Globalization;
using System.Text;

namespace Relay.Platform.Storage;

/// <summary>
/// Durable, atomic whole-file writes: the new content goes to a temporary file in the same folder, is flushed
/// to disk, renamed over the target and the folder is flushed. A crash at any moment leaves the old or the new
/// content. The previous content is kept as "name.bak" and reads fall back to it.
/// </summary>
public static class AtomicFile
{
    public const long DefaultMaxBytes = 16L * 1024 * 1024;
    internal const string TempSuffix = ".tmp";
    private static readonly TimeSpan StaleTempAge = TimeSpan.FromMinutes(1);

    /// <summary>Called with (stage, target path) as a write passes "written", "synced" and "renamed".</summary>
    internal static Action<string, string>? StageReached;

    public static string BackupPath(string path) => path + ".bak";

    public static bool WriteAllText(string path, string text, bool keepBackup = true)
        => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text), keepBackup);

    /// <summary>
    /// Writes <paramref name="data"/> durably. Returns false when a backup was asked for and could not be kept
    /// (the backup name is taken by a folder, say): the main file is written all the same.
    /// </summary>
    public static bool WriteAllBytes(string path, ReadOnlySpan<byte> data, bool keepBackup = true)
        => new AtomicFileTarget(path).Write(data, keepBackup);

    // On Unix this links the old file as the backup and renames the new one over it: the main name never goes
    // missing, and the backup is the untouched previous file. A backup that cannot be made must never cost the
    // main write, so the caller then renames the new file over the old one without it.
    internal static bool TryReplaceKeepingBackup(string temp, string full, string backup)
    {
        try
        {
            File.Replace(temp, full, backup, ignoreMetadataErrors: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Reads the main file, or the backup when the main file is missing, unreadable, larger than
    /// <paramref name="maxBytes"/> or rejected by <paramref name="check"/>. Never throws for bad content.
    /// </summary>
    public static AtomicReadResult Read(string path, ContentCheck? check = null, long maxBytes = DefaultMaxBytes)
    {
        var full = Path.GetFullPath(path);
        RemoveStaleTemps(full);

        var main = Load(full, check, maxBytes, out var mainState, out var mainProblem);
        if (main != null)
        {
            return new AtomicReadResult(main, StoredCopy.Main, MainFileState.Good, null, null);
        }

        var backup = Load(BackupPath(full), check, maxBytes, out var backupState, out var backupProblem);
        if (backup != null)
        {
            return new AtomicReadResult(backup, StoredCopy.Backup, mainState, mainProblem, null);
        }

        return new AtomicReadResult(
            null, StoredCopy.None, mainState, mainProblem, backupState == MainFileState.Missing ? null : backupProblem);
    }

    /// <summary>
    /// Renames a damaged file to "name.label-TIMESTAMP" so it is kept for inspection and never overwritten.
    /// Returns the new path, or null when the file could not be moved.
    /// </summary>
    public static string? SetAside(string path, string label = "corrupt")
    {
        var full = Path.GetFullPath(path);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var target = full + "." + label + "-" + stamp;
        for (var i = 1; File.Exists(target) && i < 100; i++)
        {
            target = full + "." + label + "-" + stamp + "-" + i.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(full, target, overwrite: false);
            DirectorySync.TryFlush(Path.GetDirectoryName(full) ?? ".");
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static byte[]? Load(string path, ContentCheck? check, long maxBytes, out MainFileState state, out string? problem)
    {
        problem = null;
        if (!File.Exists(path))
        {
            state = MainFileState.Missing;
            return null;
        }

        state = MainFileState.Damaged;
        byte[] data;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > maxBytes)
            {
                problem = "larger than " + maxBytes.ToString(CultureInfo.InvariantCulture) + " bytes";
                return null;
            }

            data = new byte[stream.Length];
            stream.ReadExactly(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "unreadable (" + e.Message + ")";
            return null;
        }

        problem = check?.Invoke(data);
        if (problem != null)
        {
            return null;
        }

        state = MainFileState.Good;
        return data;
    }

    // A crash between creating a temporary file and renaming it leaves the temporary behind; it is never read.
    private static void RemoveStaleTemps(string full)
    {
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (folder == null || !Directory.Exists(folder))
            {
                return;
            }

            var cutoff = DateTime.UtcNow - StaleTempAge;
            foreach (var temp in Directory.EnumerateFiles(folder, Path.GetFileName(full) + ".*" + TempSuffix))
            {
                if (File.GetLastWriteTimeUtc(temp) < cutoff)
                {
                    TryDelete(temp);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers are harmless; cleaning them is best effort.
        }
    }

    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
