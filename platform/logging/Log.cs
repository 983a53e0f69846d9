namespace Relay.Platform.Logging;

/// <summary>Severity of a log line: plain information or an error.</summary>
public enum LogLevel
{
    Info,
    Error,
}

/// <summary>One line written to the log.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The game's log. Lines go to every attached sink (console, file) and are kept in a bounded
/// in-memory ring so tests and tools can read what was logged.
/// </summary>
public sealed class Log
{
    private readonly LogLine[] _recent;
    private int _start;
    private int _count;
    private readonly List<ILogSink> _sinks = new();
    private readonly object _gate = new();

    public Log(int keep = 4096)
    {
        _recent = new LogLine[Math.Max(1, keep)];
    }

    /// <summary>Number of error lines written since the log was made.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Number of lines written since the log was made.</summary>
    public long LineCount { get; private set; }

    public void AddSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks.Add(sink);
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks.Remove(sink);
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        // A URL's query and user-info may hold keys or passwords; no line carries them to a sink or the ring.
        text = UrlRedaction.Redact(text);

        // Background threads (analytics sender, remote fetch) log too, so the ring is locked.
        lock (_gate)
        {
            var line = new LogLine(level, text);
            if (_count < _recent.Length)
            {
                _recent[(_start + _count) % _recent.Length] = line;
                _count++;
            }
            else
            {
                _recent[_start] = line;
                _start = (_start + 1) % _recent.Length;
            }

            LineCount++;
            if (level == LogLevel.Error)
            {
                ErrorCount++;
            }

            for (var i = 0; i < _sinks.Count; i++)
            {
                try
                {
                    _sinks[i].Write(line);
                }
                catch (Exception)
                {
                    // A broken sink (disk full, closed console) must not take the game down.
                }
            }
        }
    }

    /// <summary>A copy of the lines still held, oldest first.</summary>
    public List<LogLine> Snapshot()
    {
        lock (_gate)
        {
            var list = new List<LogLine>(_count);
            for (var i = 0; i < _count; i++)
            {
                list.Add(_recent[(_start + i) % _recent.Length]);
            }

            return list;
        }
    }

    /// <summary>True when a held line contains <paramref name="fragment"/>.</summary>
    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (_gate)
        {
            for (var i = 0; i < _count; i++)
            {
                var line = _recent[(_start + i) % _recent.Length];
                if ((level == null || line.Level == level) && line.Text.Contains(fragment, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            return false;
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _start = 0;
            _count = 0;
        }
    }
}

/// <summary>Receives every log line.</summary>
public interface ILogSink
{
    void Write(LogLine line);
}

/// <summary>Writes log lines to standard output (errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLine line)
    {
        if (line.Level == LogLevel.Error)
        {
            Console.Error.WriteLine(line.Text);
        }
        else
        {
            Console.Out.WriteLine(line.Text);
        }
    }
}

/// <summary>Appends log lines to a file, flushed per line so a crash keeps what was said.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(LogLine line)
    {
        _writer.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture));
        _writer.Write(line.Level == LogLevel.Error ? " ERROR " : " ");
        _writer.WriteLine(line.Text);
    }

    public void Dispose() => _writer.Dispose();
}
