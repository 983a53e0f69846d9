using System.Numerics;
using Relay.Platform.Rendering;

namespace Relay.Window;

/// <summary>
/// The graphics card's copies of meshes for one window: shared meshes by their slot, deformed skinned
/// meshes per renderer. A renderer's copy is made the first time it is drawn and kept until the renderer is
/// destroyed: the game's runners are pooled and come back race after race, and making the copy again each
/// time would allocate during races.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private readonly List<GpuMesh?> _shared = new();
    private readonly List<SkinnedCopy> _skinned = new();
    private int _lastSweep;

    public int SharedCount => _shared.Count;

    public int SkinnedCount => _skinned.Count;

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
            gpu?.Dispose();
            gpu = GpuMesh.Create(mesh, dynamic: false);
            _shared[slot] = gpu;
        }

        return gpu;
    }

    /// <summary>
    /// The deformed copy of a skinned renderer, re-uploaded when its weights changed: of its shared mesh, or of
    /// one of that mesh's far copies (<paramref name="mesh"/>), each kept in its own buffers so a renderer
    /// crossing a switch distance rebuilds none.
    /// </summary>
    public GpuMesh For(SkinnedMeshRenderer renderer, Mesh mesh, int frame)
    {
        if (renderer.BackendData is not SkinnedCopy copy || !ReferenceEquals(copy.Owner, this))
        {
            copy = new SkinnedCopy(this, renderer);
            renderer.BackendData = copy;
            _skinned.Add(copy);
        }

        return copy.For(mesh).For(renderer);
    }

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

    public void Dispose()
    {
        foreach (var gpu in _shared)
        {
            gpu?.Dispose();
        }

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

        private readonly List<DeformedShape> _shapes = Shapes(renderer.SharedMesh);

        /// <summary>The buffers of <paramref name="mesh"/>: made with the copy for the shared mesh and its far copies, so a race allocates none.</summary>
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
            return shape;
        }

        private static List<DeformedShape> Shapes(Mesh? shared)
        {
            var shapes = new List<DeformedShape>(3);
            for (var mesh = shared; mesh != null; mesh = mesh.FarDetail)
            {
                shapes.Add(new DeformedShape(mesh, own: ReferenceEquals(mesh, shared)));
            }

            return shapes;
        }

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
