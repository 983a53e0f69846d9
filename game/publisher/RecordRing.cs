using System.Numerics;

namespace QuorvelGames;

/// <summary>
/// A bounded lock-free queue of event records for any number of threads on either side, made whole up front so
/// neither side allocates. Each cell carries a sequence number telling whose turn it is: a producer may fill it
/// when it equals the producer's position, a consumer may empty it when it is one past the consumer's.
/// </summary>
internal sealed class RecordRing
{
    private struct Cell
    {
        public long Sequence;
        public EventRecord Record;
    }

    private readonly Cell[] _cells;
    private readonly long _mask;
    private long _enqueueAt;
    private long _dequeueAt;

    /// <summary>Holds at least <paramref name="capacity"/> records (rounded up to a power of two).</summary>
    public RecordRing(int capacity)
    {
        var size = (int)Math.Min(1L << 30, Math.Max(2, (long)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, capacity))));
        _cells = new Cell[size];
        _mask = size - 1;
        for (var i = 0; i < size; i++)
        {
            _cells[i].Sequence = i;
        }
    }

    public bool IsEmpty => Volatile.Read(ref _dequeueAt) == Volatile.Read(ref _enqueueAt);

    /// <summary>False when full.</summary>
    public bool TryEnqueue(in EventRecord record)
    {
        var at = Volatile.Read(ref _enqueueAt);
        while (true)
        {
            ref var cell = ref _cells[at & _mask];
            var turn = Volatile.Read(ref cell.Sequence) - at;
            if (turn == 0)
            {
                if (Interlocked.CompareExchange(ref _enqueueAt, at + 1, at) == at)
                {
                    cell.Record = record;
                    Volatile.Write(ref cell.Sequence, at + 1);
                    return true;
                }
            }
            else if (turn < 0)
            {
                return false;
            }

            at = Volatile.Read(ref _enqueueAt);
        }
    }

    /// <summary>False when empty.</summary>
    public bool TryDequeue(out EventRecord record)
    {
        var at = Volatile.Read(ref _dequeueAt);
        while (true)
        {
            ref var cell = ref _cells[at & _mask];
            var turn = Volatile.Read(ref cell.Sequence) - (at + 1);
            if (turn == 0)
            {
                if (Interlocked.CompareExchange(ref _dequeueAt, at + 1, at) == at)
                {
                    record = cell.Record;

                    // Dropped, so the ring keeps no strings alive.
                    cell.Record = default;
                    Volatile.Write(ref cell.Sequence, at + _mask + 1);
                    return true;
                }
            }
            else if (turn < 0)
            {
                record = default;
                return false;
            }

            at = Volatile.Read(ref _dequeueAt);
        }
    }
}
