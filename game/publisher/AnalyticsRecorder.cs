namespace QuorvelGames;

/// <summary>
/// Keeps analytics events in memory, oldest first, up to a capacity (older ones then fall off). Made by
/// <see cref="Tessaly.Record"/> for a test's own calls, or added as a sink with <see cref="Tessaly.AddSink"/>.
/// </summary>
public sealed class AnalyticsRecorder : IAnalyticsSink, IDisposable
{
    private readonly Queue<AnalyticsEvent> _events = new();
    private readonly int _capacity;
    private readonly object _gate = new();
    private Action<AnalyticsRecorder>? _onDispose;
    private bool _closed;

    public AnalyticsRecorder(int capacity = int.MaxValue)
    {
        _capacity = Math.Max(1, capacity);
    }

    internal AnalyticsRecorder(int capacity, Action<AnalyticsRecorder> onDispose)
        : this(capacity)
    {
        _onDispose = onDispose;
    }

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _events.Count;
            }
        }
    }

    /// <summary>A copy of the events held, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events
    {
        get
        {
            lock (_gate)
            {
                return _events.ToArray();
            }
        }
    }

    public AnalyticsEvent? Last
    {
        get
        {
            var events = Events;
            return events.Count == 0 ? null : events[events.Count - 1];
        }
    }

    /// <summary>The events' names in order, handy for asserting a sequence.</summary>
    public List<string> Names()
    {
        var events = Events;
        var names = new List<string>(events.Count);
        for (var i = 0; i < events.Count; i++)
        {
            names.Add(events[i].Name);
        }

        return names;
    }

    /// <summary>The events called <paramref name="name"/>, oldest first.</summary>
    public List<AnalyticsEvent> Named(string name)
    {
        var events = Events;
        var found = new List<AnalyticsEvent>();
        for (var i = 0; i < events.Count; i++)
        {
            if (string.Equals(events[i].Name, name, StringComparison.Ordinal))
            {
                found.Add(events[i]);
            }
        }

        return found;
    }

    public void Clear()
    {
        lock (_gate)
        {
            _events.Clear();
        }
    }

    public void OnEvent(AnalyticsEvent e)
    {
        lock (_gate)
        {
            if (_closed)
            {
                return;
            }

            _events.Enqueue(e);
            if (_events.Count > _capacity)
            {
                _events.Dequeue();
            }
        }
    }

    /// <summary>Stops recording; a recorder from <see cref="Tessaly.Record"/> also ends its scope.</summary>
    public void Dispose()
    {
        Action<AnalyticsRecorder>? onDispose;
        lock (_gate)
        {
            _closed = true;
            onDispose = _onDispose;
            _onDispose = null;
        }

        onDispose?.Invoke(this);
    }
}
