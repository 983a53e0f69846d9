using Relay.Platform.Rendering;

namespace Relay.Window;

/// <summary>
/// The graphics card's copies of meshes for one window: shared meshes by their slot, deformed skinned
/// meshes per renderer. A renderer's copy is made the first time it is drawn and kept until the renderer is
/// destroyed: the game's runners are pooled and come back race after race, and making the copy again each
/// time would allocate during races. A destroyed renderer's copy is kept as a spare for the next renderer of
/// the same mesh (a rebuilt level's waiting runners), which uploads its own vertices into it.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const int SparesPerMesh = 4;

    private readonly List<GpuMesh?> _shared = new();
    private readonly List<SkinnedCopy> _skinned = new();
    private readonly Dictionary<Mesh, Stack<GpuMesh>> _spareCopies = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<SkinnedCopy> _spareEntries = new();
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

    /// <summary>The deformed copy of a skinned renderer, re-uploaded when its weights changed.</summary>
    public GpuMesh For(SkinnedMeshRenderer renderer, Mesh mesh, int frame)
    {
        if (renderer.BackendData is not SkinnedCopy copy || !ReferenceEquals(copy.Owner, this) || copy.Gpu == null || !ReferenceEquals(copy.Gpu.Mesh, mesh))
        {
            copy = _spareEntries.Count > 0 ? _spareEntries.Pop() : new SkinnedCopy(this);
            copy.Renderer = renderer;
            renderer.BackendData = copy;
            _skinned.Add(copy);
        }

        if (copy.Gpu == null || !ReferenceEquals(copy.Gpu.Mesh, mesh))
        {
            Spare(copy.Gpu);
            copy.Gpu = _spareCopies.TryGetValue(mesh, out var spares) && spares.Count > 0 ? spares.Pop() : GpuMesh.Create(mesh, dynamic: true);
            copy.Version = int.MinValue;
        }

        if (copy.Version != renderer.DeformVersion)
        {
            copy.Gpu.Update(renderer.GetDeformedVertices(), renderer.GetDeformedNormals(), mesh.Colors);
            copy.Version = renderer.DeformVersion;
        }

        return copy.Gpu;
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
            if (copy.Renderer!.IsDestroyed)
            {
                Spare(copy.Gpu);
                copy.Gpu = null;
                if (ReferenceEquals(copy.Renderer.BackendData, copy))
                {
                    copy.Renderer.BackendData = null;
                }

                copy.Renderer = null;
                _spareEntries.Push(copy);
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
            copy.Gpu?.Dispose();
            copy.Gpu = null;
        }

        _skinned.Clear();
        foreach (var spares in _spareCopies.Values)
        {
            foreach (var gpu in spares)
            {
                gpu.Dispose();
            }
        }

        _spareCopies.Clear();
    }

    private void Spare(GpuMesh? gpu)
    {
        if (gpu == null || gpu.Mesh.Version != gpu.Version)
        {
            gpu?.Dispose();
            return;
        }

        if (!_spareCopies.TryGetValue(gpu.Mesh, out var spares))
        {
            spares = new Stack<GpuMesh>();
            _spareCopies[gpu.Mesh] = spares;
        }

        // Kept runners change looks every rebuild: a few spares per mesh cover that without hoarding copies.
        if (spares.Count >= SparesPerMesh)
        {
            gpu.Dispose();
            return;
        }

        spares.Push(gpu);
    }

    private sealed class SkinnedCopy(GpuMeshCache owner)
    {
        public GpuMeshCache Owner { get; } = owner;

        public SkinnedMeshRenderer? Renderer { get; set; }

        public GpuMesh? Gpu { get; set; }

        public int Version { get; set; }
    }
}
