using System.Numerics;
using Relay.Platform.MathX;

namespace Relay.Platform.Rendering;

/// <summary>
/// Triangle geometry shared by renderers: positions, normals and indices (three per triangle, wound so
/// that cross(b − a, c − a) points out of the surface), optional vertex colours and texture coordinates,
/// sub-meshes (one per material) and blend shapes. After editing the arrays in place call <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    /// <summary>The drawer indexes vertices with 16 bits.</summary>
    public const int MaxVertices = 65535;

    private readonly List<BlendShape> _blendShapes = new();
    private SubMesh[] _subMeshes;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, Color[]? colors = null, Vector2[]? uvs = null, SubMesh[]? subMeshes = null)
    {
        if (normals.Length != vertices.Length)
        {
            throw new ArgumentException($"Mesh '{name}': {normals.Length} normals for {vertices.Length} vertices.", nameof(normals));
        }

        if (colors != null && colors.Length != vertices.Length)
        {
            throw new ArgumentException($"Mesh '{name}': {colors.Length} colours for {vertices.Length} vertices.", nameof(colors));
        }

        if (uvs != null && uvs.Length != vertices.Length)
        {
            throw new ArgumentException($"Mesh '{name}': {uvs.Length} uvs for {vertices.Length} vertices.", nameof(uvs));
        }

        if (vertices.Length > MaxVertices)
        {
            throw new ArgumentException($"Mesh '{name}': {vertices.Length} vertices, at most {MaxVertices}.", nameof(vertices));
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{name}': {indices.Length} indices is not whole triangles.", nameof(indices));
        }

        for (var i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Mesh '{name}': index {indices[i]} at {i} is outside {vertices.Length} vertices.", nameof(indices));
            }
        }

        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        Uvs = uvs;
        _subMeshes = subMeshes is { Length: > 0 } ? CheckSubMeshes(name, subMeshes, indices.Length) : new[] { new SubMesh(0, indices.Length) };
        RecalculateBounds();
    }

    public string Name { get; set; }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public int[] Indices { get; }

    public Color[]? Colors { get; }

    public Vector2[]? Uvs { get; }

    public int VertexCount => Vertices.Length;

    public int TriangleCount => Indices.Length / 3;

    public int SubMeshCount => _subMeshes.Length;

    public SubMesh GetSubMesh(int index) => _subMeshes[index];

    public int BlendShapeCount => _blendShapes.Count;

    public BlendShape GetBlendShape(int index) => _blendShapes[index];

    /// <summary>Smallest corner of the local bounding box.</summary>
    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    /// <summary>Centre of the bounding box; with <see cref="BoundsRadius"/> a sphere around every vertex.</summary>
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    public float BoundsRadius { get; private set; }

    /// <summary>Changes whenever the geometry changes (the drawer re-uploads when it does).</summary>
    public int Version { get; private set; }

    /// <summary>
    /// A coarser copy with the same sub-meshes and blend shapes, drawn instead when the mesh covers only a few
    /// pixels (a window drawer's choice; a skinned renderer bends it by its own weights). Dropped when the
    /// geometry is edited.
    /// </summary>
    public Mesh? FarDetail
    {
        get => _farDetail;
        set
        {
            if (value != null && (value == this || value.SubMeshCount != SubMeshCount || !SameBlendShapes(value)))
            {
                throw new ArgumentException($"Mesh '{Name}': a far copy must be another mesh with {SubMeshCount} sub-meshes and the same {BlendShapeCount} blend shapes.", nameof(value));
            }

            _farDetail = value;
        }
    }

    private Mesh? _farDetail;

    /// <summary>
    /// Pixels across its radius at or under which <see cref="FarDetail"/> is drawn instead; a far copy has
    /// its own for the copy after it. A mesh whose fine detail is small against its size (a long tile with
    /// thin rounded rims, a finely divided ring) can hand over sooner.
    /// </summary>
    public float FarDetailPixels
    {
        get => _farDetailPixels;
        set => _farDetailPixels = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"Mesh '{Name}': the far copy's size in pixels must be a positive number.");
    }

    private float _farDetailPixels = DefaultFarDetailPixels;

    /// <summary>Pixels across the radius at or under which a mesh's first far copy is drawn, unless the mesh says otherwise.</summary>
    public const float DefaultFarDetailPixels = 20f;

    /// <summary>Sets <see cref="FarDetailPixels"/> of this mesh and of its far copies in turn, as many as given.</summary>
    public Mesh HandsOverAt(params ReadOnlySpan<float> pixels)
    {
        var mesh = this;
        for (var i = 0; i < pixels.Length && mesh != null; i++)
        {
            mesh.FarDetailPixels = pixels[i];
            mesh = mesh.FarDetail;
        }

        return this;
    }

    /// <summary>Backend's slot for this mesh's GPU copy; -1 until first drawn.</summary>
    internal int DrawSlot = -1;

    private static int _changes;

    /// <summary>Bumped by every <see cref="MarkChanged"/> of any mesh, so what keeps bounds worked out from meshes knows to work them out again.</summary>
    internal static int Changes => Volatile.Read(ref _changes);

    /// <summary>Adds a target shape; its offsets must match the vertex count. Drops the far copy, which lacks it.</summary>
    public int AddBlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        if (deltaVertices.Length != Vertices.Length || (deltaNormals != null && deltaNormals.Length != Vertices.Length))
        {
            throw new ArgumentException($"Blend shape '{name}' of mesh '{Name}' has offsets for a different vertex count.", nameof(deltaVertices));
        }

        _blendShapes.Add(new BlendShape(name, deltaVertices, deltaNormals));

        // A far copy without the new shape would draw the mesh unbent from afar.
        _farDetail = null;
        Version++;
        return _blendShapes.Count - 1;
    }

    /// <summary>Index of the blend shape with that name, or -1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        for (var i = 0; i < _blendShapes.Count; i++)
        {
            if (_blendShapes[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    private bool SameBlendShapes(Mesh other)
    {
        if (other.BlendShapeCount != BlendShapeCount)
        {
            return false;
        }

        for (var i = 0; i < _blendShapes.Count; i++)
        {
            if (other._blendShapes[i].Name != _blendShapes[i].Name)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Call after changing vertex data in place.</summary>
    public void MarkChanged()
    {
        Interlocked.Increment(ref _changes);
        _farDetail = null;
        RecalculateBounds();
        Version++;
    }

    private void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            BoundsRadius = 0f;
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        BoundsMin = min;
        BoundsMax = max;
        var center = (min + max) * 0.5f;
        var radius = 0f;
        foreach (var v in Vertices)
        {
            radius = MathF.Max(radius, Vector3.DistanceSquared(v, center));
        }

        BoundsRadius = MathF.Sqrt(radius);
    }

    private static SubMesh[] CheckSubMeshes(string name, SubMesh[] subMeshes, int indexCount)
    {
        foreach (var s in subMeshes)
        {
            if (s.IndexStart < 0 || s.IndexCount < 0 || s.IndexStart + s.IndexCount > indexCount || s.IndexStart % 3 != 0 || s.IndexCount % 3 != 0)
            {
                throw new ArgumentException($"Mesh '{name}': sub-mesh {s} does not fit {indexCount} indices in whole triangles.", nameof(subMeshes));
            }
        }

        return (SubMesh[])subMeshes.Clone();
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
