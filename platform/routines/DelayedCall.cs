namespace Relay.Platform.Routines;

/// <summary>
/// The body of a routine that waits once and then calls an action, the same as an iterator that yields the wait
/// and calls it. The runner keeps these for reuse, so such a routine allocates nothing.
/// </summary>
internal sealed class DelayedCall : IEnumerator<Wait>
{
    private readonly Stack<DelayedCall> _spares;
    private Action? _action;
    private bool _waited;

    public DelayedCall(Stack<DelayedCall> spares) => _spares = spares;

    public Wait Current { get; private set; }

    object System.Collections.IEnumerator.Current => Current;

    public void Set(Wait wait, Action? action)
    {
        Current = wait;
        _action = action;
        _waited = false;
    }

    public bool MoveNext()
    {
        if (!_waited)
        {
            _waited = true;
            return true;
        }

        // Taken first: the action may end this routine, and this body may then be reused before it returns.
        var action = _action;
        _action = null;
        action?.Invoke();
        return false;
    }

    public void Reset() => throw new NotSupportedException();

    /// <summary>Called by the runner when the routine ends, however it ends: back to the spares.</summary>
    public void Dispose()
    {
        _action = null;
        _spares.Push(this);
    }
}
