using System.Numerics;
using Relay.Platform.Core;

namespace Relay.Platform.Rendering;

/// <summary>
/// A renderer whose mesh is bent by weighted blend shapes. Weights are on a 0..100 scale, stored and read
/// back unchanged (below 0 or above 100 included) and applied proportionally. The deformed vertices are
/// computed when asked for and kept until a weight or the mesh changes.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer, IBlendShapeTarget
{
    private Mesh? _mesh;
    private float[] _weights = Array.Empty<float>();

    // The weights of the mesh assigned before, reused when a pooled copy switches back to it (a balloon
    // station's look and its squashing shape take turns every level build).
    [NotCopied]
    private float[]? _otherWeights;

    [NotCopied]
    private Vector3[]? _deformedVertices;

    [NotCopied]
    private Vector3[]? _deformedNormals;

    // Those of the other mesh a pooled copy takes turns with (a balloon's look and its squashing shape).
    [NotCopied]
    private Vector3[]? _otherVertices;

    [NotCopied]
    private Vector3[]? _otherNormals;

    [NotCopied]
    private int _cachedVersion = -1;

    [NotCopied]
    private int _cachedMeshVersion = -1;

    [NotCopied]
    private Mesh? _cachedMesh;

    /// <summary>The undeformed mesh with its blend shapes; assigning keeps the weights of shapes that still exist.</summary>
    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            var count = value?.BlendShapeCount ?? 0;
            if (_weights.Length != count)
            {
                var next = count == 0 ? Array.Empty<float>() : _otherWeights is { } other && other.Length == count ? other : new float[count];
                Array.Clear(next);
                Array.Copy(_weights, next, Math.Min(_weights.Length, count));
                if (_weights.Length > 0)
                {
                    _otherWeights = _weights;
                }

                _weights = next;
            }

            MakeDeformArrays();
            DeformVersion++;
        }
    }

    public override Mesh? DrawnMesh => _mesh;

    protected internal override void OnEnable()
    {
        base.OnEnable();

        MakeDeformArrays();
    }

    // A copy comes without the deformed shape's arrays (they are not copied): a pool's copies make them as
    // they are made, not when a level build first switches them on.
    internal override void Copied() => MakeDeformArrays();

    /// <summary>
    /// The deformed shape's arrays, made with the mesh (while the scene is built), not when a window first
    /// draws the renderer bent (while the scene runs).
    /// </summary>
    private void MakeDeformArrays()
    {
        var count = _mesh is { BlendShapeCount: > 0 } mesh ? mesh.VertexCount : 0;
        if (count > 0 && (_deformedVertices == null || _deformedVertices.Length != count))
        {
            var vertices = _otherVertices is { } v && v.Length == count ? v : new Vector3[count];
            var normals = _otherNormals is { } n && n.Length == count ? n : new Vector3[count];
            _otherVertices = _deformedVertices;
            _otherNormals = _deformedNormals;
            _deformedVertices = vertices;
            _deformedNormals = normals;

            // Whatever the arrays held belongs to another mesh.
            _cachedVersion = -1;
        }
    }

    public int BlendShapeCount => _mesh?.BlendShapeCount ?? 0;

    /// <summary>Changes whenever the deformed shape may have changed (a weight or the mesh).</summary>
    public int DeformVersion { get; private set; }

    /// <summary>True when some weight is non-zero, so the drawn shape differs from the shared mesh.</summary>
    public bool IsDeformed
    {
        get
        {
            for (var i = 0; i < _weights.Length; i++)
            {
                if (_weights[i] != 0f)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Sets the weight of blend shape <paramref name="index"/>; an index the mesh lacks logs an error.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if ((uint)index >= (uint)_weights.Length)
        {
            ReportMissingShape(index);
            return;
        }

        if (_weights[index].Equals(weight))
        {
            return;
        }

        _weights[index] = weight;
        DeformVersion++;
    }

    /// <summary>The weight as it was set; 0 for a shape the mesh lacks.</summary>
    public float GetBlendShapeWeight(int index) => (uint)index < (uint)_weights.Length ? _weights[index] : 0f;

    /// <summary>The deformed positions (do not modify; valid until the next weight change).</summary>
    public Vector3[] GetDeformedVertices()
    {
        Refresh();
        return _deformedVertices ?? _mesh?.Vertices ?? Array.Empty<Vector3>();
    }

    /// <summary>The deformed normals, unit length.</summary>
    public Vector3[] GetDeformedNormals()
    {
        Refresh();
        return _deformedNormals ?? _mesh?.Normals ?? Array.Empty<Vector3>();
    }

    private void Refresh()
    {
        var mesh = _mesh;
        if (mesh == null)
        {
            return;
        }

        if (_cachedVersion == DeformVersion && ReferenceEquals(_cachedMesh, mesh) && _cachedMeshVersion == mesh.Version)
        {
            return;
        }

        var count = mesh.VertexCount;
        if (_deformedVertices == null || _deformedVertices.Length != count)
        {
            _deformedVertices = new Vector3[count];
            _deformedNormals = new Vector3[count];
        }

        Deform(mesh, _deformedVertices, _deformedNormals!);
        _cachedVersion = DeformVersion;
        _cachedMesh = mesh;
        _cachedMeshVersion = mesh.Version;
    }

    /// <summary>
    /// Writes <paramref name="mesh"/> bent by this renderer's weights into <paramref name="positions"/> and
    /// <paramref name="normals"/> (of its vertex count): the shared mesh or its far copy, which has the same shapes.
    /// </summary>
    public void Deform(Mesh mesh, Vector3[] positions, Vector3[] normals)
    {
        var count = mesh.VertexCount;
        if (positions.Length != count || normals.Length != count)
        {
            throw new ArgumentException($"Mesh '{mesh.Name}' has {count} vertices, not {positions.Length}.", nameof(positions));
        }

        Array.Copy(mesh.Vertices, positions, count);
        Array.Copy(mesh.Normals, normals, count);
        var anyNormals = false;
        for (var s = 0; s < _weights.Length && s < mesh.BlendShapeCount; s++)
        {
            var w = _weights[s] / 100f;
            if (w == 0f)
            {
                continue;
            }

            var shape = mesh.GetBlendShape(s);
            var dv = shape.DeltaVertices;
            for (var i = 0; i < count; i++)
            {
                positions[i] += dv[i] * w;
            }

            var dn = shape.DeltaNormals;
            if (dn != null)
            {
                anyNormals = true;
                for (var i = 0; i < count; i++)
                {
                    normals[i] += dn[i] * w;
                }
            }
        }

        if (anyNormals)
        {
            for (var i = 0; i < count; i++)
            {
                var n = normals[i];
                var length = n.Length();
                normals[i] = length > 1e-6f ? n / length : mesh.Normals[i];
            }
        }
    }

    private void ReportMissingShape(int index)
    {
        var where = Host == null ? "a detached renderer" : $"'{Host.Name}'";
        var log = Host?.Scene.Log;
        log?.Error($"SkinnedMeshRenderer on {where}: mesh '{_mesh?.Name ?? "none"}' has no blend shape {index} ({BlendShapeCount} shapes).");
    }
}
