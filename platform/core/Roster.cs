namespace Relay.Platform.Core;

/// <summary>
/// The live components that take one hook, by update order and, within one order, in the order they
/// became live. Changes made while a pass runs are buffered: a component added mid-pass waits for the next
/// pass, one removed mid-pass is skipped.
/// </summary>
internal sealed class Roster
{
    private const int Absent = -1;
    private const int Pending = -2;
    private readonly int _hook;
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private int _passDepth;

    // No member has a higher order, so a component of at least this order is simply appended.
    private int _highestOrder = int.MinValue;
    private readonly List<Component> _pending = new();

    public Roster(Hook hook) => _hook = (int)hook;

    public int Count => _count - _holes + _pending.Count;

    public void Add(Component c)
    {
        if (SlotOf(c) != Absent)
        {
            return;
        }

        if (_passDepth > 0)
        {
            SetSlot(c, Pending);
            _pending.Add(c);
            return;
        }

        Append(c);
    }

    /// <summary>Room for <paramref name="members"/> members without growing; ignored during a pass (its array stays).</summary>
    public void EnsureCapacity(int members)
    {
        if (_passDepth == 0 && _items.Length < members)
        {
            Compact();
            Array.Resize(ref _items, members);
        }
    }

    public void Remove(Component c)
    {
        var slot = SlotOf(c);
        if (slot == Absent)
        {
            return;
        }

        SetSlot(c, Absent);
        if (slot == Pending)
        {
            _pending.Remove(c);
            return;
        }

        // Compacted lazily at the next pass, so switching many objects off costs O(1) each.
        _items[slot] = null;
        _holes++;
    }

    /// <summary>Runs the hook on every member present when the pass began.</summary>
    public void Run(Scene scene, Hook hook)
    {
        if (_passDepth == 0)
        {
            Compact();
        }

        _passDepth++;
        var end = _count;
        try
        {
            // The array stays the same through a pass: members added meanwhile wait in the pending list.
            for (var i = 0; i < end;)
            {
                i = scene.Invoke(_items, i, end, hook);
            }
        }
        finally
        {
            _passDepth--;
            if (_passDepth == 0)
            {
                Compact();
                for (var i = 0; i < _pending.Count; i++)
                {
                    var c = _pending[i];
                    SetSlot(c, Absent);
                    Append(c);
                }

                _pending.Clear();
            }
        }
    }

    private int SlotOf(Component c) => c.RosterSlots[_hook] - 1;

    private void SetSlot(Component c, int slot) => c.RosterSlots[_hook] = slot + 1;

    private void Append(Component c)
    {
        // Holes are otherwise closed only by a pass, and a hook that never runs (drawing, headless) never
        // has one: without closing them first, every object switched off and on again would grow the array.
        if (_count == _items.Length)
        {
            Compact();
        }

        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        if (c.UpdateOrder >= _highestOrder)
        {
            _highestOrder = c.UpdateOrder;
            SetSlot(c, _count);
            _items[_count++] = c;
            return;
        }

        // Rare: an early component becomes live after later ones; it goes after the last of its order.
        Compact();
        var at = _count;
        while (at > 0 && _items[at - 1]!.UpdateOrder > c.UpdateOrder)
        {
            var moved = _items[at - 1]!;
            _items[at] = moved;
            SetSlot(moved, at);
            at--;
        }

        SetSlot(c, at);
        _items[at] = c;
        _count++;
    }

    private void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var c = _items[read];
            if (c == null)
            {
                continue;
            }

            SetSlot(c, write);
            _items[write++] = c;
        }

        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
        _highestOrder = write > 0 ? _items[write - 1]!.UpdateOrder : int.MinValue;
    }
}
