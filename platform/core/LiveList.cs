namespace Relay.Platform.Core;

/// <summary>
/// The live members of one kind (cameras, renderers, texts, lights), read by the drawer every frame.
/// Indexed access and a struct enumerator, so walking it allocates nothing; members join and leave as
/// they are enabled and disabled, in constant time, so switching a scene's thousands of parts on or
/// off stays linear. The members keep the order in which they joined. Each member keeps its own slot
/// (a kind joins one list), so joining and leaving touch only the member and the array, never a table
/// as large as the scene. Entries sit in structs: storing a reference into an array of a non-sealed type
/// checks the member's type, which reads the member, and closing holes over a long level's thousands of
/// renderers would read each one for it.
/// </summary>
public sealed class LiveList<T> where T : LiveComponent
{
    private Entry[] _items = new Entry[16];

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

    public bool Contains(T item)
    {
        var slot = item.LiveSlot;
        return (uint)slot < (uint)_end && ReferenceEquals(_items[slot].Item, item);
    }

    /// <summary>Room for <paramref name="members"/> members without growing.</summary>
    public void EnsureCapacity(int members)
    {
        if (_items.Length < members)
        {
            Array.Resize(ref _items, members);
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
            }
        }

        item.LiveSlot = _end;
        _items[_end++].Item = item;
        Count++;
    }

    /// <summary>Leaves a hole; the order of the others stays (cameras and lights: "the first" must stay the first).</summary>
    internal void Remove(T item)
    {
        if (Contains(item))
        {
            _items[item.LiveSlot].Item = null;
            item.LiveSlot = -1;
            Count--;
        }
    }

    private void Compact()
    {
        if (_end == Count)
        {
            return;
        }

        var items = _items;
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
                item.LiveSlot = write;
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
