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

        return copy.For(mesh).For(renderer, mesh, own: ReferenceEquals(mesh, renderer.SharedMesh));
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

        private readonly List<DeformedShape> _shapes = new(1);

        /// <summary>The buffers of <paramref name="mesh"/>, made the first time it is drawn.</summary>
        public DeformedShape For(Mesh mesh)
        {
            for (var i = 0; i < _shapes.Count; i++)
            {
                if (ReferenceEquals(_shapes[i].Mesh, mesh))
                {
                    return _shapes[i];
                }
            }

            var shape = new DeformedShape();
            _shapes.Add(shape);
            return shape;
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
    private sealed class DeformedShape
    {
        private GpuMesh? _gpu;
        private int _version;
        private Vector3[] _positions = [];
        private Vector3[] _normals = [];

        public Mesh? Mesh => _gpu?.Mesh;

        /// <summary><paramref name="own"/>: the renderer's shared mesh, whose bent shape it keeps itself.</summary>
        public GpuMesh For(SkinnedMeshRenderer renderer, Mesh mesh, bool own)
        {
            if (_gpu == null || !ReferenceEquals(_gpu.Mesh, mesh))
            {
                _gpu?.Dispose();
                _gpu = GpuMesh.Create(mesh, dynamic: true);
                _version = int.MinValue;
            }

            if (_version != renderer.DeformVersion)
            {
                if (own)
                {
                    _gpu.Update(renderer.GetDeformedVertices(), renderer.GetDeformedNormals(), mesh.Colors);
                }
                else
                {
                    if (_positions.Length != mesh.VertexCount)
                    {
                        _positions = new Vector3[mesh.VertexCount];
                        _normals = new Vector3[mesh.VertexCount];
                    }

                    renderer.Deform(mesh, _positions, _normals);
                    _gpu.Update(_positions, _normals, mesh.Colors);
                }

                _version = renderer.DeformVersion;
            }

            return _gpu;
        }

        public void Dispose()
        {
            _gpu?.Dispose();
            _gpu = null;
        }
    }
}
