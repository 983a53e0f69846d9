using System.Globalization;
using System.Text;
using Relay.Platform.Logging;

namespace QuorvelGames;

/// <summary>
/// Events the collector refused as malformed, appended one JSON line each to a file beside the queue so they can
/// be looked at (and sent by hand) later. The file is bounded; past the bound refused events are only counted.
/// One line is logged per refusal, at most one a minute; the next line gives the total.
/// </summary>
internal sealed class DeadLetters
{
    private const long MaxFileBytes = 8L * 1024 * 1024;

    // A collector that refuses everything (a wrong endpoint) would otherwise write a line per event.
    private static readonly TimeSpan QuietTime = TimeSpan.FromMinutes(1);

    private readonly string? _path;
    private readonly Log _log;
    private int _count;
    private long _lastLineTicks = long.MinValue;

    public DeadLetters(string? path, Log log)
    {
        _path = path;
        _log = log;
    }

    public void Add(QueuedEvent e, string endpointForLog, string problem)
    {
        var total = Interlocked.Increment(ref _count);
        var kept = Write(e);
        var now = Environment.TickCount64;
        if (_lastLineTicks != long.MinValue && now - _lastLineTicks < (long)QuietTime.TotalMilliseconds)
        {
            return;
        }

        _lastLineTicks = now;
        _log.Error("Analytics: " + endpointForLog + " refused event " + e.Id + " (" + problem + "); "
            + (kept ?? "dropped it") + " and went on with the rest (" + total.ToString(CultureInfo.InvariantCulture) + " set aside since start).");
    }

    private string? Write(QueuedEvent e)
    {
        if (_path == null)
        {
            return null;
        }

        try
        {
            var info = new FileInfo(_path);
            if (info.Exists && info.Length > MaxFileBytes)
            {
                return "the dead-letter file is full, so dropped it";
            }

            using var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(Encoding.UTF8.GetBytes(e.Json + "\n"));
            stream.Flush(true);
            return "set it aside in " + Path.GetFileName(_path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "could not write " + Path.GetFileName(_path) + " (" + ex.Message + "), so dropped it";
        }
    }
}
