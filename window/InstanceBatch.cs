using System.Numerics;
using Raylib_cs;
using Relay.Platform.Rendering;
using Color = Relay.Platform.MathX.Color;
using Mesh = Relay.Platform.Rendering.Mesh;

namespace Relay.Window;

/// <summary>
/// The instances of one sub-mesh collected during a camera pass, drawn with one instanced call. Each
/// instance is the world matrix's three columns, the main colour and the emission colour (its alpha the
/// unlit switch): 20 floats.
/// </summary>
internal sealed unsafe class InstanceBatch : IDisposable
{
    public const int Floats = 20;
    public const int Stride = Floats * sizeof(float);
    public const int FirstAttribute = 3;
    public const int AttributeCount = 5;
    private const int GlFloat = 0x1406;

    private readonly GpuMesh _mesh;
    private float[] _data = new float[Floats * 16];
    private uint _vao;
    private uint _buffer;
    private int _capacity;

    public InstanceBatch(GpuMesh mesh, SubMesh range)
    {
        _mesh = mesh;
        Range = range;
    }

    public SubMesh Range { get; }

    /// <summary>Instances added in the current pass.</summary>
    public int Count { get; private set; }

    /// <summary>Depth along the view of the nearest instance added in the current pass.</summary>
    public float Nearest { get; private set; }

    /// <summary>
    /// Room for <paramref name="instances"/> in one pass: the window reserves what the scene can show at
    /// once, so a frame showing more copies than any before (a level build, the cleared level still drawn
    /// beside the new one) grows nothing.
    /// </summary>
    public void Reserve(int instances)
    {
        var floats = instances * Floats;
        if (floats > _data.Length)
        {
            // Doubling, since copies are counted in one by one.
            Array.Resize(ref _data, Math.Max(floats, _data.Length * 2));
        }
    }

    /// <summary>Adds one instance at <paramref name="depth"/> along the view (no allocation within the room reserved).</summary>
    public void Add(in Matrix4x4 world, Color color, Color emission, bool unlit, float depth)
    {
        Nearest = Count == 0 ? depth : MathF.Min(Nearest, depth);
        var offset = Count * Floats;
        if (offset + Floats > _data.Length)
        {
            Array.Resize(ref _data, _data.Length * 2);
        }

        Write(_data.AsSpan(offset, Floats), world, color, emission, unlit);
        Count++;
    }

    /// <summary>The instance layout, also used for the constant attributes of single draws.</summary>
    public static void Write(Span<float> d, in Matrix4x4 m, Color color, Color emission, bool unlit)
    {
        // Columns of the row-vector matrix: world.x = dot(column 0, (p, 1)) and so on.
        d[0] = m.M11;
        d[1] = m.M21;
        d[2] = m.M31;
        d[3] = m.M41;
        d[4] = m.M12;
        d[5] = m.M22;
        d[6] = m.M32;
        d[7] = m.M42;
        d[8] = m.M13;
        d[9] = m.M23;
        d[10] = m.M33;
        d[11] = m.M43;
        d[12] = color.R;
        d[13] = color.G;
        d[14] = color.B;
        d[15] = color.A;
        d[16] = emission.R;
        d[17] = emission.G;
        d[18] = emission.B;
        d[19] = unlit ? 1f : 0f;
    }

    /// <summary>Uploads this pass's instances and draws them; the batch is empty afterwards.</summary>
    public void Draw()
    {
        if (Count == 0 || Range.IndexCount == 0)
        {
            Count = 0;
            return;
        }

        EnsureCapacity(Count);
        fixed (float* p = _data)
        {
            Rlgl.UpdateVertexBuffer(_buffer, p, Count * Stride, 0);
        }

        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArrayElementsInstanced(Range.IndexStart, Range.IndexCount, null, Count);
        Rlgl.DisableVertexArray();
        Count = 0;
    }

    public void Dispose()
    {
        if (_vao != 0)
        {
            Rlgl.UnloadVertexArray(_vao);
            Rlgl.UnloadVertexBuffer(_buffer);
            _vao = _buffer = 0;
        }
    }

    private void EnsureCapacity(int count)
    {
        if (count <= _capacity)
        {
            return;
        }

        Dispose();
        _capacity = Math.Max(count, Math.Max(16, _capacity * 2));
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _mesh.BindVertexLayout();
        _buffer = Rlgl.LoadVertexBuffer(null, _capacity * Stride, true);
        for (var k = 0; k < AttributeCount; k++)
        {
            var index = (uint)(FirstAttribute + k);
            Rlgl.SetVertexAttribute(index, 4, GlFloat, false, Stride, k * 16);
            Rlgl.EnableVertexAttribute(index);
            Rlgl.SetVertexAttributeDivisor(index, 1);
        }

        Rlgl.DisableVertexArray();
    }
}
