using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Relay.Platform.Physics;

/// <summary>
/// Broad phase: a uniform grid over x and z (worlds spread over the ground more than up). Each collider
/// sits in every cell its bounds cover; very large or unbounded colliders go to a short list that
/// every query also checks. Cells are created when first used and kept, so steady play allocates nothing.
/// </summary>
internal sealed class ColliderGrid
{
    public const float CellSize = 4f;
    private const float InverseCellSize = 1f / CellSize;
    private const int MaxCellsPerCollider = 256;
    private const float MaxCoordinate = 1e7f;

    // Free places a cell keeps for colliders of bodies passing through, made as static colliders come in, so a
    // body entering a cell full of static colliders allocates nothing while the scene runs.
    private const int BodyRoom = 8;

    // Room of a cell's list when made: a few static colliders and the body room beside them, so a cell first
    // used while the scene runs (a wider scene than any before) does not grow its list then.
    private const int FreshCellRoom = 2 * BodyRoom;
    private readonly CellMap _cells = new(PhysicsCapacity.Default.Cells);
    private readonly Stack<List<Collider>> _spareLists = new();
    private int _stamp;
    private readonly List<Collider> _oversize = new();

    /// <summary>Cell range ever occupied (grows only); walks are clipped to it.</summary>
    private int _minX = int.MaxValue;
    private int _maxX = int.MinValue;
    private int _minZ = int.MaxValue;
    private int _maxZ = int.MinValue;

    public List<Collider> Oversize => _oversize;

    /// <summary>
    /// Changes whenever a query could answer differently for the same box: a collider went into or out of
    /// cells, or a collider changed the body it moves with (queries leave out a body's own colliders).
    /// </summary>
    public int Version { get; private set; }

    public void Invalidate() => Version++;

    public ColliderGrid() => Reserve(PhysicsCapacity.Default.Cells);

    /// <summary>
    /// Room for <paramref name="cells"/> cells up front, with a cell list made ahead for a quarter of them
    /// (most cells of a long scene are first used while it is built), so a body entering a cell it never
    /// visited allocates nothing.
    /// </summary>
    public void Reserve(int cells)
    {
        _cells.EnsureCapacity(cells);
        for (var i = _cells.Count + _spareLists.Count; i < cells / 4; i++)
        {
            _spareLists.Push(new List<Collider>(FreshCellRoom));
        }
    }

    public bool HasCells => _minX <= _maxX;

    public int MinX => _minX;

    public int MaxX => _maxX;

    public int MinZ => _minZ;

    public int MaxZ => _maxZ;

    /// <summary>A fresh mark for one query, so a collider in several cells is visited once.</summary>
    public int NextStamp()
    {
        _stamp = _stamp == int.MaxValue ? 1 : _stamp + 1;
        return _stamp;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int CellOf(float coordinate) => (int)MathF.Floor(coordinate * InverseCellSize);

    public List<Collider>? Cell(int x, int z) => _cells.TryGetValue(Key(x, z), out var list) ? list : null;

    public void Insert(Collider c)
    {
        Version++;
        var b = c.Shape.Bounds;
        if (!b.IsFinite || MathF.Abs(b.Min.X) > MaxCoordinate || MathF.Abs(b.Max.X) > MaxCoordinate || MathF.Abs(b.Min.Z) > MaxCoordinate || MathF.Abs(b.Max.Z) > MaxCoordinate)
        {
            c.GridState = GridState.Oversize;
            _oversize.Add(c);
            return;
        }

        int x0 = CellOf(b.Min.X), x1 = CellOf(b.Max.X), z0 = CellOf(b.Min.Z), z1 = CellOf(b.Max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider)
        {
            c.GridState = GridState.Oversize;
            _oversize.Add(c);
            return;
        }

        c.GridState = GridState.Cells;
        c.GridX0 = x0;
        c.GridX1 = x1;
        c.GridZ0 = z0;
        c.GridZ1 = z1;
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list))
                {
                    list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Collider>(FreshCellRoom);
                    _cells.Add(key, list);
                }

                list.Add(c);
                if (c.Body == null && list.Capacity - list.Count < BodyRoom)
                {
                    list.Capacity = Math.Max(list.Capacity * 2, list.Count + BodyRoom);
                }
            }
        }

        _minX = Math.Min(_minX, x0);
        _maxX = Math.Max(_maxX, x1);
        _minZ = Math.Min(_minZ, z0);
        _maxZ = Math.Max(_maxZ, z1);
    }

    public void Remove(Collider c)
    {
        Version++;
        switch (c.GridState)
        {
            case GridState.Oversize:
                RemoveFrom(_oversize, c);
                break;
            case GridState.Cells:
                for (var x = c.GridX0; x <= c.GridX1; x++)
                {
                    for (var z = c.GridZ0; z <= c.GridZ1; z++)
                    {
                        if (_cells.TryGetValue(Key(x, z), out var list))
                        {
                            RemoveFrom(list, c);
                        }
                    }
                }

                break;
        }

        c.GridState = GridState.None;
    }

    /// <summary>
    /// Takes <paramref name="c"/> out of a cell, keeping the others' order (queries see colliders in the order
    /// they came in). Compared by reference: a list's own search calls each member's Equals, which reads every
    /// collider of the cell, and a cleared level leaves thousands of crowded cells at once.
    /// </summary>
    private static void RemoveFrom(List<Collider> list, Collider c)
    {
        var cell = CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < cell.Length; i++)
        {
            if (ReferenceEquals(cell[i], c))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Moves a collider whose bounds changed; nothing happens while it stays in the same cells.</summary>
    public void Update(Collider c)
    {
        if (c.GridState == GridState.Cells)
        {
            var b = c.Shape.Bounds;
            if (b.IsFinite && CellOf(b.Min.X) == c.GridX0 && CellOf(b.Max.X) == c.GridX1 && CellOf(b.Min.Z) == c.GridZ0 && CellOf(b.Max.Z) == c.GridZ1)
            {
                return;
            }
        }

        Remove(c);
        Insert(c);
    }

    /// <summary>
    /// Adds every collider whose cells touch <paramref name="box"/> (each once, marked with <paramref name="stamp"/>),
    /// except those moving with <paramref name="skip"/>.
    /// </summary>
    public void Query(in Aabb box, Candidates results, int stamp, Rigidbody? skip)
    {
        for (var i = 0; i < _oversize.Count; i++)
        {
            var c = _oversize[i];
            if (c.Stamp != stamp && c.Shape.Bounds.Overlaps(box))
            {
                c.Stamp = stamp;
                if (c.Body != skip || skip == null)
                {
                    results.Add(c);
                }
            }
        }

        if (!HasCells || !box.IsFinite)
        {
            return;
        }

        var x0 = Math.Max(CellOf(box.Min.X), _minX);
        var x1 = Math.Min(CellOf(box.Max.X), _maxX);
        var z0 = Math.Max(CellOf(box.Min.Z), _minZ);
        var z1 = Math.Min(CellOf(box.Max.Z), _maxZ);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var list))
                {
                    continue;
                }

                var cell = CollectionsMarshal.AsSpan(list);
                for (var i = 0; i < cell.Length; i++)
                {
                    var c = cell[i];
                    if (c.Stamp != stamp)
                    {
                        c.Stamp = stamp;
                        if (c.Body != skip || skip == null)
                        {
                            results.Add(c);
                        }
                    }
                }
            }
        }
    }

    /// <summary>Cells along a ray, in order, clipped to the occupied range widened by <paramref name="padCells"/>.</summary>
    public GridWalk Walk(Vector3 origin, Vector3 direction, float maxDistance, int padCells) =>
        new(this, origin, direction, maxDistance, padCells);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}

internal enum GridState : byte
{
    None,
    Cells,
    Oversize,
}

/// <summary>2D digital differential analyser over the grid cells a ray crosses (x and z only).</summary>
internal struct GridWalk
{
    private readonly int _x0, _x1, _z0, _z1;
    private readonly int _stepX, _stepZ;
    private readonly float _deltaX, _deltaZ, _end;
    private float _nextX, _nextZ;
    private bool _started;
    private bool _done;

    public GridWalk(ColliderGrid grid, Vector3 origin, Vector3 direction, float maxDistance, int padCells)
    {
        this = default;
        if (!grid.HasCells)
        {
            _done = true;
            return;
        }

        _x0 = grid.MinX - padCells;
        _x1 = grid.MaxX + padCells;
        _z0 = grid.MinZ - padCells;
        _z1 = grid.MaxZ + padCells;
        var start = 0f;
        var end = maxDistance;
        if (!Clip(origin.X, direction.X, _x0 * ColliderGrid.CellSize, (_x1 + 1) * ColliderGrid.CellSize, ref start, ref end) ||
            !Clip(origin.Z, direction.Z, _z0 * ColliderGrid.CellSize, (_z1 + 1) * ColliderGrid.CellSize, ref start, ref end))
        {
            _done = true;
            return;
        }

        _end = end;
        Enter = start;
        var p = origin + (direction * start);
        X = Math.Clamp(ColliderGrid.CellOf(p.X), _x0, _x1);
        Z = Math.Clamp(ColliderGrid.CellOf(p.Z), _z0, _z1);
        Setup(origin.X, direction.X, X, out _stepX, out _nextX, out _deltaX);
        Setup(origin.Z, direction.Z, Z, out _stepZ, out _nextZ, out _deltaZ);
    }

    public int X { get; private set; }

    public int Z { get; private set; }

    /// <summary>Distance along the ray at which it enters the current cell.</summary>
    public float Enter { get; private set; }

    public bool Next()
    {
        if (_done)
        {
            return false;
        }

        if (!_started)
        {
            _started = true;
            return true;
        }

        if (_stepX == 0 && _stepZ == 0)
        {
            // A vertical ray stays in its column.
            _done = true;
            return false;
        }

        if (_nextX < _nextZ)
        {
            X += _stepX;
            Enter = _nextX;
            _nextX += _deltaX;
        }
        else
        {
            Z += _stepZ;
            Enter = _nextZ;
            _nextZ += _deltaZ;
        }

        if (!(Enter <= _end) || X < _x0 || X > _x1 || Z < _z0 || Z > _z1)
        {
            _done = true;
            return false;
        }

        return true;
    }

    private static void Setup(float origin, float direction, int cell, out int step, out float next, out float delta)
    {
        if (direction > 1e-9f)
        {
            step = 1;
            next = (((cell + 1) * ColliderGrid.CellSize) - origin) / direction;
            delta = ColliderGrid.CellSize / direction;
        }
        else if (direction < -1e-9f)
        {
            step = -1;
            next = ((cell * ColliderGrid.CellSize) - origin) / direction;
            delta = -ColliderGrid.CellSize / direction;
        }
        else
        {
            step = 0;
            next = float.PositiveInfinity;
            delta = float.PositiveInfinity;
        }
    }

    private static bool Clip(float origin, float direction, float min, float max, ref float start, ref float end)
    {
        if (MathF.Abs(direction) < 1e-9f)
        {
            return origin >= min && origin <= max;
        }

        var t1 = (min - origin) / direction;
        var t2 = (max - origin) / direction;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        start = MathF.Max(start, t1);
        end = MathF.Min(end, t2);
        return start <= end;
    }
}
