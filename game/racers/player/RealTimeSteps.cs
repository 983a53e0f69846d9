/// <summary>
/// Steps a runner runs once a moment of real time has come, in the order they were put off. A fixed
/// array instead of routines, so a race allocates nothing when it jumps, lands or hits an obstacle.
/// </summary>
internal sealed class RealTimeSteps
{
    private Entry[] _entries = new Entry[8];
    private int _count;

    public void Add(float dueAt, RunnerStep step, BaloonArea area = BaloonArea.Green)
    {
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
        }

        _entries[_count++] = new Entry(dueAt, step, area);
    }

    public void Clear() => _count = 0;

    /// <summary>Takes out the earliest-added step that is due at <paramref name="now"/>.</summary>
    public bool TakeDue(float now, out RunnerStep step, out BaloonArea area)
    {
        for (var i = 0; i < _count; i++)
        {
            // A little slack, so a step due on a frame boundary is not put off by float rounding.
            if (_entries[i].DueAt <= now + 1e-4f)
            {
                step = _entries[i].Step;
                area = _entries[i].Area;
                Array.Copy(_entries, i + 1, _entries, i, _count - i - 1);
                _count--;
                return true;
            }
        }

        step = default;
        area = default;
        return false;
    }

    private readonly record struct Entry(float DueAt, RunnerStep Step, BaloonArea Area);
}
