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

    /// <summary>The deformed copy of a skinned renderer, re-uploaded when its weights changed.</summary>
    public GpuMesh For(SkinnedMeshRenderer renderer, Mesh mesh, int frame)
    {
        if (renderer.BackendData is not SkinnedCopy copy || !ReferenceEquals(copy.Owner, this) || copy.Gpu == null || !ReferenceEquals(copy.Gpu.Mesh, mesh))
        {
            copy = new SkinnedCopy(this, renderer);
            renderer.BackendData = copy;
            _skinned.Add(copy);
        }

        if (copy.Gpu == null || !ReferenceEquals(copy.Gpu.Mesh, mesh))
        {
            copy.Gpu?.Dispose();
            copy.Gpu = GpuMesh.Create(mesh, dynamic: true);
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
            if (copy.Renderer.IsDestroyed)
            {
                copy.Gpu?.Dispose();
                copy.Gpu = null;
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
            copy.Gpu?.Dispose();
            copy.Gpu = null;
        }

        _skinned.Clear();
    }

    private sealed class SkinnedCopy(GpuMeshCache owner, SkinnedMeshRenderer renderer)
    {
        public GpuMeshCache Owner { get; } = owner;

        public SkinnedMeshRenderer Renderer { get; } = renderer;

        public GpuMesh? Gpu { get; set; }

        public int Version { get; set; }
    }
}
