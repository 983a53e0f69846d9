using System.Globalization;
using System.Text;
using Relay.Platform.Logging;
using Relay.Platform.Storage;

namespace QuorvelGames;

/// <summary>
/// Events waiting to be sent, bounded, oldest first. With a path they live in an append-only JSON-lines file,
/// each append flushed to disk, so a crash loses nothing already queued; sent or dropped events are removed by
/// rewriting the file atomically. Used by the writer and sender threads only, never by the game's frame.
/// </summary>
internal sealed class AnalyticsQueue : IDisposable
{
    private const long MaxFileBytes = 64L * 1024 * 1024;

    private readonly List<QueuedEvent> _items = new();
    private readonly object _gate = new();
    private readonly string? _path;
    private readonly int _max;
    private readonly Log _log;
    private FileStream? _append;
    private bool _needsRewrite;
    private bool _writeFailed;
    private long _dropped;

    private AnalyticsQueue(string? path, int max, Log log)
    {
        _path = path;
        _max = Math.Max(1, max);
        _log = log;
    }

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _items.Count;
            }
        }
    }

    /// <summary>Events dropped because the queue was full, since it was opened.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>Opens the queue file at <paramref name="path"/> (null: memory only), keeping every whole line it holds.</summary>
    public static AnalyticsQueue Open(string? path, int max, Log log)
    {
        var queue = new AnalyticsQueue(path, max, log);
        if (path != null)
        {
            queue.LoadFile(path);
        }

        return queue;
    }

    public void Append(List<QueuedEvent> events)
    {
        if (events.Count == 0)
        {
            return;
        }

        lock (_gate)
        {
            _items.AddRange(events);
            if (_items.Count > _max)
            {
                // Drop a tenth at once so a full queue does not rewrite its file on every event.
                var drop = _items.Count - Math.Max(1, _max - (_max / 10));
                _items.RemoveRange(0, drop);
                var total = Interlocked.Add(ref _dropped, drop);
                _log.Error("Analytics: queue full (" + Text(_max) + " events); dropped the " + Text(drop)
                    + " oldest (" + Text(total) + " dropped since start).");
                _needsRewrite = true;
            }

            if (_path == null)
            {
                return;
            }

            if (_needsRewrite)
            {
                RewriteLocked();
            }
            else
            {
                AppendLocked(events);
            }
        }
    }

    /// <summary>Copies up to <paramref name="max"/> of the oldest events into <paramref name="into"/>.</summary>
    public void PeekBatch(int max, List<QueuedEvent> into)
    {
        lock (_gate)
        {
            var n = Math.Min(max, _items.Count);
            for (var i = 0; i < n; i++)
            {
                into.Add(_items[i]);
            }
        }
    }

    /// <summary>Removes events that were delivered (those already dropped meanwhile are ignored).</summary>
    public void Remove(List<QueuedEvent> sent)
    {
        var ids = new HashSet<string>(sent.Count, StringComparer.Ordinal);
        for (var i = 0; i < sent.Count; i++)
        {
            ids.Add(sent[i].Id);
        }

        lock (_gate)
        {
            if (_items.RemoveAll(e => ids.Contains(e.Id)) > 0 && _path != null)
            {
                RewriteLocked();
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _append?.Dispose();
            _append = null;
        }
    }

    private void AppendLocked(List<QueuedEvent> events)
    {
        var text = new StringBuilder();
        for (var i = 0; i < events.Count; i++)
        {
            text.Append(events[i].Json).Append('\n');
        }

        try
        {
            _append ??= new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.Read);
            _append.Write(Encoding.UTF8.GetBytes(text.ToString()));
            _append.Flush(true);
            WriteSucceeded();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file may now end in a partial line; the next write replaces it whole.
            _needsRewrite = true;
            CloseAppend();
            WriteFailed(e);
        }
    }

    private void RewriteLocked()
    {
        var text = new StringBuilder();
        for (var i = 0; i < _items.Count; i++)
        {
            text.Append(_items[i].Json).Append('\n');
        }

        CloseAppend();
        try
        {
            AtomicFile.WriteAllBytes(_path!, Encoding.UTF8.GetBytes(text.ToString()), keepBackup: false);
            _needsRewrite = false;
            WriteSucceeded();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _needsRewrite = true;
            WriteFailed(e);
        }
    }

    private void LoadFile(string path)
    {
        byte[] data;
        try
        {
            if (!File.Exists(path))
            {
                return;
            }

            if (new FileInfo(path).Length > MaxFileBytes)
            {
                var keptAs = AtomicFile.SetAside(path, "too-large");
                _log.Error("Analytics: queue file " + path + " is larger than " + Text(MaxFileBytes) + " bytes; "
                    + (keptAs != null ? "kept it as " + Path.GetFileName(keptAs) : "could not move it aside") + " and started empty.");
                _needsRewrite = keptAs == null;
                return;
            }

            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error("Analytics: could not read queue file " + path + " (" + e.Message + "); started empty.");
            _needsRewrite = true;
            return;
        }

        var skipped = 0;
        var start = 0;
        while (start < data.Length)
        {
            var end = Array.IndexOf(data, (byte)'\n', start);
            var complete = end >= 0;
            if (!complete)
            {
                end = data.Length;
            }

            var line = data.AsSpan(start, end - start);
            if (!line.IsEmpty)
            {
                var id = AnalyticsEventJson.IdOf(line);
                if (id != null)
                {
                    _items.Add(new QueuedEvent(id, Encoding.UTF8.GetString(line)));
                }
                else
                {
                    skipped++;
                }

                // A last line without its line break would swallow the next append; write the file out whole.
                _needsRewrite |= id == null || !complete;
            }

            start = end + 1;
        }

        if (_items.Count > _max)
        {
            var drop = _items.Count - _max;
            _items.RemoveRange(0, drop);
            Interlocked.Add(ref _dropped, drop);
            _needsRewrite = true;
            _log.Error("Analytics: queue file held more than " + Text(_max) + " events; dropped the " + Text(drop) + " oldest.");
        }

        if (skipped > 0)
        {
            _log.Error("Analytics: skipped " + Text(skipped) + " damaged line(s) in " + path
                + " (left by an interrupted write); " + Text(_items.Count) + " queued events kept.");
        }

        if (_needsRewrite)
        {
            RewriteLocked();
        }
    }

    private void CloseAppend()
    {
        try
        {
            _append?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        _append = null;
    }

    private void WriteSucceeded()
    {
        if (_writeFailed)
        {
            _writeFailed = false;
            _log.Info("Analytics: writing the queue file " + _path + " works again.");
        }
    }

    private void WriteFailed(Exception e)
    {
        // Events stay queued in memory; one line per outage, not per event.
        if (!_writeFailed)
        {
            _writeFailed = true;
            _log.Error("Analytics: could not write the queue file " + _path + " (" + e.Message + "); events are kept in memory and written later.");
        }
    }

    private static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);
}
