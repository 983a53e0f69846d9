using System.Numerics;
using Relay.Platform.MathX;
using Relay.Platform.Rendering;

/// <summary>
/// Collects geometry into material slots and builds one mesh whose sub-mesh i draws with material i of
/// a set (slots left empty draw nothing). Triangles copied from a source mesh keep their blend-shape
/// offsets; added shapes do not move with the blend shapes.
/// </summary>
internal sealed class SlotMesh
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _sourceVertex = new();
    private readonly List<int>[] _slots;
    private readonly Mesh? _source;
    private readonly Vector3 _pivot;
    private readonly int[] _remap;

    /// <summary>A mesh around <paramref name="pivot"/> (model space) that may copy triangles of <paramref name="source"/>.</summary>
    public SlotMesh(Mesh? source, Vector3 pivot, int slotCount)
    {
        _source = source;
        _pivot = pivot;
        _slots = new List<int>[slotCount];
        for (var i = 0; i < slotCount; i++)
        {
            _slots[i] = new List<int>();
        }

        _remap = new int[source?.VertexCount ?? 0];
        Array.Fill(_remap, -1);
    }

    /// <summary>Copies the source triangle starting at index <paramref name="first"/> into <paramref name="slot"/>.</summary>
    public void AddSourceTriangle(int first, int slot)
    {
        var source = _source!;
        for (var k = 0; k < 3; k++)
        {
            var v = source.Indices[first + k];
            if (_remap[v] < 0)
            {
                _remap[v] = _vertices.Count;
                _vertices.Add(source.Vertices[v] - _pivot);
                _normals.Add(source.Normals[v]);
                _colors.Add(source.Colors?[v] ?? Color.White);
                _sourceVertex.Add(v);
            }

            _slots[slot].Add(_remap[v]);
        }
    }

    /// <summary>Adds a whole mesh, placed by <paramref name="place"/> in model space and tinted, into <paramref name="slot"/>.</summary>
    public void AddShape(Mesh shape, Matrix4x4 place, int slot, Color tint)
    {
        var offset = _vertices.Count;
        var normalPlace = Matrix4x4.Invert(place, out var inverse) ? Matrix4x4.Transpose(inverse) : place;
        for (var i = 0; i < shape.VertexCount; i++)
        {
            _vertices.Add(Vector3.Transform(shape.Vertices[i], place) - _pivot);
            _normals.Add(Vector3.Normalize(Vector3.TransformNormal(shape.Normals[i], normalPlace)));
            _colors.Add((shape.Colors?[i] ?? Color.White) * tint);
            _sourceVertex.Add(-1);
        }

        var indices = shape.Indices;
        var list = _slots[slot];
        for (var i = 0; i < indices.Length; i++)
        {
            list.Add(offset + indices[i]);
        }
    }

    /// <summary>The mesh; with <paramref name="blendShapes"/> it keeps the source's blend shapes.</summary>
    public Mesh Build(string name, bool blendShapes)
    {
        var indices = new List<int>();
        var used = _slots.Length;
        while (used > 1 && _slots[used - 1].Count == 0)
        {
            used--;
        }

        var subMeshes = new SubMesh[used];
        for (var s = 0; s < used; s++)
        {
            subMeshes[s] = new SubMesh(indices.Count, _slots[s].Count);
            indices.AddRange(_slots[s]);
        }

        var mesh = new Mesh(name, _vertices.ToArray(), _normals.ToArray(), indices.ToArray(), _colors.ToArray(), null, subMeshes);
        if (blendShapes && _source != null)
        {
            for (var b = 0; b < _source.BlendShapeCount; b++)
            {
                var shape = _source.GetBlendShape(b);
                var deltas = new Vector3[_vertices.Count];
                for (var i = 0; i < deltas.Length; i++)
                {
                    var v = _sourceVertex[i];
                    deltas[i] = v < 0 ? Vector3.Zero : shape.DeltaVertices[v];
                }

                mesh.AddBlendShape(shape.Name, deltas);
            }
        }

        return mesh;
    }
}
