namespace Relay.Platform.Core;

/// <summary>
/// The live members of one kind (cameras, renderers, texts, lights), read by the drawer every frame.
/// Indexed access and a struct enumerator, so walking it allocates nothing; members join and leave as
/// they are enabled and disabled, in constant time, so switching a scene's thousands of parts on or
/// off stays linear. The members keep the order in which they joined. Each member holds a ticket
/// (a kind joins one list) and the list keeps where each ticket's member stands, so closing the holes
/// leavers left moves entries of the list's own arrays and never reads or writes a member: a rebuild
/// that closes them over a long level's thousands of renderers does not pull each one into the cache.
/// </summary>
public sealed class LiveList<T> where T : LiveComponent
{
    // In structs: storing a reference into an array of a non-sealed type checks the member's type, which reads it.
    private Entry[] _items = new Entry[16];

    // The ticket of the member in each slot, and the slot of each ticket's member.
    private int[] _ticketAt = new int[16];
    private int[] _slotOf = new int[16];

    // Tickets given back by leavers, reused before new ones are drawn.
    private int[] _freeTickets = new int[16];
    private int _freeCount;
    private int _tickets;

    // Slots in use, holes left by leavers included; the holes are closed before the next read.
    private int _end;

    public int Count { get; private set; }

    public T this[int index]
    {
        get
        {
            Compact();
            return (uint)index < (uint)_end ? _items[index].Item! : throw new ArgumentOutOfRangeException(nameof(index));
        }
    }

    public Enumerator GetEnumerator()
    {
        Compact();
        return new(this);
    }

    public bool Contains(T item) => SlotOf(item) >= 0;

    /// <summary>Room for <paramref name="members"/> members without growing.</summary>
    public void EnsureCapacity(int members)
    {
        if (_items.Length < members)
        {
            Array.Resize(ref _items, members);
            Array.Resize(ref _ticketAt, members);
        }

        if (_slotOf.Length < members)
        {
            Array.Resize(ref _slotOf, members);
            Array.Resize(ref _freeTickets, members);
        }
    }

    internal void Add(T item)
    {
        if (Contains(item))
        {
            return;
        }

        if (_end == _items.Length)
        {
            Compact();
            if (_end == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
                Array.Resize(ref _ticketAt, _items.Length);
            }
        }

        var ticket = TakeTicket();
        item.LiveTicket = ticket;
        _slotOf[ticket] = _end;
        _ticketAt[_end] = ticket;
        _items[_end++].Item = item;
        Count++;
    }

    /// <summary>Leaves a hole; the order of the others stays (cameras and lights: "the first" must stay the first).</summary>
    internal void Remove(T item)
    {
        var slot = SlotOf(item);
        if (slot < 0)
        {
            return;
        }

        _items[slot].Item = null;
        _freeTickets[_freeCount++] = item.LiveTicket;
        item.LiveTicket = -1;
        Count--;
    }

    private int SlotOf(T item)
    {
        var ticket = item.LiveTicket;
        if ((uint)ticket >= (uint)_tickets)
        {
            return -1;
        }

        var slot = _slotOf[ticket];
        return (uint)slot < (uint)_end && ReferenceEquals(_items[slot].Item, item) ? slot : -1;
    }

    private int TakeTicket()
    {
        if (_freeCount > 0)
        {
            return _freeTickets[--_freeCount];
        }

        if (_tickets == _slotOf.Length)
        {
            Array.Resize(ref _slotOf, _slotOf.Length * 2);
            Array.Resize(ref _freeTickets, _slotOf.Length);
        }

        return _tickets++;
    }

    private void Compact()
    {
        if (_end == Count)
        {
            return;
        }

        var items = _items;
        var ticketAt = _ticketAt;
        var slotOf = _slotOf;
        var write = 0;
        for (var read = 0; read < _end; read++)
        {
            var item = items[read].Item;
            if (item == null)
            {
                continue;
            }

            if (write != read)
            {
                items[write].Item = item;
                var ticket = ticketAt[read];
                ticketAt[write] = ticket;
                slotOf[ticket] = write;
            }

            write++;
        }

        Array.Clear(items, write, _end - write);
        _end = write;
    }

    private struct Entry
    {
        public T? Item;
    }

    /// <summary>Walks the list without boxing; members that leave during the walk are skipped.</summary>
    public struct Enumerator
    {
        private readonly LiveList<T> _list;
        private int _index;

        internal Enumerator(LiveList<T> list)
        {
            _list = list;
            _index = -1;
        }

        public readonly T Current => _list._items[_index].Item!;

        public bool MoveNext()
        {
            while (++_index < _list._end)
            {
                if (_list._items[_index].Item != null)
                {
                    return true;
                }
            }

            return false;
        }
    }
}
