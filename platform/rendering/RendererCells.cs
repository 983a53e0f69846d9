using System.Numerics;
using Relay.Platform.Core;

namespace Relay.Platform.Rendering;

/// <summary>
/// The live renderers a camera pass has to look at, so culling costs what is near the camera rather than the
/// level's length. Most renderers never move once a level is built (tiles, walls, stations): once one has kept
/// its placement and mesh for a few frames, its drawn sphere is worked out once and it goes into a cell of a
/// grid across the ground, and a pass looks only at the cells whose bounds touch its frustum. A move (its
/// transform's change notice), a new mesh or a changed one takes it out again. The rest (runners, spinning
/// collectables, effects, anything bent) are looked at every pass. Off until a drawer first asks, so a run that
/// draws nothing pays nothing.
/// </summary>
public sealed class RendererCells
{
    /// <summary>Frames a renderer keeps its placement before it is put in a cell.</summary>
    public const int StillFrames = 8;

    /// <summary>Width of a cell across the ground; a sphere wider than this is looked at every pass.</summary>
    public const float CellSize = 12f;

    // Slack on a cell's bounds, so rounding never makes a cell look outside a plane a member's sphere touches.
    private const float Margin = 0.01f;

    private readonly RenderWorld _world;
    private readonly Dictionary<long, int> _cellAt = new();
    private readonly List<Cell> _cells = new();
    private Renderer[] _walked = new Renderer[64];
    private int _walkedCount;
    private Renderer[] _found = new Renderer[64];
    private int _minX = int.MaxValue;
    private int _maxX = int.MinValue;
    private int _minZ = int.MaxValue;
    private int _maxZ = int.MinValue;
    private int _meshChanges;
    private int _lastFrame = int.MinValue;

    internal RendererCells(RenderWorld world)
    {
        _world = world;

        // The first cell holds what is too wide for one, or placed nowhere: looked at every pass.
        _cells.Add(new Cell());
    }

    /// <summary>True once a drawer has asked; from then on renderers are followed as they come and go.</summary>
    public bool IsOn { get; private set; }

    /// <summary>Renderers looked at every pass (moving, bent, or not still long enough yet).</summary>
    public int Walked => _walkedCount;

    /// <summary>Renderers held in cells.</summary>
    public int Held
    {
        get
        {
            var n = 0;
            foreach (var cell in _cells)
            {
                n += cell.Count;
            }

            return n;
        }
    }

    /// <summary>
    /// The live renderers whose drawn sphere may touch the frustum of <paramref name="view"/>, each once: every
    /// one that <see cref="ViewCull.Sees"/> can pass is among them. A held renderer's placement is what
    /// <see cref="Placement"/> gives. Once a frame (<paramref name="frame"/>) the renderers looked at every pass
    /// that have kept still long enough go into cells.
    /// </summary>
    public ReadOnlySpan<Renderer> Gather(in ViewCull view, int frame)
    {
        if (!IsOn)
        {
            TurnOn();
        }

        if (_meshChanges != Mesh.Changes)
        {
            // A mesh's bounds changed somewhere: the held spheres may be stale.
            _meshChanges = Mesh.Changes;
            ReleaseAll();
        }

        if (frame != _lastFrame)
        {
            // One that settles leaves the walked list for its cell, so the list is read from the end.
            _lastFrame = frame;
            for (var i = _walkedCount - 1; i >= 0; i--)
            {
                Settle(_walked[i]);
            }
        }

        if (_found.Length < _walkedCount + _cells[0].Count)
        {
            Array.Resize(ref _found, Math.Max(_found.Length * 2, _walkedCount + _cells[0].Count));
        }

        Array.Copy(_walked, _found, _walkedCount);
        var count = _walkedCount;
        count = Take(_cells[0], count);
        VisitCells(view, ref count);
        return new ReadOnlySpan<Renderer>(_found, 0, count);
    }

    /// <summary>Notes that a pass drew <paramref name="renderer"/> (see <see cref="DrawnLately"/>).</summary>
    public void Drawn(Renderer renderer) => renderer.CellSlot.DrawnFrame = _lastFrame;

    /// <summary>
    /// True when the last frame drew <paramref name="renderer"/>, or nothing culls by cells (no drawer, or one
    /// that looks at everything): a look that only turns can stand still while it is out of sight, and so be held.
    /// </summary>
    public bool DrawnLately(Renderer renderer) => !IsOn || renderer.CellSlot.DrawnFrame >= _lastFrame - 1;

    /// <summary>The placement worked out when <paramref name="renderer"/> went into a cell, or false when it is walked.</summary>
    public static bool Placement(Renderer renderer, out Matrix4x4 matrix, out Vector3 center, out float radius)
    {
        ref readonly var slot = ref renderer.CellSlot;
        matrix = slot.Matrix;
        center = slot.Center;
        radius = slot.Radius;
        return slot.IsHeld;
    }

    internal void Joined(Renderer r)
    {
        if (IsOn)
        {
            Follow(r);
        }
    }

    internal void Left(Renderer r)
    {
        if (!IsOn || !r.CellSlot.Followed)
        {
            return;
        }

        ref var slot = ref r.CellSlot;
        if (slot.IsHeld)
        {
            TakeOut(r);
        }
        else
        {
            RemoveWalked(r);
        }

        r.StopWatchingPlacement();
        slot.Followed = false;
    }

    /// <summary>Its placement or mesh changed: looked at every pass again until it keeps still.</summary>
    internal void Moved(Renderer r)
    {
        if (r.CellSlot.IsHeld)
        {
            TakeOut(r);
            AddWalked(r);
        }
    }

    private void TurnOn()
    {
        IsOn = true;
        _meshChanges = Mesh.Changes;
        var live = _world.RendererList;
        foreach (var r in live)
        {
            Follow(r);
        }
    }

    private void Follow(Renderer r)
    {
        ref var slot = ref r.CellSlot;
        if (slot.Followed)
        {
            return;
        }

        slot.Followed = true;
        slot.Cell = -1;
        r.WatchPlacement();
        AddWalked(r);
    }

    private void AddWalked(Renderer r)
    {
        if (_walkedCount == _walked.Length)
        {
            Array.Resize(ref _walked, _walked.Length * 2);
        }

        ref var slot = ref r.CellSlot;
        slot.Index = _walkedCount;
        slot.Still = 0;
        slot.Stamp = r.Transform.ChangeStamp - 1;
        _walked[_walkedCount++] = r;
    }

    private void RemoveWalked(Renderer r)
    {
        var at = r.CellSlot.Index;
        var last = _walked[--_walkedCount];
        _walked[at] = last;
        last.CellSlot.Index = at;
        _walked[_walkedCount] = null!;
        r.CellSlot.Index = -1;
    }

    /// <summary>Counts the frames a walked renderer kept still and puts it in its cell once it has.</summary>
    private void Settle(Renderer r)
    {
        ref var slot = ref r.CellSlot;
        var t = r.Transform;

        // Read so the transform is clean: its next move then bumps its stamp and tells its watchers.
        _ = t.WorldMatrix;
        var mesh = r.DrawnMesh;
        if (t.ChangeStamp != slot.Stamp || !ReferenceEquals(mesh, slot.Mesh))
        {
            slot.Stamp = t.ChangeStamp;
            slot.Mesh = mesh;
            slot.Still = 0;
            return;
        }

        if (++slot.Still < StillFrames || mesh == null || r is SkinnedMeshRenderer)
        {
            return;
        }

        if (t.IsStepBlended)
        {
            // Drawn with a blend between physics steps that moves it without a notice: look again later.
            slot.Still = 0;
            return;
        }

        ViewCull.Placement(r, mesh, out slot.Matrix, out slot.Center, out slot.Radius);
        RemoveWalked(r);
        PutIn(r);
    }

    private void PutIn(Renderer r)
    {
        ref var slot = ref r.CellSlot;
        var c = slot.Center;
        var radius = slot.Radius;
        var cellIndex = 0;
        if (radius <= CellSize && float.IsFinite(c.X) && float.IsFinite(c.Y) && float.IsFinite(c.Z) && MathF.Abs(c.X) < 1e6f && MathF.Abs(c.Z) < 1e6f)
        {
            var x = (int)MathF.Floor(c.X / CellSize);
            var z = (int)MathF.Floor(c.Z / CellSize);
            var key = ((long)x << 32) | (uint)z;
            if (!_cellAt.TryGetValue(key, out cellIndex))
            {
                cellIndex = _cells.Count;
                _cells.Add(new Cell());
                _cellAt.Add(key, cellIndex);
            }

            _minX = Math.Min(_minX, x);
            _maxX = Math.Max(_maxX, x);
            _minZ = Math.Min(_minZ, z);
            _maxZ = Math.Max(_maxZ, z);
        }

        var cell = _cells[cellIndex];
        var reach = new Vector3(radius + Margin + (MathF.Abs(radius) * 1e-4f));
        cell.Add(r, c - reach, c + reach, radius);
        slot.Cell = cellIndex;
    }

    private void TakeOut(Renderer r)
    {
        ref var slot = ref r.CellSlot;
        _cells[slot.Cell].Remove(r);
        slot.Cell = -1;
    }

    private void ReleaseAll()
    {
        for (var i = 0; i < _cells.Count; i++)
        {
            var cell = _cells[i];
            while (cell.Count > 0)
            {
                var r = cell.Members[cell.Count - 1];
                TakeOut(r);
                AddWalked(r);
            }
        }
    }

    private int Take(Cell cell, int count)
    {
        if (_found.Length < count + cell.Count)
        {
            Array.Resize(ref _found, Math.Max(_found.Length * 2, count + cell.Count));
        }

        Array.Copy(cell.Members, 0, _found, count, cell.Count);
        return count + cell.Count;
    }

    private void VisitCells(in ViewCull view, ref int count)
    {
        if (_cells.Count == 1)
        {
            return;
        }

        // The cells under the frustum's bounds, one more each way for the spheres that reach over a border.
        if (!FrustumBounds(view.ViewProjection, out var min, out var max))
        {
            for (var i = 1; i < _cells.Count; i++)
            {
                count = Visit(_cells[i], view, count);
            }

            return;
        }

        var x0 = Math.Max(_minX, CellOf(min.X) - 1);
        var x1 = Math.Min(_maxX, CellOf(max.X) + 1);
        var z0 = Math.Max(_minZ, CellOf(min.Z) - 1);
        var z1 = Math.Min(_maxZ, CellOf(max.Z) + 1);
        if (x0 > x1 || z0 > z1)
        {
            return;
        }

        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) >= _cells.Count)
        {
            // As many places to look up as there are cells: each cell is tested instead.
            for (var i = 1; i < _cells.Count; i++)
            {
                count = Visit(_cells[i], view, count);
            }

            return;
        }

        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                if (_cellAt.TryGetValue(((long)x << 32) | (uint)z, out var at))
                {
                    count = Visit(_cells[at], view, count);
                }
            }
        }
    }

    private int Visit(Cell cell, in ViewCull view, int count) =>
        cell.Count == 0 || !view.MaySee(cell.Min, cell.Max, cell.MaxRadius) ? count : Take(cell, count);

    private static int CellOf(float v) => (int)Math.Clamp(MathF.Floor(v / CellSize), -1e8f, 1e8f);

    /// <summary>The box around the frustum's eight corners, or false when the projection cannot be undone.</summary>
    private static bool FrustumBounds(in Matrix4x4 viewProjection, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        if (!Matrix4x4.Invert(viewProjection, out var inverse))
        {
            return false;
        }

        for (var i = 0; i < 8; i++)
        {
            var corner = Vector4.Transform(new Vector4((i & 1) == 0 ? -1f : 1f, (i & 2) == 0 ? -1f : 1f, (i & 4) == 0 ? -1f : 1f, 1f), inverse);
            if (!(corner.W > 0f))
            {
                return false;
            }

            var p = new Vector3(corner.X, corner.Y, corner.Z) / corner.W;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z))
            {
                return false;
            }

            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        // A little over, for the rounding of undoing the projection.
        var slack = new Vector3(Margin + ((max.X - min.X + max.Z - min.Z) * 1e-4f));
        min -= slack;
        max += slack;
        return true;
    }

    /// <summary>Renderers held in one cell, the box around their spheres and the largest radius (never shrunk until the cell empties).</summary>
    private sealed class Cell
    {
        public Renderer[] Members = new Renderer[8];
        public int Count;
        public Vector3 Min = new(float.MaxValue);
        public Vector3 Max = new(float.MinValue);
        public float MaxRadius;

        public void Add(Renderer r, Vector3 min, Vector3 max, float radius)
        {
            MaxRadius = MathF.Max(MaxRadius, radius);
            if (Count == Members.Length)
            {
                Array.Resize(ref Members, Members.Length * 2);
            }

            r.CellSlot.Index = Count;
            Members[Count++] = r;
            Min = Vector3.Min(Min, min);
            Max = Vector3.Max(Max, max);
        }

        public void Remove(Renderer r)
        {
            var at = r.CellSlot.Index;
            var last = Members[--Count];
            Members[at] = last;
            last.CellSlot.Index = at;
            Members[Count] = null!;
            r.CellSlot.Index = -1;
            if (Count == 0)
            {
                Min = new Vector3(float.MaxValue);
                Max = new Vector3(float.MinValue);
                MaxRadius = 0f;
            }
        }
    }
}

/// <summary>Where a renderer is in <see cref="RendererCells"/> and the placement it was put in a cell with.</summary>
internal struct CellSlot
{
    public bool Followed;

    /// <summary>True while it is in a cell (a slot never followed is in none).</summary>
    public readonly bool IsHeld => Followed && Cell >= 0;

    /// <summary>Its cell, or -1 while it is walked.</summary>
    public int Cell;

    /// <summary>Place in its cell or in the walked list.</summary>
    public int Index;

    /// <summary>While walked: its transform's stamp and mesh when last looked at, and the frames they kept.</summary>
    public int Stamp;
    public Mesh? Mesh;
    public int Still;

    /// <summary>The frame a pass last drew it in.</summary>
    public int DrawnFrame;

    public Matrix4x4 Matrix;
    public Vector3 Center;
    public float Radius;
}
