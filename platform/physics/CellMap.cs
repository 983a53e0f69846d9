using System.Numerics;

namespace Relay.Platform.Physics;

/// <summary>
/// The grid's cells by key: open addressing with linear probing over a power-of-two table, kept at most half
/// full. Cells are never taken out, so a lookup stops at the first empty slot. Every physics query looks up
/// several cells, and a general dictionary's lookup was a noticeable share of a step. A slot holds its key
/// beside its cell, so a lookup reads one place of the table: a rebuild looks up every cell a long level's
/// thousands of colliders cover, long after the table left the cache.
/// </summary>
internal sealed class CellMap
{
    private Slot[] _slots = Array.Empty<Slot>();
    private int _mask;

    public CellMap(int capacity) => EnsureCapacity(capacity);

    public int Count { get; private set; }

    public void EnsureCapacity(int capacity)
    {
        var size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, capacity * 2));
        if (size > _slots.Length)
        {
            Rehash(size);
        }
    }

    public bool TryGetValue(long key, out List<Collider> cell)
    {
        var slots = _slots;
        for (var i = SlotOf(key); ; i = (i + 1) & _mask)
        {
            ref var slot = ref slots[i];
            if (slot.Cell == null)
            {
                cell = null!;
                return false;
            }

            if (slot.Key == key)
            {
                cell = slot.Cell;
                return true;
            }
        }
    }

    /// <summary>Adds a cell whose key is not in the map yet.</summary>
    public void Add(long key, List<Collider> cell)
    {
        if ((Count + 1) * 2 > _slots.Length)
        {
            Rehash(_slots.Length * 2);
        }

        Place(key, cell);
        Count++;
    }

    private int SlotOf(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32) & _mask;

    private void Place(long key, List<Collider> cell)
    {
        var i = SlotOf(key);
        while (_slots[i].Cell != null)
        {
            i = (i + 1) & _mask;
        }

        _slots[i] = new Slot { Key = key, Cell = cell };
    }

    private void Rehash(int size)
    {
        var old = _slots;
        _slots = new Slot[size];
        _mask = size - 1;
        for (var i = 0; i < old.Length; i++)
        {
            if (old[i].Cell is { } cell)
            {
                Place(old[i].Key, cell);
            }
        }
    }

    private struct Slot
    {
        public long Key;
        public List<Collider>? Cell;
    }
}
