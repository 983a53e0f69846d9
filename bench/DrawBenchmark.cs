using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Relay.Platform;
using Relay.Window;
using Relay.Window.Demo;
using Color = Relay.Platform.Color;
using Mesh = Relay.Platform.Mesh;

namespace Relay.Bench;

/// <summary>
/// The window's drawing under a busy scene at 540x960: 600 renderers, 40 texts and 200 particles, drawn
/// through the engine (scene frame, culling, batching, widgets pass) and then the same geometry drawn by a
/// bare Raylib loop (one DrawMesh per object with an equivalent lit shader, DrawTextEx, billboards) in the
/// same run. Prints median and 90th-percentile frame times, their ratio and bytes allocated per frame.
/// Needs a display; without one it starts a private Xvfb. Options: <c>--frames N</c>.
/// </summary>
internal static class DrawBenchmark
{
    private const int Renderers = 600;
    private const int Texts = 40;
    private const int Particles = 200;
    private const int WarmUpFrames = 200;
    private const int Block = 50;
    private const double TargetRatio = 1.25;

    public static int Run(string[] args)
    {
        var frames = 600;
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                frames = n;
            }
        }

        using var display = XvfbSession.EnsureDisplay(out var reason);
        if (reason != null)
        {
            Console.Error.WriteLine("draw: " + reason);
            return 1;
        }

        var scene = new Scene(11);
        DemoScene.BuildStress(scene, Renderers, Texts);
        AddParticles(scene);
        using var host = new WindowHost(scene, new WindowOptions { Uncapped = true, Title = "draw benchmark" });
        if (!host.Open())
        {
            foreach (var line in scene.Log.Snapshot())
            {
                Console.Error.WriteLine(line.Text);
            }

            return 1;
        }

        for (var i = 0; i < WarmUpFrames; i++)
        {
            host.Step();
        }

        // The bare loop draws the same frame's content in the same window; blocks of frames alternate so a
        // change in the machine's load hits both alike.
        using var bare = new BareLoop(Snapshot.Take(scene));
        for (var i = 0; i < WarmUpFrames; i++)
        {
            bare.Frame();
        }

        var engineTimes = new double[frames];
        var bareTimes = new double[frames];
        var watch = new Stopwatch();
        long engineBytes = 0;
        long bareBytes = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        for (var done = 0; done < frames; done += Block)
        {
            var count = Math.Min(Block, frames - done);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < count; i++)
            {
                watch.Restart();
                host.Step();
                engineTimes[done + i] = watch.Elapsed.TotalMilliseconds;
            }

            var middle = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < count; i++)
            {
                watch.Restart();
                bare.Frame();
                bareTimes[done + i] = watch.Elapsed.TotalMilliseconds;
            }

            engineBytes += middle - before;
            bareBytes += GC.GetAllocatedBytesForCurrentThread() - middle;
        }

        var drawer = host.Drawer!;
        var engine = Result.From(engineTimes, engineBytes, drawer.DrawnRenderers, drawer.DrawCalls, drawer.DrawnParticles);
        var reference = Result.From(bareTimes, bareBytes, bare.Items, bare.Calls, bare.Sprites);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "draw: {0} renderers ({1} drawn after culling, {2} draw calls), {3} texts, {4} particles at 540x960; {5} frames each, alternating blocks of {6}, after {7} warm-up{8}",
            Renderers, engine.Drawn, engine.Calls, Texts, engine.Particles, frames, Block, WarmUpFrames, display != null ? " (private Xvfb " + display.Display + ")" : ""));
        Console.WriteLine(string.Format(inv, "  engine: median {0:F3} ms, p90 {1:F3} ms, {2:F1} bytes/frame", engine.Median, engine.P90, engine.BytesPerFrame));
        Console.WriteLine(string.Format(inv, "  bare:   median {0:F3} ms, p90 {1:F3} ms, {2:F1} bytes/frame ({3} draw calls)", reference.Median, reference.P90, reference.BytesPerFrame, reference.Calls));
        var ratio = engine.Median / reference.Median;
        var ok = ratio <= TargetRatio && engine.BytesPerFrame == 0;
        Console.WriteLine(string.Format(inv, "  engine / bare = {0:F2} (target at most {1:F2}, 0 bytes/frame): {2}", ratio, TargetRatio, ok ? "met" : "NOT met"));
        return 0;
    }

    /// <summary>200 still, long-lived confetti squares in front of the camera.</summary>
    private static void AddParticles(Scene scene)
    {
        var obj = scene.Create("Particles");
        obj.Transform.Position = new Vector3(0f, 3f, 12f);
        var effect = obj.AddComponent<ParticleEffect>();
        effect.Looping = false;
        effect.Duration = 1f;
        effect.RateOverTime = 0f;
        effect.MaxParticles = Particles;
        effect.Bursts.Add(new ParticleBurst(0f, Particles));
        effect.Shape = ParticleShape.Box;
        effect.BoxSize = new Vector3(14f, 6f, 16f);
        effect.StartSpeed = FloatRange.Constant(0f);
        effect.Lifetime = FloatRange.Constant(100000f);
        effect.StartSize = new FloatRange(0.15f, 0.3f);
        effect.StartRotation = new FloatRange(0f, 360f);
        effect.StartColorA = Color.FromHex("#FF6FA3");
        effect.StartColorB = Color.FromHex("#FFD23F");
        effect.Look = ParticleLook.Square;
    }

    /// <summary>What the engine drew, flattened for the bare loop: meshes with world matrices and colours.</summary>
    internal sealed class Snapshot
    {
        public List<(Mesh Mesh, Vector3[] Vertices, Matrix4x4 World, Color Color, Color Emission)> Items { get; } = new();

        public List<(string Text, Vector3 Position, float Size, Color Color)> Texts { get; } = new();

        public List<(Vector3 Position, float Size, Color Color)> Sprites { get; } = new();

        public Vector3 CameraPosition { get; private set; }

        public Quaternion CameraRotation { get; private set; }

        public float FieldOfView { get; private set; } = 60f;

        public RenderWorld? World { get; private set; }

        public static Snapshot Take(Scene scene)
        {
            var s = new Snapshot { World = scene.Rendering };
            var camera = scene.Rendering.MainCamera!;
            s.CameraPosition = camera.Transform.Position;
            s.CameraRotation = camera.Transform.Rotation;
            s.FieldOfView = camera.FieldOfView;
            foreach (var r in scene.Rendering.Renderers)
            {
                var mesh = r.DrawnMesh!;
                var vertices = r is SkinnedMeshRenderer skinned ? skinned.GetDeformedVertices() : mesh.Vertices;
                var material = r.MaterialFor(0)!;
                s.Items.Add((mesh, vertices, r.Transform.WorldMatrix, material.Color, material.EmissionColor));
            }

            foreach (var t in scene.Rendering.Texts)
            {
                s.Texts.Add((t.Text, t.Transform.Position, t.Size, t.Color));
            }

            foreach (var effect in scene.FindAll<ParticleEffect>())
            {
                foreach (var p in effect.Particles)
                {
                    s.Sprites.Add((effect.GetWorldPosition(p), p.Size, p.Color));
                }
            }

            return s;
        }
    }

    internal sealed class Result
    {
        public double Median { get; private init; }

        public double P90 { get; private init; }

        public double BytesPerFrame { get; private init; }

        public int Drawn { get; private init; }

        public int Calls { get; private init; }

        public int Particles { get; private init; }

        public static Result From(double[] times, long bytes, int drawn, int calls, int particles)
        {
            Array.Sort(times);
            return new Result
            {
                Median = times[times.Length / 2],
                P90 = times[(int)(times.Length * 0.9)],
                BytesPerFrame = (double)bytes / times.Length,
                Drawn = drawn,
                Calls = calls,
                Particles = particles,
            };
        }
    }

    /// <summary>The same picture drawn straight through Raylib: what the engine's drawing is measured against.</summary>
    internal sealed class BareLoop : IDisposable
    {
        private const string VertexSource = """
            #version 330
            in vec3 vertexPosition;
            in vec3 vertexNormal;
            in vec4 vertexColor;
            uniform mat4 mvp;
            uniform mat4 matModel;
            uniform mat4 matNormal;
            out vec3 vWorld;
            out vec3 vNormal;
            out vec4 vColor;
            void main()
            {
                vWorld = vec3(matModel * vec4(vertexPosition, 1.0));
                vNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
                vColor = vertexColor;
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }
            """;

        private const string FragmentSource = """
            #version 330
            in vec3 vWorld;
            in vec3 vNormal;
            in vec4 vColor;
            uniform vec4 uAlbedo;
            uniform vec3 uEmission;
            uniform vec3 uCamera;
            uniform vec3 uLightDirection;
            uniform vec3 uLightColor;
            uniform vec3 uSky;
            uniform vec3 uEquator;
            uniform vec3 uGround;
            uniform vec3 uFogColor;
            uniform vec4 uFog;
            out vec4 fragColor;
            void main()
            {
                vec3 n = normalize(vNormal);
                vec4 albedo = vColor * uAlbedo;
                vec3 ambient = n.y >= 0.0 ? mix(uEquator, uSky, n.y) : mix(uEquator, uGround, -n.y);
                vec3 light = uLightColor * max(dot(n, -uLightDirection), 0.0);
                vec3 view = normalize(uCamera - vWorld);
                float rim = pow(1.0 - max(dot(n, view), 0.0), 3.0) * 0.18;
                vec3 color = albedo.rgb * (ambient + light) + uSky * rim + uEmission;
                float d = distance(vWorld, uCamera);
                float visibility = clamp((uFog.z - d) / max(uFog.z - uFog.y, 1e-6), 0.0, 1.0);
                fragColor = vec4(mix(uFogColor, color, uFog.x > 0.5 ? visibility : 1.0), albedo.a);
            }
            """;

        private readonly Snapshot _s;
        private readonly Shader _shader;
        private readonly int _emission;
        private readonly int _albedo;
        private readonly Raylib_cs.Material _material;
        private readonly Dictionary<Vector3[], Raylib_cs.Mesh> _meshes = new(ReferenceEqualityComparer.Instance);
        private readonly (Raylib_cs.Mesh Mesh, Matrix4x4 Transform, Vector4 Color, Vector3 Emission)[] _items;
        private readonly Font _font;
        private readonly Texture2D _sprite;
        private readonly RenderTexture2D _target;
        private readonly Camera3D _camera;
        private readonly Vector3 _forward;
        private readonly float _pixelsPerUnit;

        /// <summary>Uploads the snapshot's meshes and makes the shader, font and target in the open window.</summary>
        public BareLoop(Snapshot s)
        {
            _s = s;
            _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
            _emission = Raylib.GetShaderLocation(_shader, "uEmission");
            _albedo = Raylib.GetShaderLocation(_shader, "uAlbedo");
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
            _items = new (Raylib_cs.Mesh, Matrix4x4, Vector4, Vector3)[s.Items.Count];
            for (var i = 0; i < _items.Length; i++)
            {
                var (mesh, vertices, world, color, glow) = s.Items[i];
                if (!_meshes.TryGetValue(vertices, out var gpu))
                {
                    gpu = Upload(mesh, vertices);
                    _meshes[vertices] = gpu;
                }

                // Raylib's matrices are the transpose of the row-vector ones.
                _items[i] = (gpu, Matrix4x4.Transpose(world), new Vector4(color.R, color.G, color.B, color.A), new Vector3(glow.R, glow.G, glow.B));
            }

            var fontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Comfortaa-Bold.ttf");
            _font = File.Exists(fontPath) ? Raylib.LoadFontEx(fontPath, 80, null!, 0) : Raylib.GetFontDefault();
            var white = Raylib.GenImageColor(4, 4, Raylib_cs.Color.White);
            _sprite = Raylib.LoadTextureFromImage(white);
            Raylib.UnloadImage(white);
            _target = Raylib.LoadRenderTexture(540, 960);
            _forward = Vector3.Transform(Vector3.UnitZ, s.CameraRotation);
            _camera = new Camera3D(s.CameraPosition, s.CameraPosition + _forward, Vector3.Transform(Vector3.UnitY, s.CameraRotation), s.FieldOfView, CameraProjection.Perspective);
            _pixelsPerUnit = 960f / (2f * MathF.Tan(s.FieldOfView * 0.5f * Rotations.Deg2Rad));
            SetScene(_shader, s);
        }

        public int Items => _items.Length;

        public int Calls => _items.Length + 2 + _s.Texts.Count;

        public int Sprites => _s.Sprites.Count;

        /// <summary>One frame: the geometry, billboards and texts into the target, then the target into the window.</summary>
        public void Frame()
        {
            Raylib.BeginTextureMode(_target);
            Raylib.ClearBackground(new Raylib_cs.Color(191, 227, 255, 255));
            Raylib.BeginMode3D(_camera);
            for (var i = 0; i < _items.Length; i++)
            {
                ref readonly var item = ref _items[i];
                Raylib.SetShaderValue(_shader, _albedo, item.Color, ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(_shader, _emission, item.Emission, ShaderUniformDataType.Vec3);
                Raylib.DrawMesh(item.Mesh, _material, item.Transform);
            }

            foreach (var (position, size, color) in _s.Sprites)
            {
                Raylib.DrawBillboard(_camera, _sprite, position, size, ToRaylib(color));
            }

            Raylib.EndMode3D();
            foreach (var (text, position, size, color) in _s.Texts)
            {
                var depth = Vector3.Dot(position - _s.CameraPosition, _forward);
                if (depth <= 0.3f)
                {
                    continue;
                }

                var at = Raylib.GetWorldToScreenEx(position, _camera, 540, 960);
                Raylib.DrawTextEx(_font, text, at, size * _pixelsPerUnit / depth, 1f, ToRaylib(color));
            }

            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, 540, -960), new Rectangle(0, 0, 540, 960), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            foreach (var mesh in _meshes.Values)
            {
                Raylib.UnloadMesh(mesh);
            }

            Raylib.UnloadRenderTexture(_target);
            Raylib.UnloadTexture(_sprite);
            Raylib.UnloadShader(_shader);
            if (_font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.UnloadFont(_font);
            }
        }

        private static Raylib_cs.Mesh Upload(Mesh mesh, Vector3[] vertices)
        {
            var gpu = new Raylib_cs.Mesh(mesh.VertexCount, mesh.TriangleCount);
            gpu.AllocVertices();
            gpu.AllocNormals();
            gpu.AllocIndices();
            vertices.AsSpan().CopyTo(gpu.VerticesAs<Vector3>());
            mesh.Normals.AsSpan().CopyTo(gpu.NormalsAs<Vector3>());
            var indices = gpu.IndicesAs<ushort>();
            for (var i = 0; i < mesh.Indices.Length; i++)
            {
                indices[i] = (ushort)mesh.Indices[i];
            }

            Raylib.UploadMesh(ref gpu, false);
            return gpu;
        }

        private static void SetScene(Shader shader, Snapshot s)
        {
            var world = s.World!;
            var sun = world.Sun;
            Set(shader, "uCamera", s.CameraPosition);
            Set(shader, "uLightDirection", sun?.Direction ?? -Vector3.UnitY);
            Set(shader, "uLightColor", sun == null ? Vector3.Zero : Shading.Rgb(sun.Color) * sun.Intensity);
            Set(shader, "uSky", Shading.Rgb(world.AmbientSkyColor));
            Set(shader, "uEquator", Shading.Rgb(world.AmbientEquatorColor));
            Set(shader, "uGround", Shading.Rgb(world.AmbientGroundColor));
            Set(shader, "uFogColor", Shading.Rgb(world.FogColor));
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "uFog"), new Vector4(world.FogEnabled ? 1f : 0f, world.FogStart, world.FogEnd, world.FogDensity), ShaderUniformDataType.Vec4);
        }

        private static void Set(Shader shader, string name, Vector3 value) =>
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), value, ShaderUniformDataType.Vec3);

        private static Raylib_cs.Color ToRaylib(Color c) =>
            new((byte)Math.Clamp((int)(c.R * 255f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f), 0, 255), (byte)Math.Clamp((int)(c.B * 255f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f), 0, 255));
    }
}
