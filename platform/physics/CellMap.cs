using System.Numerics;

namespace Relay.Platform.Physics;

/// <summary>
/// The grid's cells by key: open addressing with linear probing over a power-of-two table, kept at most half
/// full. Cells are never taken out, so a lookup stops at the first empty slot. Every physics query looks up
/// several cells, and a general dictionary's lookup was a noticeable share of a step.
/// </summary>
internal sealed class CellMap
{
    private long[] _keys = Array.Empty<long>();
    private List<Collider>?[] _cells = Array.Empty<List<Collider>?>();
    private int _mask;

    public CellMap(int capacity) => EnsureCapacity(capacity);

    public int Count { get; private set; }

    public void EnsureCapacity(int capacity)
    {
        var size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, capacity * 2));
        if (size > _keys.Length)
        {
            Rehash(size);
        }
    }

    public bool TryGetValue(long key, out List<Collider> cell)
    {
        var cells = _cells;
        var keys = _keys;
        for (var i = Slot(key); ; i = (i + 1) & _mask)
        {
            var found = cells[i];
            if (found == null)
            {
                cell = null!;
                return false;
            }

            if (keys[i] == key)
            {
                cell = found;
                return true;
            }
        }
    }

    /// <summary>Adds a cell whose key is not in the map yet.</summary>
    public void Add(long key, List<Collider> cell)
    {
        if ((Count + 1) * 2 > _keys.Length)
        {
            Rehash(_keys.Length * 2);
        }

        Place(key, cell);
        Count++;
    }

    private int Slot(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32) & _mask;

    private void Place(long key, List<Collider> cell)
    {
        var i = Slot(key);
        while (_cells[i] != null)
        {
            i = (i + 1) & _mask;
        }

        _keys[i] = key;
        _cells[i] = cell;
    }

    private void Rehash(int size)
    {
        var keys = _keys;
        var cells = _cells;
        _keys = new long[size];
        _cells = new List<Collider>?[size];
        _mask = size - 1;
        for (var i = 0; i < cells.Length; i++)
        {
            var cell = cells[i];
            if (cell != null)
            {
                Place(keys[i], cell);
            }
        }
    }
}
