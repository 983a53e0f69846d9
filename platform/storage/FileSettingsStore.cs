using System.Buffers;
using System.Text.Json;
using Relay.Platform.Logging;

namespace Relay.Platform.Storage;

/// <summary>
/// Settings kept in a JSON file and written through on every change with <see cref="AtomicFile"/>, so a crash
/// leaves the old or the new value. A damaged file is renamed aside (never overwritten) and the store starts from
/// the backup when that is good, else from defaults, with one log line.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    public const string DefaultFileName = "settings.json";

    private readonly Dictionary<string, int> _values;
    private readonly object _gate = new();
    private readonly Log _log;

    // The save's buffers and target, made once: a save on every change allocates no more than its file handle.
    private readonly List<string> _keys = new();
    private readonly ArrayBufferWriter<byte> _content = new(1024);
    private readonly Utf8JsonWriter _json;
    private readonly AtomicFileTarget _target;
    private bool _dirty;
    private bool _lastWriteFailed;
    private bool _backupFailed;

    public FileSettingsStore(string path, Log log)
        : this(path, log, readOnly: false)
    {
    }

    private FileSettingsStore(string path, Log log, bool readOnly)
    {
        FilePath = Path.GetFullPath(path);
        _log = log;
        _json = SettingsJson.NewWriter(_content);
        _target = new AtomicFileTarget(FilePath);
        _values = Load(readOnly, out var persistent);
        IsPersistent = persistent && !readOnly;
    }

    /// <summary>Opens (or starts) "settings.json" in <paramref name="folder"/>.</summary>
    public static FileSettingsStore OpenInFolder(string folder, Log log)
    {
        DataFolder.Create(folder);
        return new FileSettingsStore(Path.Combine(folder, DefaultFileName), log);
    }

    /// <summary>
    /// The player's stored progress from a folder that cannot be written: read once, then kept in memory. Nothing
    /// is written or moved, not even a damaged file.
    /// </summary>
    public static FileSettingsStore OpenReadOnly(string folder, Log log)
        => new(Path.Combine(folder, DefaultFileName), log, readOnly: true);

    public string FilePath { get; }

    /// <summary>
    /// False when a damaged file could not be moved aside: the store then keeps changes in memory only rather
    /// than overwrite what may be the only copy of the player's progress.
    /// </summary>
    public bool IsPersistent { get; }

    /// <summary>True when changes made this session have not reached the disk (a failed write, or a store kept in memory).</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_gate)
            {
                return _dirty;
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value && !_dirty)
            {
                return;
            }

            _values[key] = value;
            _dirty = true;
            WriteLocked();
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key) || _dirty)
            {
                _dirty = true;
                WriteLocked();
            }
        }
    }

    public void Save()
    {
        lock (_gate)
        {
            if (_dirty)
            {
                WriteLocked();
            }
        }
    }

    private void WriteLocked()
    {
        if (!IsPersistent)
        {
            return;
        }

        try
        {
            SettingsJson.Write(_values, _keys, _content, _json);
            var backupKept = _target.Write(_content.WrittenSpan);
            _dirty = false;
            if (!backupKept && !_backupFailed)
            {
                _backupFailed = true;
                _log.Error("Settings: could not keep the backup " + AtomicFile.BackupPath(FilePath) + "; progress is saved without one.");
            }

            _backupFailed &= !backupKept;
            if (_lastWriteFailed)
            {
                _lastWriteFailed = false;
                _log.Info("Settings: saving to " + FilePath + " works again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory and the next change or Save() tries again; say so once, not per write.
            if (!_lastWriteFailed)
            {
                _lastWriteFailed = true;
                _log.Error("Settings: could not save " + FilePath + " (" + e.Message + "); changes are kept in memory and retried.");
            }
        }
    }

    private Dictionary<string, int> Load(bool readOnly, out bool persistent)
    {
        persistent = true;
        var read = AtomicFile.Read(FilePath, SettingsJson.Check);
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        if (read.Data != null)
        {
            SettingsJson.Parse(read.Data, out values);
        }

        if (read.MainState == MainFileState.Damaged)
        {
            var keptAs = readOnly ? null : AtomicFile.SetAside(FilePath);
            if (keptAs == null)
            {
                persistent = false;
            }

            _log.Error(DamagedMessage(read, keptAs));
        }
        else if (read.Source == StoredCopy.Backup)
        {
            _log.Error("Settings: " + FilePath + " is missing; restored the player's progress from its backup.");
        }
        else if (read.BackupProblem != null && read.MainState == MainFileState.Missing)
        {
            _log.Error("Settings: " + FilePath + " is missing and its backup is damaged (" + read.BackupProblem + "); starting from defaults.");
        }

        return values;
    }

    private string DamagedMessage(AtomicReadResult read, string? keptAs)
    {
        var start = "Settings: " + FilePath + " is damaged (" + read.MainProblem + "); ";
        var kept = keptAs != null
            ? "kept it as " + Path.GetFileName(keptAs)
            : "could not move it aside, so changes will not be saved this session";
        var from = read.Source == StoredCopy.Backup
            ? "; restored the player's progress from the backup."
            : read.BackupProblem != null
                ? "; the backup is damaged too (" + read.BackupProblem + "); starting from defaults."
                : "; no backup; starting from defaults.";
        return start + kept + from;
    }
}
