/*
 * Redraws a recorded picture of the game with plain Raylib calls, as the yardstick for the
 * engine's frame time. Load turns the recorded renderers, particles and texts into GPU meshes and
 * ready lists, sorts the see-through surfaces and fixes the camera and lighting; Frame then only
 * walks those lists. The constructor and Dispose both need the window open, and Load must run
 * before the first Frame. Uploads of undeformed meshes are kept from one Load to the next, while
 * bent ones belong to a single picture.
 */
using System.Numerics;
using Raylib_cs;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Particles;
using Relay.Platform.Rendering;
using Relay.Window;
using Color = Relay.Platform.MathX.Color;
using Mesh = Relay.Platform.Rendering.Mesh;

namespace Relay.Bench;

/// <summary>
/// The plain Raylib program the game's window frame is measured against: exactly the renderers the game
/// drew in a frame (after its culling), each mesh uploaded once, one instanced draw per mesh and colour
/// with the same lighting and fog, see-through ones one by one far to near, the particles as billboards,
/// the 3D texts, and the same widgets (drawn by the game's own widget pass, a cost both sides pay),
/// straight into the back buffer.
/// </summary>
internal sealed class FairBaseline : IDisposable
{
    /// <summary>
    /// Each instance's matrix arrives as a vertex attribute and takes the point to world space, so
    /// mvp only has to add view and projection. World position and normal are passed on because
    /// lighting and fog are worked out per pixel.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 vWorld;
        out vec3 vNormal;
        out vec4 vColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vWorld = world.xyz;
            vNormal = mat3(instanceTransform) * vertexNormal;
            vColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    // The game's own shading, so both sides pay for the same lighting and fog.
    private const string FragmentSource = """
        #version 330
        in vec3 vWorld;
        in vec3 vNormal;
        in vec4 vColor;
        uniform vec4 uAlbedo;
        uniform vec4 uEmission;
        out vec4 fragColor;

        """ + LitShader.LightingSource + """
        void main()
        {
            vec4 albedo = vColor * uAlbedo;
            vec3 color = uEmission.a < 0.5 ? lit(albedo.rgb, vNormal, vWorld) : albedo.rgb;
            fragColor = vec4(fogged(color + uEmission.rgb, vWorld), albedo.a);
        }
        """;

    private readonly SceneDrawer _drawer;
    private readonly Shader _shader;
    private readonly int _albedo;
    private readonly int _emission;
    private readonly LightingUniforms _lighting;
    private readonly Raylib_cs.Material _material;
    private readonly Texture2D _sprite;
    private readonly Font _font;
    /// <summary>
    /// One upload per mesh and submesh, kept over later Loads and released in Dispose.
    /// </summary>
    private readonly Dictionary<(Mesh Mesh, int SubMesh), Raylib_cs.Mesh> _shared = new();
    /// <summary>
    /// Uploads of bent shapes, which fit only the current picture; the next Load or Dispose
    /// releases them.
    /// </summary>
    private readonly List<Raylib_cs.Mesh> _deformed = new();
    private readonly List<Group> _solid = new();
    private readonly List<Single> _seeThrough = new();
    private readonly List<(Vector3 Position, float Size, Raylib_cs.Color Color)> _sprites = new();
    private readonly List<(string Text, Vector3 Position, float Size, Raylib_cs.Color Color)> _texts = new();
    /// <summary>
    /// Null until Load has run; Frame relies on it being set.
    /// </summary>
    private Scene? _scene;
    private Camera3D _view;
    private Vector3 _forward;
    /// <summary>
    /// Pixels that one world unit covers at depth 1; dividing by depth gives the size elsewhere.
    /// </summary>
    private float _pixelsPerUnit;
    private Raylib_cs.Color _background;
    private int _width;
    private int _height;

    /// <summary>Makes the shader, sprite and font in the open window of <paramref name="drawer"/>.</summary>
    public FairBaseline(SceneDrawer drawer)
    {
        _drawer = drawer;
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        unsafe
        {
            // DrawMeshInstanced looks in the model matrix slot for the attribute that receives the
            // instance matrices, so the slot must point at instanceTransform.
            _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        }

        _albedo = Raylib.GetShaderLocation(_shader, "uAlbedo");
        _emission = Raylib.GetShaderLocation(_shader, "uEmission");
        _lighting = new LightingUniforms(_shader.Id);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        // A plain white texture leaves a billboard's tint unchanged, so the particle's colour
        // shows as it is. The image is only needed until the texture is made.
        var white = Raylib.GenImageColor(4, 4, Raylib_cs.Color.White);
        _sprite = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
        var fontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Comfortaa-Bold.ttf");
        // Without the font file, Raylib's built-in font is used, which Dispose has to recognise
        // because it isn't this object's to unload.
        _font = File.Exists(fontPath) ? Raylib.LoadFontEx(fontPath, 80, null!, 0) : Raylib.GetFontDefault();
    }

    /// <summary>
    /// Renderers handed to Load, counted before surfaces without a visible material are skipped.
    /// </summary>
    public int Items { get; private set; }

    /// <summary>Triangles of the loaded picture by mesh name.</summary>
    public Dictionary<string, int> TrianglesByMesh { get; } = new();

    /// <summary>Per mesh name, summed over every picture loaded: what each kind of mesh costs the rasteriser.</summary>
    public Dictionary<string, MeshShare> Shares { get; } = new();

    /// <summary>
    /// Triangles of the surfaces kept for drawing; skipped submeshes add nothing.
    /// </summary>
    public int Triangles { get; private set; }

    /// <summary>Draw calls of the 3D part: one per solid group, one per see-through surface.</summary>
    public int Calls => _solid.Count + _seeThrough.Count;

    /// <summary>Takes what the game drew in its last frame: <paramref name="drawn"/> as its drawer recorded them.</summary>
    public void Load(Scene scene, List<(Renderer Renderer, Mesh Mesh)> drawn, int width, int height)
    {
        _scene = scene;
        _width = width;
        _height = height;
        // The old bent meshes must be unloaded before the list is cleared, or their handles would
        // be lost. Shared uploads stay.
        foreach (var mesh in _deformed)
        {
            Raylib.UnloadMesh(mesh);
        }

        _deformed.Clear();
        _solid.Clear();
        _seeThrough.Clear();
        _sprites.Clear();
        _texts.Clear();
        Items = drawn.Count;
        Triangles = 0;
        // Starts again for each picture, whereas Shares keeps adding up.
        TrianglesByMesh.Clear();
        var camera = scene.Rendering.MainCamera!;
        var eye = camera.Transform.DrawPosition;
        // Set before the loop because Weigh and the depth sort both measure along it.
        _forward = Vector3.Transform(Vector3.UnitZ, camera.Transform.DrawRotation);
        var groups = new Dictionary<(Raylib_cs.Mesh Mesh, Color Color, Color Emission, bool Unlit), Group>(new GroupKeys());
        foreach (var (r, mesh) in drawn)
        {
            var skinned = r as SkinnedMeshRenderer;
            var deformed = skinned != null && skinned.IsDeformed;
            // System.Numerics keeps the translation in the last row, while Raylib expects it in
            // the last column.
            var world = Matrix4x4.Transpose(r.Transform.DrawMatrix);
            Weigh(r, mesh, eye, height, camera.FieldOfView);
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = r.MaterialFor(s);
                // A see-through surface with no alpha would show nothing, so it costs no draw
                // call. An opaque material is kept whatever its alpha.
                if (material == null || (material.IsTransparent && material.Color.A <= 0f))
                {
                    continue;
                }

                var range = mesh.GetSubMesh(s);
                Raylib_cs.Mesh gpu;
                if (deformed)
                {
                    // A bent shape belongs to one renderer, so it is uploaded anew and not cached.
                    // Its new vertex array also gives it a group of its own, so deformed meshes
                    // never share an instanced draw.
                    var (vertices, normals) = Bent(skinned!, mesh);
                    gpu = Upload(mesh, vertices, normals, range);
                    _deformed.Add(gpu);
                }
                else if (!_shared.TryGetValue((mesh, s), out gpu))
                {
                    gpu = Upload(mesh, mesh.Vertices, mesh.Normals, range);
                    _shared[(mesh, s)] = gpu;
                }

                Triangles += range.IndexCount / 3;
                TrianglesByMesh[mesh.Name] = TrianglesByMesh.GetValueOrDefault(mesh.Name) + (range.IndexCount / 3);
                if (material.IsTransparent)
                {
                    // Depth is measured along the view direction, not as straight distance: a
                    // centre at (3, 0, 10), seen from the origin looking along Z, has depth 10.
                    // The untransposed matrix is right here, because Vector3.Transform uses row
                    // vectors.
                    var depth = Vector3.Dot(Vector3.Transform(mesh.BoundsCenter, r.Transform.DrawMatrix) - eye, _forward);
                    _seeThrough.Add(new Single(gpu, world, material.Color, material.EmissionColor, material.Unlit, depth));
                    continue;
                }

                // Surfaces with the same upload, colours and lighting mode share a group, and so
                // one draw call.
                var key = (gpu, material.Color, material.EmissionColor, material.Unlit);
                if (!groups.TryGetValue(key, out var group))
                {
                    group = new Group(gpu, material.Color, material.EmissionColor, material.Unlit);
                    groups.Add(key, group);
                    _solid.Add(group);
                }

                group.Add(world);
            }
        }

        // Farthest first, so nearer surfaces blend over what lies behind them: depths 5, 12 and 8
        // are drawn as 12, 8, 5.
        _seeThrough.Sort((a, b) => b.Depth.CompareTo(a.Depth));
        var particles = ParticleWorld.Of(scene);
        for (var e = 0; e < particles.Count; e++)
        {
            var effect = particles.Get(e);
            foreach (var p in effect.Particles)
            {
                // Position, size and colour are copied now, so particles that move later don't
                // move in this picture.
                _sprites.Add((effect.GetWorldPosition(p), p.Size, ToRaylib(p.Color)));
            }
        }

        foreach (var t in scene.Rendering.Texts)
        {
            if (t.Object.ActiveInHierarchy && t.Enabled)
            {
                _texts.Add((t.Text, t.Transform.Position, t.Size, ToRaylib(t.Color)));
            }
        }

        var rotation = camera.Transform.DrawRotation;
        _view = new Camera3D(eye, eye + _forward, Vector3.Transform(Vector3.UnitY, rotation), camera.FieldOfView, CameraProjection.Perspective);
        // For a height of 960 and a 60 degree view this is 960 / (2 * 0.577), about 831 pixels, or
        // 83 at depth 10.
        _pixelsPerUnit = height / (2f * MathF.Tan(camera.FieldOfView * 0.5f * Rotations.Deg2Rad));
        _background = ToRaylib(camera.BackgroundColor);
        // The camera and lights don't change within a loaded picture, so the lighting uniforms are
        // set once here and not in every Frame.
        SetScene(scene.Rendering, eye);
    }

    /// <summary>One frame of the loaded picture, swapped onto the window.</summary>
    public void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_background);
        Raylib.BeginMode3D(_view);
        foreach (var g in _solid)
        {
            // Uniforms hold for a whole draw call, which is why colour and emission are part of
            // the group key.
            Raylib.SetShaderValue(_shader, _albedo, g.Color, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _emission, g.Emission, ShaderUniformDataType.Vec4);
            // The count is passed separately because the array usually has spare room at its end.
            Raylib.DrawMeshInstanced(g.Mesh, _material, g.Transforms, g.Count);
        }

        if (_seeThrough.Count > 0)
        {
            // With depth writes off, one see-through surface can't hide another drawn after it;
            // solid ones still cover them through the depth test.
            Rlgl.DisableDepthMask();
            foreach (var one in _seeThrough)
            {
                Raylib.SetShaderValue(_shader, _albedo, one.Color, ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(_shader, _emission, one.Emission, ShaderUniformDataType.Vec4);
                // One instance per call keeps the far-to-near order even where neighbours share a
                // mesh and colour.
                Raylib.DrawMeshInstanced(one.Mesh, _material, one.World, 1);
            }

            // Whatever is still batched must go out while depth writes are off.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        foreach (var (position, size, color) in _sprites)
        {
            Raylib.DrawBillboard(_view, _sprite, position, size, color);
        }

        // Texts are placed in screen pixels, so the 3D camera has to be ended first.
        Raylib.EndMode3D();
        foreach (var (text, position, size, color) in _texts)
        {
            var depth = Vector3.Dot(position - _view.Position, _forward);
            // Skips texts behind or almost at the camera, which also keeps the division by depth
            // away from zero.
            if (depth > 0.3f)
            {
                var at = Raylib.GetWorldToScreenEx(position, _view, _width, _height);
                // The size shrinks with depth: 0.5 units at depth 10 and 831 pixels per unit gives
                // about 42 pixels.
                Raylib.DrawTextEx(_font, text, at, size * _pixelsPerUnit / depth, 1f, color);
            }
        }

        // Comes last so that widgets lie over the scene and its texts.
        _drawer.Widgets.Draw(_scene!, _width, _height);
        Raylib.EndDrawing();
    }

    /// <summary>The floor of the machine: a cleared back buffer swapped.</summary>
    public static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Must run while the window is open, since unloading needs its graphics context. DrawBenchmark
    /// ensures this by declaring the baseline after the host, so it is disposed first.
    /// </summary>
    public void Dispose()
    {
        foreach (var mesh in _deformed)
        {
            Raylib.UnloadMesh(mesh);
        }

        foreach (var mesh in _shared.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        Raylib.UnloadTexture(_sprite);
        Raylib.UnloadShader(_shader);
        // Raylib owns its default font, so only a font loaded from the file is unloaded; comparing
        // texture ids tells them apart.
        if (_font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            Raylib.UnloadFont(_font);
        }
    }

    /// <summary>The renderer's bent shape of <paramref name="mesh"/>: its own mesh, or that mesh's far copy.</summary>
    private static (Vector3[] Vertices, Vector3[] Normals) Bent(SkinnedMeshRenderer skinned, Mesh mesh)
    {
        if (ReferenceEquals(mesh, skinned.SharedMesh))
        {
            return (skinned.GetDeformedVertices(), skinned.GetDeformedNormals());
        }

        // Another mesh can have a different vertex count, so the arrays are sized for it and
        // Deform fills them from the renderer's current pose.
        var vertices = new Vector3[mesh.VertexCount];
        var normals = new Vector3[mesh.VertexCount];
        skinned.Deform(mesh, vertices, normals);
        return (vertices, normals);
    }

    /// <summary>
    /// Adds one renderer to its mesh's running totals, estimating its size on screen from the
    /// bounding sphere. It runs before materials are looked at, so it counts the whole mesh even
    /// when some submeshes are skipped.
    /// </summary>
    private void Weigh(Renderer r, Mesh mesh, Vector3 eye, int height, float fieldOfView)
    {
        var m = r.Transform.DrawMatrix;
        // The first three rows are the object's axes, and the longest gives the scale, so the
        // sphere still encloses a mesh stretched unevenly. Scales of 1, 2 and 1 give 2.
        var scale = MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
        var center = Vector3.Transform(mesh.BoundsCenter, m);
        // The floor keeps centres at or behind the camera from giving a zero or negative size.
        var depth = MathF.Max(0.3f, Vector3.Dot(center - eye, _forward));
        // The sphere's radius in pixels: radius 1 at scale 2, depth 20, height 960 and a 60 degree
        // view gives about 83.
        var pixels = mesh.BoundsRadius * scale * height / (2f * MathF.Tan(fieldOfView * 0.5f * Rotations.Deg2Rad)) / depth;
        if (!Shares.TryGetValue(mesh.Name, out var share))
        {
            share = new MeshShare();
            Shares.Add(mesh.Name, share);
        }

        share.Renderers++;
        share.Skinned += r is SkinnedMeshRenderer ? 1 : 0;
        share.Triangles += mesh.TriangleCount;
        share.SmallTriangles += pixels < 20f ? mesh.TriangleCount : 0;
        // The circle's area, capped so that one near object can't dominate the sum. At height 960
        // the cap is 518,400, the same as 540 x 960.
        share.Pixels += Math.Min(MathF.PI * pixels * pixels, (double)height * height * 0.5625);
        share.Far += depth > 80f ? 1 : 0;
        // Each limit belongs to the band above it: 39 goes to index 0, 40 to index 1 and 260 to
        // index 4. A depth of exactly 80 lands in index 2 but is not counted in Far.
        share.ByDepth[depth < 40f ? 0 : depth < 80f ? 1 : depth < 160f ? 2 : depth < 260f ? 3 : 4] += mesh.TriangleCount;
    }

    /// <summary>
    /// Uploads one submesh with all of the mesh's vertices, so its indices can be copied without
    /// renumbering. The caller owns the result and must unload it.
    /// </summary>
    private static Raylib_cs.Mesh Upload(Mesh mesh, Vector3[] vertices, Vector3[] normals, SubMesh range)
    {
        var gpu = new Raylib_cs.Mesh(mesh.VertexCount, range.IndexCount / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocColors();
        gpu.AllocIndices();
        vertices.AsSpan().CopyTo(gpu.VerticesAs<Vector3>());
        normals.AsSpan().CopyTo(gpu.NormalsAs<Vector3>());
        var colors = gpu.ColorsAs<Raylib_cs.Color>();
        for (var i = 0; i < colors.Length; i++)
        {
            // The shader multiplies vertex colour by the material's colour, so white stands in
            // where a mesh has none.
            colors[i] = mesh.Colors == null ? Raylib_cs.Color.White : ToRaylib(mesh.Colors[i]);
        }

        var indices = gpu.IndicesAs<ushort>();
        for (var i = 0; i < range.IndexCount; i++)
        {
            // Raylib meshes hold 16-bit indices, so a mesh passed in must not refer to vertices
            // above 65,535.
            indices[i] = (ushort)mesh.Indices[range.IndexStart + i];
        }

        // Passed by reference because the upload writes the vertex array id into the struct, and
        // GroupKeys compares that id. False asks for static buffers, as the data isn't changed
        // afterwards.
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    /// <summary>
    /// The shader must be the current one while its lighting uniforms are written.
    /// </summary>
    private void SetScene(RenderWorld world, Vector3 eye)
    {
        Rlgl.EnableShader(_shader.Id);
        _lighting.Set(world, eye);
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Scales to 0-255, drops the fraction and clamps: 0.5 becomes 127, 1.2 becomes 255 and -0.1
    /// becomes 0.
    /// </summary>
    private static Raylib_cs.Color ToRaylib(Color c) =>
        new((byte)Math.Clamp((int)(c.R * 255f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f), 0, 255), (byte)Math.Clamp((int)(c.B * 255f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f), 0, 255));

    /// <summary>What one kind of mesh added to the pictures: renderers, triangles, and the pixels its bounding spheres covered.</summary>
    internal sealed class MeshShare
    {
        public long Renderers;
        public long Skinned;
        public long Triangles;
        /// <summary>
        /// Triangles of meshes whose projected radius is under 20 pixels.
        /// </summary>
        public long SmallTriangles;
        public long Far;
        /// <summary>
        /// Covered areas are summed per renderer, so overlapping objects count more than once.
        /// </summary>
        public double Pixels;

        /// <summary>Triangles by depth along the view: under 40, 80, 160, 260, and beyond.</summary>
        public long[] ByDepth = new long[5];
    }

    /// <summary>
    /// Solid surfaces that can go out in one instanced draw; only the transforms differ.
    /// </summary>
    private sealed class Group(Raylib_cs.Mesh mesh, Color color, Color emission, bool unlit)
    {
        public Raylib_cs.Mesh Mesh { get; } = mesh;

        public Vector4 Color { get; } = new(color.R, color.G, color.B, color.A);

        /// <summary>
        /// The fourth component carries the unlit flag, not alpha; the fragment shader skips
        /// lighting when it is 0.5 or more.
        /// </summary>
        public Vector4 Emission { get; } = new(emission.R, emission.G, emission.B, unlit ? 1f : 0f);

        public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[8];

        public int Count { get; private set; }

        public void Add(in Matrix4x4 world)
        {
            // Doubles when full, from 8 to 16 to 32, so adding many stays cheap. The resize goes
            // through a local because a property can't be passed by reference.
            if (Count == Transforms.Length)
            {
                var grown = Transforms;
                Array.Resize(ref grown, Count * 2);
                Transforms = grown;
            }

            Transforms[Count++] = world;
        }
    }

    /// <summary>
    /// One see-through surface, kept apart from the groups so it can be sorted by depth.
    /// </summary>
    private readonly struct Single(Raylib_cs.Mesh mesh, Matrix4x4 world, Color color, Color emission, bool unlit, float depth)
    {
        public Raylib_cs.Mesh Mesh { get; } = mesh;

        /// <summary>
        /// DrawMeshInstanced takes an array, so a one-element array is made at Load and reused by
        /// each Frame.
        /// </summary>
        public Matrix4x4[] World { get; } = new[] { world };

        public Vector4 Color { get; } = new(color.R, color.G, color.B, color.A);

        public Vector4 Emission { get; } = new(emission.R, emission.G, emission.B, unlit ? 1f : 0f);

        public float Depth { get; } = depth;
    }

    /// <summary>
    /// Treats two meshes as equal when they are the same upload, by vertex array id. The hash uses
    /// the same four parts as Equals, as a dictionary needs.
    /// </summary>
    private sealed class GroupKeys : IEqualityComparer<(Raylib_cs.Mesh Mesh, Color Color, Color Emission, bool Unlit)>
    {
        public bool Equals((Raylib_cs.Mesh Mesh, Color Color, Color Emission, bool Unlit) a, (Raylib_cs.Mesh Mesh, Color Color, Color Emission, bool Unlit) b) =>
            a.Mesh.VaoId == b.Mesh.VaoId && a.Color == b.Color && a.Emission == b.Emission && a.Unlit == b.Unlit;

        public int GetHashCode((Raylib_cs.Mesh Mesh, Color Color, Color Emission, bool Unlit) k) => HashCode.Combine(k.Mesh.VaoId, k.Color, k.Emission, k.Unlit);
    }
}
