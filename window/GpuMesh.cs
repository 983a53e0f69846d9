using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Color = Relay.Platform.MathX.Color;
using Mesh = Relay.Platform.Rendering.Mesh;

namespace Relay.Window;

/// <summary>
/// A mesh's copy on the graphics card: one interleaved vertex buffer and a 16-bit index buffer, a plain
/// vertex array for single draws and, per sub-mesh, an instanced vertex array with its own instance buffer.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const int VertexStride = 28;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private GpuVertex[] _vertices;
    private uint _vbo;
    private uint _ebo;
    private bool _disposed;

    private GpuMesh(Mesh mesh, bool dynamic)
    {
        Mesh = mesh;
        Dynamic = dynamic;
        _vertices = new GpuVertex[mesh.VertexCount];
        Fill(mesh.Vertices, mesh.Normals, mesh.Colors);
        var indices = new ushort[mesh.Indices.Length];
        for (var i = 0; i < indices.Length; i++)
        {
            indices[i] = (ushort)mesh.Indices[i];
        }

        // Buffers are made with the plain vertex array bound, so the index buffer is recorded in it.
        PlainVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(PlainVao);
        fixed (GpuVertex* v = _vertices)
        {
            _vbo = Rlgl.LoadVertexBuffer(v, Math.Max(1, _vertices.Length) * VertexStride, dynamic);
        }

        fixed (ushort* ix = indices)
        {
            _ebo = Rlgl.LoadVertexBufferElement(ix, Math.Max(1, indices.Length) * sizeof(ushort), false);
        }

        BindVertexLayout();
        Rlgl.DisableVertexArray();

        Batches = new InstanceBatch[mesh.SubMeshCount];
        for (var s = 0; s < Batches.Length; s++)
        {
            Batches[s] = new InstanceBatch(this, mesh.GetSubMesh(s));
        }

        Version = mesh.Version;
    }

    public Mesh Mesh { get; }

    /// <summary>Vertices change often (a deformed skinned mesh).</summary>
    public bool Dynamic { get; }

    /// <summary>The mesh version these buffers hold.</summary>
    public int Version { get; set; }

    /// <summary>Vertex array without instance attributes (their constant values are set per draw).</summary>
    public uint PlainVao { get; }

    /// <summary>Instanced draw of each sub-mesh.</summary>
    public InstanceBatch[] Batches { get; }

    public static GpuMesh Create(Mesh mesh, bool dynamic) => new(mesh, dynamic);

    /// <summary>Renderers of the scene that may be drawn with this copy, each sub-mesh's batch has room for all of them.</summary>
    public int Renderers { get; private set; }

    /// <summary>Counts renderers in or out of <see cref="Renderers"/>; the batches keep their room when they go.</summary>
    public void Hold(int change)
    {
        Renderers = Math.Max(0, Renderers + change);
        if (change > 0)
        {
            foreach (var batch in Batches)
            {
                batch.Reserve(Renderers);
            }
        }
    }

    /// <summary>Binds the vertex buffer's attributes 0..2 and the index buffer into the current vertex array.</summary>
    public void BindVertexLayout()
    {
        Rlgl.EnableVertexBuffer(_vbo);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, VertexStride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 3, GlFloat, false, VertexStride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 4, GlUnsignedByte, true, VertexStride, 24);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.EnableVertexBufferElement(_ebo);
    }

    /// <summary>Replaces positions and normals (same vertex count): a deformed shape or an edited mesh.</summary>
    public void Update(Vector3[] positions, Vector3[] normals, Color[]? colors)
    {
        if (positions.Length != _vertices.Length)
        {
            return;
        }

        Fill(positions, normals, colors);
        fixed (GpuVertex* v = _vertices)
        {
            Rlgl.UpdateVertexBuffer(_vbo, v, _vertices.Length * VertexStride, 0);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var b in Batches)
        {
            b.Dispose();
        }

        Rlgl.UnloadVertexArray(PlainVao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        _vbo = _ebo = 0;
    }

    private void Fill(Vector3[] positions, Vector3[] normals, Color[]? colors)
    {
        for (var i = 0; i < _vertices.Length; i++)
        {
            _vertices[i] = new GpuVertex(positions[i], normals[i], colors == null ? 0xFFFFFFFFu : Pack(colors[i]));
        }
    }

    private static uint Pack(Color c)
    {
        static uint B(float f) => (uint)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        return B(c.R) | (B(c.G) << 8) | (B(c.B) << 16) | (B(c.A) << 24);
    }

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private readonly struct GpuVertex(Vector3 position, Vector3 normal, uint rgba)
    {
        public readonly Vector3 Position = position;
        public readonly Vector3 Normal = normal;
        public readonly uint Rgba = rgba;
    }
}
