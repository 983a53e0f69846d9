using System.Numerics;
using Relay.Platform.Rendering;

namespace Relay.Window;

/// <summary>
/// The graphics card's copies of meshes for one window: shared meshes by their slot, deformed skinned
/// meshes per renderer. What a live renderer can need is made the first frame it is live, before culling
/// (<see cref="Prepare"/>), not when it first comes into view, moves far enough for a coarser copy or first
/// bends, all of which happen mid-race; a renderer's bent copies are kept until it is destroyed, since the
/// game's runners are pooled and come back race after race. Each renderer seen is counted in the copies it
/// may be drawn with, so their instance batches hold every copy of a mesh the scene has, not only as many
/// as some earlier frame happened to show.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private readonly List<GpuMesh?> _shared = new();
    private readonly List<RendererRoom> _rooms = new();
    private int _skinnedCount;
    private int _lastSweep;

    public int SharedCount => _shared.Count;

    public int SkinnedCount => _skinnedCount;

    /// <summary>Instanced batches of every copy held: the most a pass can have in use at once.</summary>
    public int BatchCount { get; private set; }

    /// <summary>The copy of a shared mesh, uploaded on first use and again after it changed.</summary>
    public GpuMesh For(Mesh mesh)
    {
        var slot = mesh.DrawSlot;
        if ((uint)slot >= (uint)_shared.Count || _shared[slot] is not { } gpu || !ReferenceEquals(gpu.Mesh, mesh))
        {
            slot = _shared.Count;
            _shared.Add(null);
            mesh.DrawSlot = slot;
            gpu = null;
        }

        if (gpu == null || gpu.Version != mesh.Version)
        {
            if (gpu != null)
            {
                BatchCount -= gpu.Batches.Length;
                gpu.Dispose();
            }

            var held = gpu?.Renderers ?? 0;
            gpu = GpuMesh.Create(mesh, dynamic: false);
            gpu.Hold(held);
            BatchCount += gpu.Batches.Length;
            _shared[slot] = gpu;

            // The coarser copies go up with it: a renderer drifting away must not upload one mid-race.
            if (mesh.FarDetail is { } far)
            {
                For(far);
            }
        }

        return gpu;
    }

    /// <summary>Makes every copy a live renderer can be drawn with: its mesh and far copies, and a skinned renderer's bent ones.</summary>
    public void Prepare(Renderer renderer)
    {
        if (renderer.DrawnMesh is not { } mesh)
        {
            return;
        }

        For(mesh);
        var room = RoomOf(renderer);
        if (!ReferenceEquals(room.Counted, mesh))
        {
            Count(room.Counted, -1);
            Count(mesh, 1);
            room.Counted = mesh;
        }

        if (room is SkinnedCopy copy)
        {
            copy.Prepare();
        }
    }

    /// <summary>
    /// The deformed copy of a skinned renderer, re-uploaded when its weights changed: of its shared mesh, or of
    /// one of that mesh's far copies (<paramref name="mesh"/>), each kept in its own buffers so a renderer
    /// crossing a switch distance rebuilds none.
    /// </summary>
    public GpuMesh For(SkinnedMeshRenderer renderer, Mesh mesh, int frame) => CopyOf(renderer).For(mesh).For(renderer);

    /// <summary>Counts out destroyed renderers and frees their deformed copies (checked once a second).</summary>
    public void Sweep(int frame)
    {
        if (frame - _lastSweep < 60)
        {
            return;
        }

        _lastSweep = frame;
        for (var i = _rooms.Count - 1; i >= 0; i--)
        {
            var room = _rooms[i];
            if (!room.Renderer.IsDestroyed)
            {
                continue;
            }

            Count(room.Counted, -1);
            if (room is SkinnedCopy copy)
            {
                BatchCount -= copy.Batches;
                copy.Dispose();
                _skinnedCount--;
            }

            if (ReferenceEquals(room.Renderer.BackendData, room))
            {
                room.Renderer.BackendData = null;
            }

            _rooms[i] = _rooms[^1];
            _rooms.RemoveAt(_rooms.Count - 1);
        }
    }

    private RendererRoom RoomOf(Renderer renderer)
    {
        if (renderer.BackendData is RendererRoom room && ReferenceEquals(room.Owner, this))
        {
            return room;
        }

        if (renderer is SkinnedMeshRenderer skinned)
        {
            var copy = new SkinnedCopy(this, skinned);
            copy.Prepare();
            room = copy;
            _skinnedCount++;
        }
        else
        {
            room = new RendererRoom(this, renderer);
        }

        renderer.BackendData = room;
        _rooms.Add(room);
        return room;
    }

    private SkinnedCopy CopyOf(SkinnedMeshRenderer renderer) => (SkinnedCopy)RoomOf(renderer);

    /// <summary>Counts one renderer in or out of <paramref name="mesh"/> and its far copies, which it may be drawn with as well.</summary>
    private void Count(Mesh? mesh, int change)
    {
        for (var m = mesh; m != null; m = m.FarDetail)
        {
            var slot = m.DrawSlot;
            if ((uint)slot < (uint)_shared.Count && _shared[slot] is { } gpu && ReferenceEquals(gpu.Mesh, m))
            {
                gpu.Hold(change);
            }
        }
    }

    public void Dispose()
    {
        foreach (var gpu in _shared)
        {
            gpu?.Dispose();
        }

        BatchCount = 0;
        _shared.Clear();
        foreach (var room in _rooms)
        {
            (room as SkinnedCopy)?.Dispose();
            if (ReferenceEquals(room.Renderer.BackendData, room))
            {
                room.Renderer.BackendData = null;
            }
        }

        _rooms.Clear();
        _skinnedCount = 0;
    }

    /// <summary>What the cache keeps for one renderer: the mesh it was last counted in.</summary>
    private class RendererRoom(GpuMeshCache owner, Renderer renderer)
    {
        public GpuMeshCache Owner { get; } = owner;

        public Renderer Renderer { get; } = renderer;

        public Mesh? Counted;
    }

    private sealed class SkinnedCopy(GpuMeshCache owner, SkinnedMeshRenderer renderer) : RendererRoom(owner, renderer)
    {
        private SkinnedMeshRenderer Skinned { get; } = renderer;

        private readonly List<DeformedShape> _shapes = new(3);

        // The shared mesh whose shapes (it and its far copies) are all made.
        private Mesh? _prepared;

        /// <summary>Makes the shapes of a shared mesh assigned since, and of its far copies.</summary>
        public void Prepare()
        {
            if (ReferenceEquals(_prepared, Skinned.SharedMesh))
            {
                return;
            }

            _prepared = Skinned.SharedMesh;
            for (var mesh = _prepared; mesh != null; mesh = mesh.FarDetail)
            {
                For(mesh);
            }
        }

        /// <summary>The buffers of <paramref name="mesh"/>: made ahead for the shared mesh and its far copies (<see cref="Prepare"/>), so a race allocates none.</summary>
        public DeformedShape For(Mesh mesh)
        {
            for (var i = 0; i < _shapes.Count; i++)
            {
                if (ReferenceEquals(_shapes[i].Mesh, mesh))
                {
                    return _shapes[i];
                }
            }

            // Another shared mesh assigned since.
            var shape = new DeformedShape(mesh, own: ReferenceEquals(mesh, Skinned.SharedMesh));
            _shapes.Add(shape);
            Batches += mesh.SubMeshCount;
            Owner.BatchCount += mesh.SubMeshCount;
            return shape;
        }

        /// <summary>Instanced batches of this renderer's shapes.</summary>
        public int Batches { get; private set; }

        public void Dispose()
        {
            foreach (var shape in _shapes)
            {
                shape.Dispose();
            }

            _shapes.Clear();
        }
    }

    /// <summary>One mesh bent by a renderer's weights, on the card.</summary>
    private sealed class DeformedShape(Mesh mesh, bool own)
    {
        private readonly GpuMesh _gpu = GpuMesh.Create(mesh, dynamic: true);

        // A far copy is bent here; the shared mesh's bent shape the renderer keeps itself.
        private Vector3[] _positions = own ? [] : new Vector3[mesh.VertexCount];
        private Vector3[] _normals = own ? [] : new Vector3[mesh.VertexCount];
        private int _version = int.MinValue;

        public Mesh Mesh { get; } = mesh;

        public GpuMesh For(SkinnedMeshRenderer renderer)
        {
            if (_version != renderer.DeformVersion)
            {
                if (ReferenceEquals(Mesh, renderer.SharedMesh))
                {
                    _gpu.Update(renderer.GetDeformedVertices(), renderer.GetDeformedNormals(), Mesh.Colors);
                }
                else
                {
                    if (_positions.Length != Mesh.VertexCount)
                    {
                        // Was the renderer's own mesh, now another's far copy.
                        _positions = new Vector3[Mesh.VertexCount];
                        _normals = new Vector3[Mesh.VertexCount];
                    }

                    renderer.Deform(Mesh, _positions, _normals);
                    _gpu.Update(_positions, _normals, Mesh.Colors);
                }

                _version = renderer.DeformVersion;
            }

            return _gpu;
        }

        public void Dispose() => _gpu.Dispose();
    }
}
