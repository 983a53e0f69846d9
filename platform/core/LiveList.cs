namespace Relay.Platform.Core;

/// <summary>
/// The live members of one kind (cameras, renderers, texts, lights), read by the drawer every frame.
/// Indexed access and a struct enumerator, so walking it allocates nothing; members join and leave as
/// they are enabled and disabled, in constant time, so switching a scene's thousands of parts on or
/// off stays linear. The members keep the order in which they joined.
/// </summary>
public sealed class LiveList<T> where T : class
{
    private T?[] _items = new T?[16];
    private readonly Dictionary<T, int> _slots = new(ReferenceEqualityComparer.Instance);

    // Slots in use, holes left by leavers included; the holes are closed before the next read.
    private int _end;

    public int Count => _slots.Count;

    public T this[int index]
    {
        get
        {
            Compact();
            return (uint)index < (uint)_end ? _items[index]! : throw new ArgumentOutOfRangeException(nameof(index));
        }
    }

    public Enumerator GetEnumerator()
    {
        Compact();
        return new(this);
    }

    public bool Contains(T item) => _slots.ContainsKey(item);

    internal void Add(T item)
    {
        if (_slots.ContainsKey(item))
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

        _slots.Add(item, _end);
        _items[_end++] = item;
    }

    /// <summary>Leaves a hole; the order of the others stays (cameras and lights: "the first" must stay the first).</summary>
    internal void Remove(T item)
    {
        if (_slots.Remove(item, out var slot))
        {
            _items[slot] = null;
        }
    }

    private void Compact()
    {
        if (_end == _slots.Count)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < _end; read++)
        {
            var item = _items[read];
            if (item == null)
            {
                continue;
            }

            if (write != read)
            {
                _items[write] = item;
                _slots[item] = write;
            }

            write++;
        }

        Array.Clear(_items, write, _end - write);
        _end = write;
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

        public readonly T Current => _list._items[_index]!;

        public bool MoveNext()
        {
            while (++_index < _list._end)
            {
                if (_list._items[_index] != null)
                {
                    return true;
                }
            }

            return false;
        }
    }
}
