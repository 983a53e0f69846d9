using System.Numerics;
using System.Text;
using Raylib_cs;
using Relay.Platform.Rendering;
using Color = Relay.Platform.MathX.Color;

namespace Relay.Window;

/// <summary>
/// The one shader for scene geometry (GLSL 330): instanced placement, hemispheric ambient, a directional
/// light, a soft rim, emission and fog — the model of <see cref="Shading"/>, term for term, per pixel.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const int UniformVec4 = 3;
    private const int AttribVec4 = 3;

    // Lit per pixel: software rasterisers (a desktop without a graphics card, the virtual display of the
    // tests) shade pixels on all cores but run vertices on one, so the vertex stage stays lean.
    private const string VertexSource = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec3 aNormal;
        layout(location = 2) in vec4 aColor;
        layout(location = 3) in vec4 iColumn0;
        layout(location = 4) in vec4 iColumn1;
        layout(location = 5) in vec4 iColumn2;
        layout(location = 6) in vec4 iColor;
        layout(location = 7) in vec4 iEmission;
        uniform vec4 uViewProjection[4];
        out vec3 vWorld;
        out vec3 vNormal;
        out vec4 vColor;
        out vec4 vEmission;
        void main()
        {
            vec4 p = vec4(aPosition, 1.0);
            vec3 world = vec3(dot(iColumn0, p), dot(iColumn1, p), dot(iColumn2, p));
            // Rows of the 3x3 part; dividing by their squared lengths undoes non-uniform scale on normals.
            vec3 r0 = vec3(iColumn0.x, iColumn1.x, iColumn2.x);
            vec3 r1 = vec3(iColumn0.y, iColumn1.y, iColumn2.y);
            vec3 r2 = vec3(iColumn0.z, iColumn1.z, iColumn2.z);
            vec3 s2 = max(vec3(dot(r0, r0), dot(r1, r1), dot(r2, r2)), vec3(1e-12));
            vec3 n = aNormal / s2;
            vNormal = n.x * r0 + n.y * r1 + n.z * r2;
            vWorld = world;
            vColor = aColor * iColor;
            vEmission = iEmission;
            gl_Position = world.x * uViewProjection[0] + world.y * uViewProjection[1] + world.z * uViewProjection[2] + uViewProjection[3];
        }
        """;

    /// <summary>
    /// The scene's shading in GLSL, for every program that draws scene geometry: <c>lit</c> (ambient, sun and
    /// rim on a colour) and <c>fogged</c>; its uniforms are set by <see cref="LightingUniforms"/>.
    /// </summary>
    internal const string LightingSource = """
        uniform vec3 uCamera;
        uniform vec3 uLightDirection;
        uniform vec3 uLightColor;
        uniform vec3 uSky;
        uniform vec3 uEquator;
        uniform vec3 uGround;
        uniform vec3 uFogColor;
        uniform vec4 uFog;
        uniform vec4 uRim;
        vec3 lit(vec3 albedo, vec3 normal, vec3 world)
        {
            vec3 n = normalize(normal);
            vec3 ambient = n.y >= 0.0 ? mix(uEquator, uSky, n.y) : mix(uEquator, uGround, -n.y);
            vec3 light = uLightColor * max(dot(n, -uLightDirection), 0.0);
            vec3 view = normalize(uCamera - world);
            float rim = pow(1.0 - max(dot(n, view), 0.0), uRim.y) * uRim.x;
            return albedo * (ambient + light) + uSky * rim;
        }
        vec3 fogged(vec3 color, vec3 world)
        {
            if (uFog.x < 0.5)
            {
                return color;
            }
            float d = distance(world, uCamera);
            float visibility;
            if (uFog.x < 1.5)
            {
                float span = uFog.z - uFog.y;
                visibility = span <= 1e-6 ? (d < uFog.z ? 1.0 : 0.0) : clamp((uFog.z - d) / span, 0.0, 1.0);
            }
            else if (uFog.x < 2.5)
            {
                visibility = clamp(exp(-uFog.w * d), 0.0, 1.0);
            }
            else
            {
                float k = uFog.w * d;
                visibility = clamp(exp(-k * k), 0.0, 1.0);
            }
            return mix(uFogColor, color, visibility);
        }

        """;

    private const string FragmentSource = """
        #version 330
        in vec3 vWorld;
        in vec3 vNormal;
        in vec4 vColor;
        in vec4 vEmission;
        out vec4 fragColor;

        """ + LightingSource + """
        void main()
        {
            vec3 color = vEmission.a > 0.5 ? vColor.rgb : lit(vColor.rgb, vNormal, vWorld);
            fragColor = vec4(fogged(color + vEmission.rgb, vWorld), vColor.a);
        }
        """;

    private readonly int _viewProjection;
    private readonly LightingUniforms _lighting;

    public LitShader()
    {
        fixed (byte* vs = Encoding.UTF8.GetBytes(VertexSource + "\0"))
        fixed (byte* fs = Encoding.UTF8.GetBytes(FragmentSource + "\0"))
        {
            Id = Rlgl.LoadShaderCode((sbyte*)vs, (sbyte*)fs);
        }

        _viewProjection = Location(Id, "uViewProjection");
        _lighting = new LightingUniforms(Id);
    }

    /// <summary>The program; 0 when it failed to build (nothing is drawn then).</summary>
    public uint Id { get; }

    public bool IsValid => Id != 0 && Id != Rlgl.GetShaderIdDefault();

    /// <summary>Makes the shader current with one camera's and the scene's light values.</summary>
    public void Begin(RenderWorld world, in Matrix4x4 viewProjection, Vector3 cameraPosition)
    {
        Rlgl.EnableShader(Id);
        var m = viewProjection;
        var rows = stackalloc float[16]
        {
            m.M11, m.M12, m.M13, m.M14,
            m.M21, m.M22, m.M23, m.M24,
            m.M31, m.M32, m.M33, m.M34,
            m.M41, m.M42, m.M43, m.M44,
        };
        Rlgl.SetUniform(_viewProjection, rows, UniformVec4, 4);
        _lighting.Set(world, cameraPosition);
    }

    /// <summary>Sets the instance attributes as constants for a draw through a plain vertex array.</summary>
    public static void SetConstantInstance(in Matrix4x4 world, Color color, Color emission, bool unlit)
    {
        var d = stackalloc float[InstanceBatch.Floats];
        InstanceBatch.Write(new Span<float>(d, InstanceBatch.Floats), world, color, emission, unlit);
        // The count is the vector's size: the library ignores a value whose count does not match its type.
        for (var k = 0; k < InstanceBatch.AttributeCount; k++)
        {
            Rlgl.SetVertexAttributeDefault(InstanceBatch.FirstAttribute + k, d + (k * 4), AttribVec4, 4);
        }
    }

    public static void End() => Rlgl.DisableShader();

    public void Dispose()
    {
        if (IsValid)
        {
            Rlgl.UnloadShaderProgram(Id);
        }
    }

    internal static int Location(uint program, string name)
    {
        fixed (byte* n = Encoding.UTF8.GetBytes(name + "\0"))
        {
            return Rlgl.GetLocationUniform(program, (sbyte*)n);
        }
    }
}

/// <summary>The light, ambient, rim and fog uniforms of a program built with <see cref="LitShader.LightingSource"/>.</summary>
internal readonly unsafe struct LightingUniforms
{
    private const int UniformVec3 = 2;
    private const int UniformVec4 = 3;

    private readonly int _camera;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _sky;
    private readonly int _equator;
    private readonly int _ground;
    private readonly int _fogColor;
    private readonly int _fog;
    private readonly int _rim;

    public LightingUniforms(uint program)
    {
        _camera = LitShader.Location(program, "uCamera");
        _lightDirection = LitShader.Location(program, "uLightDirection");
        _lightColor = LitShader.Location(program, "uLightColor");
        _sky = LitShader.Location(program, "uSky");
        _equator = LitShader.Location(program, "uEquator");
        _ground = LitShader.Location(program, "uGround");
        _fogColor = LitShader.Location(program, "uFogColor");
        _fog = LitShader.Location(program, "uFog");
        _rim = LitShader.Location(program, "uRim");
    }

    /// <summary>Sets one camera's and the scene's light values on the program, which must be the current one.</summary>
    public void Set(RenderWorld world, Vector3 cameraPosition)
    {
        SetVec3(_camera, cameraPosition);
        var sun = world.Sun;
        SetVec3(_lightDirection, sun?.Direction ?? -Vector3.UnitY);
        SetVec3(_lightColor, sun == null ? Vector3.Zero : Shading.Rgb(sun.Color) * sun.Intensity);
        SetVec3(_sky, Shading.Rgb(world.AmbientSkyColor));
        SetVec3(_equator, Shading.Rgb(world.AmbientEquatorColor));
        SetVec3(_ground, Shading.Rgb(world.AmbientGroundColor));
        SetVec3(_fogColor, Shading.Rgb(world.FogColor));
        var fog = new Vector4(Shading.FogCode(world), world.FogStart, world.FogEnd, world.FogDensity);
        Rlgl.SetUniform(_fog, &fog, UniformVec4, 1);
        var rim = new Vector4(Shading.RimStrength, Shading.RimPower, 0f, 0f);
        Rlgl.SetUniform(_rim, &rim, UniformVec4, 1);
    }

    private static void SetVec3(int location, Vector3 value) => Rlgl.SetUniform(location, &value, UniformVec3, 1);
}
