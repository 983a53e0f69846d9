namespace Relay.Platform.Core;

/// <summary>
/// A transform's children in order. A child leaves in constant time (it knows its slot; the hole is closed
/// on the next read), so moving thousands of pooled copies out of one parent stays linear; reads by index
/// see exactly what a plain list would after the same changes.
/// </summary>
internal sealed class ChildTransforms
{
    private Transform?[] _items = Array.Empty<Transform?>();
    private int _end;

    public int Count { get; private set; }

    public Transform this[int index]
    {
        get
        {
            Compact();
            return (uint)index < (uint)_end ? _items[index]! : OutOfRange();
        }
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static Transform OutOfRange() => throw new ArgumentOutOfRangeException("index");

    /// <summary>The children in order with the holes of removed ones (null) still in: a walk that must not compact.</summary>
    public ReadOnlySpan<Transform?> Slots => _items.AsSpan(0, _end);

    public void Add(Transform child)
    {
        if (_end == _items.Length)
        {
            Compact();
            if (_end == _items.Length)
            {
                Array.Resize(ref _items, Math.Max(4, _items.Length * 2));
            }
        }

        child.Slot = _end;
        _items[_end++] = child;
        Count++;
    }

    public void Reserve(int capacity)
    {
        if (capacity > _items.Length)
        {
            Compact();
            Array.Resize(ref _items, capacity);
        }
    }

    public bool Remove(Transform child)
    {
        var slot = child.Slot;
        if ((uint)slot >= (uint)_end || _items[slot] != child)
        {
            return false;
        }

        _items[slot] = null;
        child.Slot = -1;
        Count--;
        if (slot == _end - 1)
        {
            _end--;
        }

        return true;
    }

    public void Insert(int index, Transform child)
    {
        Compact();
        Add(child);
        for (var i = _end - 1; i > index; i--)
        {
            _items[i] = _items[i - 1];
            _items[i]!.Slot = i;
        }

        _items[index] = child;
        child.Slot = index;
    }

    public int IndexOf(Transform child)
    {
        Compact();
        var slot = child.Slot;
        return (uint)slot < (uint)_end && _items[slot] == child ? slot : -1;
    }

    public Enumerator GetEnumerator()
    {
        Compact();
        return new Enumerator(this);
    }

    private void Compact()
    {
        if (_end == Count)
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
                item.Slot = write;
            }

            write++;
        }

        Array.Clear(_items, write, _end - write);
        _end = write;
    }

    public struct Enumerator
    {
        private readonly ChildTransforms _list;
        private int _index;

        internal Enumerator(ChildTransforms list)
        {
            _list = list;
            _index = -1;
        }

        public readonly Transform Current => _list[_index];

        public bool MoveNext() => ++_index < _list.Count;
    }
}
