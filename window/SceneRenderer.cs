using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Rendering;
using Color = Relay.Platform.MathX.Color;
using Material = Relay.Platform.Rendering.Material;
using Mesh = Relay.Platform.Rendering.Mesh;

namespace Relay.Window;

/// <summary>
/// Draws what one camera sees of the scene's renderers into the bound target: frustum culling, then one
/// instanced draw per sub-mesh for solid surfaces, then see-through ones one by one from far to near.
/// Nothing is allocated per frame once the arrays have grown to the scene's size.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly GpuMeshCache _meshes = new();
    private readonly LitShader _shader = new();
    private readonly ParticleRenderer _particles = new();
    private ViewCull _view;
    private InstanceBatch[] _active = new InstanceBatch[64];
    private int _activeCount;
    private SeeThrough[] _seeThrough = new SeeThrough[32];
    private float[] _seeThroughKeys = new float[32];
    private int[] _seeThroughOrder = new int[32];
    private int _seeThroughCount;
    private Scene? _prepared;

    public bool IsValid => _shader.IsValid;

    /// <summary>Renderers drawn in the last pass (after culling).</summary>
    public int DrawnRenderers { get; private set; }

    /// <summary>Particles drawn in the last pass.</summary>
    public int DrawnParticles => _particles.DrawnParticles;

    /// <summary>Draw calls of the last pass.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Time the last pass spent choosing what to draw (culling and batching), while the scene measures timings.</summary>
    public double CullMs { get; private set; }

    public GpuMeshCache Meshes => _meshes;

    /// <summary>When set, each pass adds the renderers it draws (after culling) with the mesh drawn (it or its far copy): what a benchmark redraws.</summary>
    public List<(Renderer Renderer, Mesh Mesh)>? Drawn { get; set; }

    /// <summary>Draws the camera's view into the bound target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Render(Scene scene, Camera camera, int width, int height, int frame)
    {
        DrawnRenderers = 0;
        DrawCalls = 0;
        if (!_shader.IsValid)
        {
            return;
        }

        if (!ReferenceEquals(_prepared, scene))
        {
            PrepareAll(scene);
        }

        if (_active.Length < _meshes.BatchCount)
        {
            // Sized to every batch held, so adding one in the pass never grows it.
            Array.Resize(ref _active, _meshes.BatchCount);
        }

        var world = scene.Rendering;
        _view.Begin(world, camera, width, height);
        var viewProjection = _view.ViewProjection;
        var eye = _view.Eye;
        var cullStart = scene.MeasuresTimings ? Stopwatch.GetTimestamp() : 0L;

        // Only what may touch the frustum: the renderers that keep still are held by where they stand.
        var renderers = world.Cells.Gather(_view, frame);
        for (var i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            var shared = r.DrawnMesh;
            if (shared == null || shared.Indices.Length == 0 || !camera.DrawsLayer(r.Object.Layer))
            {
                continue;
            }

            // A held renderer was prepared while it was walked, and is walked again when its mesh changes.
            if (!RendererCells.Placement(r, out var m, out var center, out var radius))
            {
                _meshes.Prepare(r);
                ViewCull.Placement(r, shared, out m, out center, out radius);
            }

            var skinned = r as SkinnedMeshRenderer;
            if (!_view.Sees(skinned != null, shared, center, radius, out var depth, out var mesh))
            {
                continue;
            }

            var gpu = skinned != null && skinned.IsDeformed ? _meshes.For(skinned, mesh, frame) : _meshes.For(mesh);
            DrawnRenderers++;
            world.Cells.Drawn(r);
            Drawn?.Add((r, mesh));
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = r.MaterialFor(s);
                if (material == null)
                {
                    continue;
                }

                if (material.IsTransparent)
                {
                    if (material.Color.A > 0f)
                    {
                        AddSeeThrough(gpu, s, m, material, depth);
                    }

                    continue;
                }

                var batch = gpu.Batches[s];
                if (batch.Count == 0)
                {
                    if (_activeCount == _active.Length)
                    {
                        Array.Resize(ref _active, _active.Length * 2);
                    }

                    _active[_activeCount++] = batch;
                }

                batch.Add(m, material.Color, material.EmissionColor, material.Unlit, depth);
            }
        }

        CullMs = cullStart != 0 ? Stopwatch.GetElapsedTime(cullStart).TotalMilliseconds : 0;

        // Raylib's own queued 2D shapes go first, then the raw draws with our state; see-through surfaces
        // blend by their alpha.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        // Outward faces are wound clockwise on screen in our left-handed view, so the front faces are culled.
        Rlgl.SetCullFace(CullFront);
        _shader.Begin(world, viewProjection, eye);
        SortNearFirst();
        for (var i = 0; i < _activeCount; i++)
        {
            _active[i].Draw();
            DrawCalls++;
        }

        Array.Clear(_active, 0, _activeCount);
        _activeCount = 0;
        DrawSeeThrough();
        var calls = DrawCalls;
        _particles.Render(scene, camera, _shader.Id, ref calls);
        DrawCalls = calls;
        LitShader.End();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        _meshes.Sweep(frame);
    }

    /// <summary>
    /// The copies of every renderer the scene holds, switched off ones too (the pools' copies, the waiting
    /// runners, a runner's other look), made before its first drawn frame: each later level build or race
    /// then finds what it shows already on the card.
    /// </summary>
    private void PrepareAll(Scene scene)
    {
        _prepared = scene;
        var all = scene.FindAll<Renderer>(includeInactive: true);
        foreach (var r in all)
        {
            _meshes.Prepare(r);
        }

        _particles.ReserveFor(scene);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _particles.Dispose();
        _shader.Dispose();
    }

    private void AddSeeThrough(GpuMesh gpu, int subMesh, in Matrix4x4 world, Material material, float depth)
    {
        if (_seeThroughCount == _seeThrough.Length)
        {
            var size = _seeThrough.Length * 2;
            Array.Resize(ref _seeThrough, size);
            Array.Resize(ref _seeThroughKeys, size);
            Array.Resize(ref _seeThroughOrder, size);
        }

        _seeThrough[_seeThroughCount] = new SeeThrough(gpu, subMesh, world, material.Color, material.EmissionColor, material.Unlit);

        // Sorted ascending, so the key is the negated depth: far ones first.
        _seeThroughKeys[_seeThroughCount] = -depth;
        _seeThroughOrder[_seeThroughCount] = _seeThroughCount;
        _seeThroughCount++;
    }

    private void DrawSeeThrough()
    {
        if (_seeThroughCount == 0)
        {
            return;
        }

        Array.Sort(_seeThroughKeys, _seeThroughOrder, 0, _seeThroughCount);
        Rlgl.DisableDepthMask();
        for (var i = 0; i < _seeThroughCount; i++)
        {
            ref readonly var item = ref _seeThrough[_seeThroughOrder[i]];
            var range = item.Gpu.Mesh.GetSubMesh(item.SubMesh);
            LitShader.SetConstantInstance(item.World, item.Color, item.Emission, item.Unlit);
            Rlgl.EnableVertexArray(item.Gpu.PlainVao);
            unsafe
            {
                Rlgl.DrawVertexArrayElements(range.IndexStart, range.IndexCount, null);
            }

            DrawCalls++;
        }

        Rlgl.DisableVertexArray();
        Rlgl.EnableDepthMask();
        Array.Clear(_seeThrough, 0, _seeThroughCount);
        _seeThroughCount = 0;
    }

    /// <summary>
    /// Solid batches from the nearest instance outwards: what is near fills the depth buffer first, so the
    /// rasteriser skips shading most of what lies behind it (the ground and the scenery last).
    /// </summary>
    private void SortNearFirst()
    {
        for (var i = 1; i < _activeCount; i++)
        {
            var batch = _active[i];
            var j = i - 1;
            while (j >= 0 && _active[j].Nearest > batch.Nearest)
            {
                _active[j + 1] = _active[j];
                j--;
            }

            _active[j + 1] = batch;
        }
    }

    private readonly struct SeeThrough(GpuMesh gpu, int subMesh, Matrix4x4 world, Color color, Color emission, bool unlit)
    {
        public readonly GpuMesh Gpu = gpu;
        public readonly int SubMesh = subMesh;
        public readonly Matrix4x4 World = world;
        public readonly Color Color = color;
        public readonly Color Emission = emission;
        public readonly bool Unlit = unlit;
    }
}
