namespace Relay.Platform.Physics;

/// <summary>
/// The colliders near one body in a step, kept in order of registration. Held in structs, because storing a
/// reference into an array of the non-sealed <see cref="Collider"/> costs a type check each time, and this
/// list is filled for every body in every step.
/// </summary>
internal sealed class Candidates
{
    private Entry[] _items = new Entry[64];

    public int Count { get; private set; }

    public Collider this[int index] => _items[index].Collider;

    public void Add(Collider c)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[Count++].Collider = c;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    /// <summary>Keeps the list in <paramref name="body"/>, when it fits, for a later gather over the same cells.</summary>
    public void KeepIn(Rigidbody body, in Aabb box, int version)
    {
        if (Count > NearColliders.Length || !box.IsFinite)
        {
            body.NearCount = -1;
            return;
        }

        for (var i = 0; i < Count; i++)
        {
            body.Near[i] = _items[i].Collider;
        }

        for (var i = Count; i < NearColliders.Length; i++)
        {
            body.Near[i] = null;
        }

        body.NearCount = Count;
        body.NearCells = CellRange.Of(box);
        body.NearVersion = version;
    }

    /// <summary>Takes back the list kept in <paramref name="body"/>.</summary>
    public void TakeFrom(Rigidbody body)
    {
        var count = body.NearCount;
        for (var i = 0; i < count; i++)
        {
            _items[i].Collider = body.Near[i]!;
        }

        // Only what lies beyond the kept ones is left over from the last body.
        if (Count > count)
        {
            Array.Clear(_items, count, Count - count);
        }

        Count = count;
    }

    /// <summary>Insertion sort by registration number: short lists, mostly in order already.</summary>
    public void SortById()
    {
        var items = _items.AsSpan(0, Count);
        for (var i = 1; i < items.Length; i++)
        {
            var item = items[i];
            var id = item.Collider.Id;
            var j = i - 1;
            while (j >= 0 && items[j].Collider.Id > id)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }

    private struct Entry
    {
        public Collider Collider;
    }
}
