namespace Relay.Platform;

/// <summary>
/// The live members of one kind (cameras, renderers, texts, lights), read by the drawer every frame.
/// Indexed access and a struct enumerator, so walking it allocates nothing; members join and leave as
/// they are enabled and disabled.
/// </summary>
public sealed class LiveList<T> where T : class
{
    private T[] _items = new T[16];
    private int _count;

    public int Count => _count;

    public T this[int index] => (uint)index < (uint)_count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public Enumerator GetEnumerator() => new(this);

    public bool Contains(T item) => IndexOf(item) >= 0;

    internal void Add(T item)
    {
        if (IndexOf(item) >= 0)
        {
            return;
        }

        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[_count++] = item;
    }

    /// <summary>Removes keeping the order of the others (cameras and lights: "the first" must stay the first).</summary>
    internal void Remove(T item)
    {
        var index = IndexOf(item);
        if (index < 0)
        {
            return;
        }

        _count--;
        Array.Copy(_items, index + 1, _items, index, _count - index);
        _items[_count] = null!;
    }

    internal int IndexOf(T item)
    {
        for (var i = 0; i < _count; i++)
        {
            if (ReferenceEquals(_items[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Walks the list without boxing.</summary>
    public struct Enumerator
    {
        private readonly LiveList<T> _list;
        private int _index;

        internal Enumerator(LiveList<T> list)
        {
            _list = list;
            _index = -1;
        }

        public readonly T Current => _list._items[_index];

        public bool MoveNext() => ++_index < _list._count;
    }
}
