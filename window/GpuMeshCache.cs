using System.Numerics;
using Relay.Platform.Rendering;

namespace Relay.Window;

/// <summary>
/// The graphics card's copies of meshes for one window: shared meshes by their slot, deformed skinned
/// meshes per renderer. What a live renderer can need is made the first frame it is live, before culling
/// (<see cref="Prepare"/>), not when it first comes into view, moves far enough for a coarser copy or first
/// bends, all of which happen mid-race; a renderer's bent copies are kept until it is destroyed, since the
/// game's runners are pooled and come back race after race.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private readonly List<GpuMesh?> _shared = new();
    private readonly List<SkinnedCopy> _skinned = new();
    private int _lastSweep;

    public int SharedCount => _shared.Count;

    public int SkinnedCount => _skinned.Count;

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

            gpu = GpuMesh.Create(mesh, dynamic: false);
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
        if (renderer is SkinnedMeshRenderer skinned)
        {
            CopyOf(skinned).Prepare();
        }
    }

    /// <summary>
    /// The deformed copy of a skinned renderer, re-uploaded when its weights changed: of its shared mesh, or of
    /// one of that mesh's far copies (<paramref name="mesh"/>), each kept in its own buffers so a renderer
    /// crossing a switch distance rebuilds none.
    /// </summary>
    public GpuMesh For(SkinnedMeshRenderer renderer, Mesh mesh, int frame) => CopyOf(renderer).For(mesh).For(renderer);

    /// <summary>Frees the deformed copies of destroyed renderers (checked once a second).</summary>
    public void Sweep(int frame)
    {
        if (frame - _lastSweep < 60)
        {
            return;
        }

        _lastSweep = frame;
        for (var i = _skinned.Count - 1; i >= 0; i--)
        {
            var copy = _skinned[i];
            if (copy.Renderer.IsDestroyed)
            {
                BatchCount -= copy.Batches;
                copy.Dispose();
                if (ReferenceEquals(copy.Renderer.BackendData, copy))
                {
                    copy.Renderer.BackendData = null;
                }

                _skinned[i] = _skinned[^1];
                _skinned.RemoveAt(_skinned.Count - 1);
            }
        }
    }

    private SkinnedCopy CopyOf(SkinnedMeshRenderer renderer)
    {
        if (renderer.BackendData is not SkinnedCopy copy || !ReferenceEquals(copy.Owner, this))
        {
            copy = new SkinnedCopy(this, renderer);
            copy.Prepare();
            renderer.BackendData = copy;
            _skinned.Add(copy);
        }

        return copy;
    }

    public void Dispose()
    {
        foreach (var gpu in _shared)
        {
            gpu?.Dispose();
        }

        BatchCount = 0;
        _shared.Clear();
        foreach (var copy in _skinned)
        {
            copy.Dispose();
        }

        _skinned.Clear();
    }

    private sealed class SkinnedCopy(GpuMeshCache owner, SkinnedMeshRenderer renderer)
    {
        public GpuMeshCache Owner { get; } = owner;

        public SkinnedMeshRenderer Renderer { get; } = renderer;

        private readonly List<DeformedShape> _shapes = new(3);

        // The shared mesh whose shapes (it and its far copies) are all made.
        private Mesh? _prepared;

        /// <summary>Makes the shapes of a shared mesh assigned since, and of its far copies.</summary>
        public void Prepare()
        {
            if (ReferenceEquals(_prepared, Renderer.SharedMesh))
            {
                return;
            }

            _prepared = Renderer.SharedMesh;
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
            var shape = new DeformedShape(mesh, own: ReferenceEquals(mesh, Renderer.SharedMesh));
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
