using System.Numerics;
using Relay.Platform.MathX;

namespace Relay.Platform.Rendering;

/// <summary>
/// Collects vertices and triangles for the mesh generators. Triangles are oriented by their vertices'
/// normals, so a generator only has to get the normals right for the winding to come out outward.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    private readonly List<SubMesh> _subMeshes = new();
    private int _subMeshStart;
    private bool _anyColor;

    /// <summary>
    /// Share of their segments the round primitives get: 1 in full, less for a far copy (see
    /// <see cref="WithFarCopy"/>); appended meshes bring their own far copy then.
    /// </summary>
    public float Detail { get; init; } = 1f;

    /// <summary>Vertex colour given to vertices added from now on (white by default).</summary>
    public Color CurrentColor { get; set; } = Color.White;

    public int VertexCount => _positions.Count;

    /// <summary>
    /// Runs <paramref name="recipe"/> in full, then at half, a quarter and an eighth of the detail: each coarser
    /// mesh is the far copy of the one before (drawn while it covers few pixels). The recipe builds the whole
    /// mesh, blend shapes included, from the builder it is given, so every copy has the same sub-meshes and
    /// shapes.
    /// </summary>
    public static Mesh WithFarCopy(Func<MeshBuilder, Mesh> recipe)
    {
        var mesh = recipe(new MeshBuilder());
        var finer = mesh;
        for (var detail = 0.5f; detail >= 0.125f; detail *= 0.5f)
        {
            // A copy that saves little is not worth a second upload and the switch between them. The quarter
            // copy keeps a quarter of the segments even below the parts' usual fewest when those leave little
            // to save; the last, under five pixels across the radius, is four-sided round parts, within one
            // and a half pixels of round.
            var far = detail < 0.25f ? recipe(new MeshBuilder { Detail = detail, LeastSegments = FewestFarSegments }) : recipe(new MeshBuilder { Detail = detail });
            if (SavesLittle(far, finer) && detail == 0.25f)
            {
                far = recipe(new MeshBuilder { Detail = detail, LeastSegments = FewestFarSegments });
            }

            if (SavesLittle(far, finer) || Volume(far) < Volume(mesh) * 0.5f)
            {
                break;
            }

            // Each copy is half as fine as the one before: it waits until the mesh is half as large again.
            finer.FarDetail = far;
            far.FarDetailPixels = finer.FarDetailPixels * 0.5f;
            finer = far;
        }

        return mesh;
    }

    /// <summary>Pixels across its radius up to which an outline of <paramref name="segments"/> straight sides stays within a pixel of round.</summary>
    public static float OutlinePixels(int segments) => 1f / (1f - MathF.Cos(MathF.PI / Math.Max(3, segments)));

    /// <summary>The fewest segments a round part keeps in a mesh's last far copy.</summary>
    public const int FewestFarSegments = 4;

    /// <summary>
    /// When set, round parts go down to this many segments at reduced detail even where they normally keep
    /// more (see <see cref="Segments"/>).
    /// </summary>
    public int LeastSegments { get; init; } = int.MaxValue;

    /// <summary>Segments of a round primitive at this builder's detail: <paramref name="count"/> in full; coarser, never fewer than <paramref name="least"/> (or <see cref="LeastSegments"/> when that is fewer).</summary>
    public int Segments(int count, int least) =>
        Detail >= 1f ? count : Math.Max(Math.Min(count, Math.Min(least, LeastSegments)), (int)MathF.Round(count * Detail));

    private static bool SavesLittle(Mesh far, Mesh finer) => far.TriangleCount * 4 > finer.TriangleCount * 3;

    /// <summary>Enclosed volume of a closed mesh (its triangles' signed volumes about the origin); a coarse copy that loses half of it is another shape.</summary>
    private static float Volume(Mesh mesh)
    {
        var v = mesh.Vertices;
        var indices = mesh.Indices;
        var sum = 0f;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            sum += Vector3.Dot(v[indices[i]], Vector3.Cross(v[indices[i + 1]], v[indices[i + 2]]));
        }

        return MathF.Abs(sum) / 6f;
    }

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv = default)
    {
        _positions.Add(position);
        _normals.Add(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY);
        _uvs.Add(uv);
        _colors.Add(CurrentColor);
        _anyColor |= CurrentColor != Color.White;
        return _positions.Count - 1;
    }

    public Vector3 PositionOf(int index) => _positions[index];

    /// <summary>A triangle, wound so its face points the way its vertex normals do.</summary>
    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        var normals = _normals[a] + _normals[b] + _normals[c];
        if (face.LengthSquared() < 1e-20f)
        {
            // Degenerate (a pole of a sphere): nothing to draw.
            return;
        }

        _indices.Add(a);
        if (Vector3.Dot(face, normals) >= 0f)
        {
            _indices.Add(b);
            _indices.Add(c);
        }
        else
        {
            _indices.Add(c);
            _indices.Add(b);
        }
    }

    /// <summary>Two triangles over the corners a, b, c, d taken in order around the quad.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Closes the triangles added since the last call into one sub-mesh (one material).</summary>
    public void EndSubMesh()
    {
        if (_indices.Count > _subMeshStart)
        {
            _subMeshes.Add(new SubMesh(_subMeshStart, _indices.Count - _subMeshStart));
            _subMeshStart = _indices.Count;
        }
    }

    /// <summary>A flat face: its own vertices with one normal, triangulated as a fan.</summary>
    public void FlatPolygon(ReadOnlySpan<Vector3> corners, Vector3 normal)
    {
        var first = VertexCount;
        for (var i = 0; i < corners.Length; i++)
        {
            Vertex(corners[i], normal);
        }

        for (var i = 1; i + 1 < corners.Length; i++)
        {
            Triangle(first, first + i, first + i + 1);
        }
    }

    /// <summary>Adds a mesh's geometry moved by <paramref name="transform"/>, tinted by <see cref="CurrentColor"/>.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform)
    {
        // Each halving of the detail takes the appended mesh's next coarser copy, while it has one.
        for (var detail = 0.5f; Detail <= detail && mesh.FarDetail is { } far; detail *= 0.5f)
        {
            mesh = far;
        }

        var offset = VertexCount;
        var colors = mesh.Colors;
        var normalTransform = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var color = CurrentColor;
            CurrentColor = colors == null ? color : colors[i] * color;
            Vertex(Vector3.Transform(mesh.Vertices[i], transform), Vector3.TransformNormal(mesh.Normals[i], normalTransform), mesh.Uvs?[i] ?? default);
            CurrentColor = color;
        }

        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            Triangle(offset + mesh.Indices[i], offset + mesh.Indices[i + 1], offset + mesh.Indices[i + 2]);
        }
    }

    public Mesh Build(string name)
    {
        EndSubMesh();
        var positions = _positions.ToArray();
        var subMeshes = _subMeshes.Count > 1 ? _subMeshes.ToArray() : null;
        return new Mesh(name, positions, _normals.ToArray(), _indices.ToArray(), _anyColor ? _colors.ToArray() : null, _uvs.ToArray(), subMeshes);
    }
}
