using System.Buffers;
using System.Globalization;
using System.Text;
using Relay.Platform.Logging;
using Relay.Platform.Storage;

namespace QuorvelGames;

/// <summary>
/// Events waiting to be sent, bounded, oldest first. With a path they live in an append-only JSON-lines file,
/// each append flushed to disk, so a crash loses nothing already queued; sent or dropped events are removed by
/// rewriting the file atomically. Used by the writer and sender threads only, never by the game's frame.
/// In memory the lines sit one after another in one buffer, each with its line break, exactly as in the file:
/// an append copies into it and writes the new part out, so queuing allocates nothing until the backlog
/// outgrows every backlog before it. Events leave from the front only (sent in order, or dropped oldest first),
/// so each is known by its place in the order of arrival.
/// </summary>
internal sealed class AnalyticsQueue : IDisposable
{
    private const long MaxFileBytes = 64L * 1024 * 1024;

    // Room for a session's events from the start, so a session without a collector grows it rarely, if ever.
    private const int FirstBufferBytes = 256 * 1024;
    private const int FirstEntries = 1024;

    private readonly List<Entry> _entries;
    private readonly object _gate = new();
    private readonly string? _path;
    private readonly AtomicFileTarget? _target;
    private readonly int _max;
    private readonly Log _log;
    private byte[] _lines = new byte[FirstBufferBytes];

    // Entries before _head and bytes before _linesStart have left the queue; both are moved down now and then.
    private int _head;
    private int _linesStart;
    private int _linesEnd;

    // Arrival number of the entry at _head.
    private long _headNumber;
    private FileStream? _append;
    private bool _needsRewrite;
    private bool _writeFailed;
    private long _dropped;

    private AnalyticsQueue(string? path, int max, Log log)
    {
        _path = path;
        _target = path == null ? null : new AtomicFileTarget(path);
        _max = Math.Max(1, max);
        _log = log;
        _entries = new List<Entry>(Math.Min(_max, FirstEntries));
    }

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _entries.Count - _head;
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

    /// <summary>Queues JSON lines (each without its line break) and writes them to the file in one flushed append.</summary>
    public void Append(ReadOnlySpan<byte> lines, List<int> lengths)
    {
        if (lengths.Count == 0)
        {
            return;
        }

        lock (_gate)
        {
            var at = 0;
            for (var i = 0; i < lengths.Count; i++)
            {
                AddLocked(lines.Slice(at, lengths[i]));
                at += lengths[i];
            }

            var count = _entries.Count - _head;
            if (count > _max)
            {
                // Drop a tenth at once so a full queue does not rewrite its file on every event.
                var drop = count - Math.Max(1, _max - (_max / 10));
                RemoveFrontLocked(drop);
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
                // Where the new lines start now: making room may have moved the buffer's content down.
                AppendLocked(_entries[_entries.Count - lengths.Count].Start);
            }
        }
    }

    /// <summary>
    /// Writes up to <paramref name="max"/> of the oldest events as an upload body, {"events":[...]}, into
    /// <paramref name="body"/>; returns how many, and in <paramref name="through"/> what <see cref="RemoveThrough"/>
    /// takes to remove them once delivered.
    /// </summary>
    public int WriteBatch(int max, ArrayBufferWriter<byte> body, out long through)
    {
        lock (_gate)
        {
            var n = Math.Min(max, _entries.Count - _head);
            through = _headNumber + n;
            body.Write("{\"events\":["u8);
            for (var i = 0; i < n; i++)
            {
                if (i > 0)
                {
                    body.Write(","u8);
                }

                body.Write(LineLocked(_head + i));
            }

            body.Write("]}"u8);
            return n;
        }
    }

    /// <summary>Copies up to <paramref name="max"/> of the oldest events into <paramref name="into"/> (made as strings: for tests and rare paths).</summary>
    public void PeekBatch(int max, List<QueuedEvent> into)
    {
        lock (_gate)
        {
            var n = Math.Min(max, _entries.Count - _head);
            for (var i = 0; i < n; i++)
            {
                var line = LineLocked(_head + i);
                into.Add(new QueuedEvent(AnalyticsEventJson.IdOf(line) ?? "", Encoding.UTF8.GetString(line)));
            }
        }
    }

    /// <summary>The event that arrived as number <paramref name="number"/> (see <see cref="WriteBatch"/>), when it is still queued.</summary>
    public bool TryPeek(long number, out QueuedEvent e)
    {
        lock (_gate)
        {
            var index = number - _headNumber;
            if (index < 0 || index >= _entries.Count - _head)
            {
                e = default;
                return false;
            }

            var line = LineLocked(_head + (int)index);
            e = new QueuedEvent(AnalyticsEventJson.IdOf(line) ?? "", Encoding.UTF8.GetString(line));
            return true;
        }
    }

    /// <summary>Removes the events a <see cref="WriteBatch"/> returned (those already dropped meanwhile are ignored).</summary>
    public void RemoveThrough(long through)
    {
        lock (_gate)
        {
            var n = (int)Math.Clamp(through - _headNumber, 0, _entries.Count - _head);
            if (n > 0)
            {
                RemoveFrontLocked(n);
                if (_path != null)
                {
                    RewriteLocked();
                }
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

    private ReadOnlySpan<byte> LineLocked(int index)
    {
        var e = _entries[index];
        return _lines.AsSpan(e.Start, e.Length);
    }

    private void AddLocked(ReadOnlySpan<byte> line)
    {
        var need = line.Length + 1;
        if (_linesEnd + need > _lines.Length)
        {
            CompactLocked(need);
        }

        line.CopyTo(_lines.AsSpan(_linesEnd));
        _entries.Add(new Entry(_linesEnd, line.Length));
        _linesEnd += line.Length;
        _lines[_linesEnd++] = (byte)'\n';
    }

    /// <summary>Moves the queued lines down to the buffer's start, and grows it when that is not room enough.</summary>
    private void CompactLocked(int need)
    {
        var used = _linesEnd - _linesStart;
        var target = _lines;
        if (used + need > _lines.Length)
        {
            target = new byte[Math.Max(_lines.Length * 2, used + need)];
        }

        Buffer.BlockCopy(_lines, _linesStart, target, 0, used);
        _lines = target;
        for (var i = _head; i < _entries.Count; i++)
        {
            var e = _entries[i];
            _entries[i - _head] = new Entry(e.Start - _linesStart, e.Length);
        }

        _entries.RemoveRange(_entries.Count - _head, _head);
        _head = 0;
        _linesEnd = used;
        _linesStart = 0;
    }

    private void RemoveFrontLocked(int n)
    {
        _head += n;
        _headNumber += n;
        _linesStart = _head < _entries.Count ? _entries[_head].Start : _linesEnd;
        if (_head == _entries.Count)
        {
            _entries.Clear();
            _head = 0;
            _linesStart = 0;
            _linesEnd = 0;
        }
    }

    private void AppendLocked(int from)
    {
        try
        {
            // Unbuffered: each append goes straight to the file in one write.
            _append ??= new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
            _append.Write(_lines, from, _linesEnd - from);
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
        CloseAppend();
        try
        {
            _target!.Write(_lines.AsSpan(_linesStart, _linesEnd - _linesStart), keepBackup: false);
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
                    AddLocked(line);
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

        if (_entries.Count > _max)
        {
            var drop = _entries.Count - _max;
            RemoveFrontLocked(drop);
            Interlocked.Add(ref _dropped, drop);
            _needsRewrite = true;
            _log.Error("Analytics: queue file held more than " + Text(_max) + " events; dropped the " + Text(drop) + " oldest.");
        }

        if (skipped > 0)
        {
            _log.Error("Analytics: skipped " + Text(skipped) + " damaged line(s) in " + path
                + " (left by an interrupted write); " + Text(_entries.Count - _head) + " queued events kept.");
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

    /// <summary>Where a queued line sits in the buffer (its line break follows it).</summary>
    private readonly record struct Entry(int Start, int Length);
}
