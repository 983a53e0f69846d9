namespace QuorvelGames;

/// <summary>
/// Keeps analytics events in memory, oldest first, up to a capacity (older ones then fall off). Made by
/// <see cref="Tessaly.Record"/> for a test's own calls, or added as a sink with <see cref="Tessaly.AddSink"/>.
/// Calls are kept as values in a ring made ahead (it doubles when full, up to the capacity), so recording
/// allocates nothing; the event objects are made when <see cref="Events"/> is first read.
/// </summary>
public sealed class AnalyticsRecorder : IAnalyticsSink, IDisposable
{
    internal const int FirstSize = 256;

    private readonly int _capacity;
    private readonly object _gate = new();
    private EventRecord[] _records;
    private AnalyticsEvent?[] _objects;
    private int _start;
    private int _count;
    private Action<AnalyticsRecorder>? _onDispose;
    private bool _closed;

    public AnalyticsRecorder(int capacity = int.MaxValue)
        : this(capacity, Math.Min(Math.Max(1, capacity), FirstSize))
    {
    }

    internal AnalyticsRecorder(int capacity, int reserved, Action<AnalyticsRecorder>? onDispose = null)
    {
        _capacity = Math.Max(1, capacity);
        reserved = Math.Clamp(reserved, 1, _capacity);
        _records = new EventRecord[reserved];
        _objects = new AnalyticsEvent?[reserved];
        _onDispose = onDispose;
    }

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _count;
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
                var events = new AnalyticsEvent[_count];
                for (var i = 0; i < _count; i++)
                {
                    var slot = (_start + i) % _records.Length;
                    events[i] = _objects[slot] ??= new AnalyticsEvent(in _records[slot]);
                }

                return events;
            }
        }
    }

    public AnalyticsEvent? Last
    {
        get
        {
            lock (_gate)
            {
                if (_count == 0)
                {
                    return null;
                }

                var slot = (_start + _count - 1) % _records.Length;
                return _objects[slot] ??= new AnalyticsEvent(in _records[slot]);
            }
        }
    }

    /// <summary>The events' names in order, handy for asserting a sequence.</summary>
    public List<string> Names()
    {
        lock (_gate)
        {
            var names = new List<string>(_count);
            for (var i = 0; i < _count; i++)
            {
                names.Add(_records[(_start + i) % _records.Length].Name);
            }

            return names;
        }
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
            Array.Clear(_records);
            Array.Clear(_objects);
            _start = 0;
            _count = 0;
        }
    }

    public void OnEvent(AnalyticsEvent e)
    {
        var record = EventRecord.From(e);
        Add(in record, e);
    }

    internal void Add(in EventRecord record, AnalyticsEvent? made = null)
    {
        lock (_gate)
        {
            if (_closed)
            {
                return;
            }

            if (_count == _records.Length && _count < _capacity)
            {
                Grow();
            }

            int slot;
            if (_count == _records.Length)
            {
                // Full at capacity: the oldest falls off.
                slot = _start;
                _start = (_start + 1) % _records.Length;
            }
            else
            {
                slot = (_start + _count) % _records.Length;
                _count++;
            }

            _records[slot] = record;
            _objects[slot] = made;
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

    private void Grow()
    {
        var size = (int)Math.Min((long)_records.Length * 2, _capacity);
        var records = new EventRecord[size];
        var objects = new AnalyticsEvent?[size];
        for (var i = 0; i < _count; i++)
        {
            var slot = (_start + i) % _records.Length;
            records[i] = _records[slot];
            objects[i] = _objects[slot];
        }

        _records = records;
        _objects = objects;
        _start = 0;
    }
}
