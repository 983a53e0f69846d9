namespace Relay.Platform.Storage;

/// <summary>
/// One file written the <see cref="AtomicFile"/> way, with its full path, folder, backup name and temporary name
/// worked out once: a store that writes the same file on every change then allocates only the temporary file's
/// handle per write. The temporary name carries a random part chosen here, so it never meets a leftover of an
/// earlier run (those are removed when the file is read).
/// </summary>
public sealed class AtomicFileTarget
{
    private readonly string _full;
    private readonly string _folder;
    private readonly string _temp;
    private readonly string _backup;

    public AtomicFileTarget(string path)
    {
        _full = Path.GetFullPath(path);
        _folder = Path.GetDirectoryName(_full) ?? ".";
        _temp = _full + "." + Guid.NewGuid().ToString("N").Substring(0, 12) + AtomicFile.TempSuffix;
        _backup = AtomicFile.BackupPath(_full);
    }

    /// <summary>
    /// Writes <paramref name="data"/> durably. Returns false when a backup was asked for and could not be kept
    /// (the backup name is taken by a folder, say): the main file is written all the same.
    /// </summary>
    public bool Write(ReadOnlySpan<byte> data, bool keepBackup = true)
    {
        try
        {
            using (var handle = File.OpenHandle(_temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, data, 0);
                AtomicFile.StageReached?.Invoke("written", _full);
                RandomAccess.FlushToDisk(handle);
            }

            AtomicFile.StageReached?.Invoke("synced", _full);
            var backupKept = !keepBackup || !File.Exists(_full) || AtomicFile.TryReplaceKeepingBackup(_temp, _full, _backup);
            if (File.Exists(_temp))
            {
                File.Move(_temp, _full, overwrite: true);
            }

            AtomicFile.StageReached?.Invoke("renamed", _full);
            DirectorySync.TryFlush(_folder);
            return backupKept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AtomicFile.TryDelete(_temp);
            throw;
        }
    }
}
