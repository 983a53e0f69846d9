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

    /// <summary>A bounding sphere smaller than this radius in pixels, counted as much as the fog leaves of it (a dot far down the track), is not drawn.</summary>
    private const float MinPixels = 1f;

    private readonly GpuMeshCache _meshes = new();
    private readonly LitShader _shader = new();
    private readonly ParticleRenderer _particles = new();
    private readonly Plane[] _planes = new Plane[6];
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

    public GpuMeshCache Meshes => _meshes;

    /// <summary>When set, each pass adds the renderers it draws (after culling) with the mesh drawn (it or its far copy): what a benchmark redraws.</summary>
    public List<(Renderer Renderer, Mesh Mesh)>? Drawn { get; set; }

    /// <summary>
    /// The camera's far plane, or the end of linear fog when that is nearer: past it every point is the fog's
    /// colour at any distance, so it is not drawn (a point's depth along the view is never more than its
    /// distance, so nothing the fog leaves visible is cut).
    /// </summary>
    public static float VisibleFar(RenderWorld world, Camera camera)
    {
        var far = camera.FarClipPlane;
        if (world.FogEnabled && world.FogMode == FogMode.Linear && world.FogEnd > camera.NearClipPlane)
        {
            far = MathF.Min(far, world.FogEnd);
        }

        return far;
    }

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
        var far = VisibleFar(world, camera);
        var eye = camera.Transform.DrawPosition;
        var viewProjection = CameraMath.View(eye, camera.Transform.DrawRotation) * CameraMath.Perspective(camera.FieldOfView, (float)width / Math.Max(1, height), camera.NearClipPlane, far);
        CameraMath.FrustumPlanes(viewProjection, _planes);
        var forward = camera.Transform.Forward;
        var pixelsPerUnit = height / (2f * MathF.Tan(camera.FieldOfView * 0.5f * Rotations.Deg2Rad));
        var fogged = world.FogEnabled;

        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.DrawnMesh;
            if (mesh == null || mesh.Indices.Length == 0 || !camera.DrawsLayer(r.Object.Layer))
            {
                continue;
            }

            _meshes.Prepare(r);
            var m = r.Transform.DrawMatrix;
            var skinned = r as SkinnedMeshRenderer;
            var center = Vector3.Transform(mesh.BoundsCenter, m);
            var radius = mesh.BoundsRadius * MaxScale(m) * (skinned != null ? 2f : 1f);
            if (!CameraMath.SphereInFrustum(_planes, center, radius))
            {
                continue;
            }

            var pixels = radius * pixelsPerUnit;
            var depth = Vector3.Dot(center - eye, forward);
            if (pixels < MinPixels * depth)
            {
                continue;
            }

            // A skinned mesh's sphere is doubled for its bent shape; its detail is chosen by the mesh itself.
            // Fog fades what a coarser copy changes as much as the mesh itself, so its nearest point's
            // visibility scales the detail. Each copy says how small the mesh must be for the next.
            var detailPixels = (skinned != null ? pixels * 0.5f : pixels) * (fogged ? Shading.FogVisibility(world.FogMode, world.FogStart, world.FogEnd, world.FogDensity, depth - radius) : 1f);
            if (detailPixels < MinPixels * depth)
            {
                // Under a pixel once the fog has taken its share: the fog's colour already.
                continue;
            }

            while (mesh.FarDetail is { } coarse && detailPixels <= mesh.FarDetailPixels * depth)
            {
                mesh = coarse;
            }

            var gpu = skinned != null && skinned.IsDeformed ? _meshes.For(skinned, mesh, frame) : _meshes.For(mesh);
            DrawnRenderers++;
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

    private static float MaxScale(in Matrix4x4 m)
    {
        var x = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        var y = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
        var z = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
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
