using System.Numerics;
using QuorvelGames;
using Relay.Platform.MathX;
using Relay.Platform.Rendering;

/// <summary>
/// The generated runner body cut into the pieces of its rig, each re-centred on its bone's pivot and
/// keeping its share of the hips blend shape, so the animator can swing the limbs and every piece
/// still swells with the body weight. Cut once per process and shared by every runner.
/// </summary>
public static class RunnerBodyParts
{
    /// <summary>Height of the waist, where the chest meets the hips.</summary>
    public const float WaistHeight = 0.98f;

    private const float HandRadius = 0.075f;

    /// <summary>
    /// The hips reach this far up under the chest, a little inside it, so no gap opens at the waist when
    /// the upper body leans or twists.
    /// </summary>
    private const float WaistOverlap = 0.1f;

    private const float OverlapInset = 0.95f;

    private static readonly Lazy<Mesh[]> LazyForward = new(() => Cut(reversed: false));
    private static readonly Lazy<Mesh[]> LazyReversed = new(() => Cut(reversed: true));

    /// <summary>
    /// A piece whose blend shape 0 widens the hips as its weight rises; <paramref name="reversed"/> gives
    /// the same piece built the other way round (full hips at weight 0, slim at 100).
    /// </summary>
    public static Mesh Get(RunnerPart part, bool reversed = false) => (reversed ? LazyReversed : LazyForward).Value[(int)part];

    /// <summary>Where each piece's bone turns, in the model's space (feet on the origin).</summary>
    public static Vector3 Pivot(RunnerPart part) => part switch
    {
        RunnerPart.Chest => new Vector3(0f, WaistHeight, 0f),
        RunnerPart.Hips => new Vector3(0f, RunnerBodyMesh.HipHeight, 0f),
        RunnerPart.Head => new Vector3(0f, 1.34f, 0f),
        RunnerPart.ArmL => new Vector3(-0.33f, 1.28f, 0f),
        RunnerPart.ArmR => new Vector3(0.33f, 1.28f, 0f),
        RunnerPart.LegL => new Vector3(-0.12f, 0.66f, 0f),
        RunnerPart.LegR => new Vector3(0.12f, 0.66f, 0f),
        RunnerPart.HandL => new Vector3(-0.33f, 0.84f, 0f),
        RunnerPart.HandR => new Vector3(0.33f, 0.84f, 0f),
        _ => Vector3.Zero,
    };

    private static Mesh[] Cut(bool reversed)
    {
        var body = RunnerBodyMesh.Create();
        var shape = body.GetBlendShape(0).DeltaVertices;
        var owner = OwnerOfEachTriangle(body);
        var parts = new Mesh[(int)RunnerPart.Count];
        for (var p = 0; p < (int)RunnerPart.HandL; p++)
        {
            parts[p] = Extract(body, shape, owner, (RunnerPart)p, reversed);
        }

        parts[(int)RunnerPart.HandL] = Hand(RunnerPart.HandL, reversed);
        parts[(int)RunnerPart.HandR] = Hand(RunnerPart.HandR, reversed);
        return parts;
    }

    /// <summary>A hand with the hips shape worked out where it hangs, so it stays on the end of its swelling arm.</summary>
    private static Mesh Hand(RunnerPart part, bool reversed)
    {
        var sphere = Meshes.Sphere(HandRadius, 12, 8, "Runner" + part);
        var pivot = Pivot(part);
        var deltas = new Vector3[sphere.VertexCount];
        for (var i = 0; i < deltas.Length; i++)
        {
            deltas[i] = HipsDelta(sphere.Vertices[i] + pivot);
        }

        return reversed ? Reverse(sphere, deltas) : WithShape(sphere, deltas);
    }

    /// <summary>The body mesh's hips offset at a point of the model: sideways mostly, a little to the back, nothing above the chest.</summary>
    private static Vector3 HipsDelta(Vector3 p)
    {
        if (p.Y > 1.3f)
        {
            return Vector3.Zero;
        }

        var k = RunnerBodyMesh.HipInfluence(p.Y) * RunnerBodyMesh.HipGrowth;
        var back = p.Z < 0f ? p.Z * k * 0.6f : p.Z * k * 0.15f;
        return new Vector3(p.X * k, 0f, back);
    }

    private static Mesh WithShape(Mesh mesh, Vector3[] deltas)
    {
        mesh.AddBlendShape(RunnerBodyMesh.HipsShape, deltas);
        return mesh;
    }

    private static Mesh Reverse(Mesh mesh, Vector3[] deltas)
    {
        var vertices = new Vector3[mesh.VertexCount];
        var negated = new Vector3[deltas.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] = mesh.Vertices[i] + deltas[i];
            negated[i] = -deltas[i];
        }

        return WithShape(new Mesh(mesh.Name + "Reversed", vertices, (Vector3[])mesh.Normals.Clone(), (int[])mesh.Indices.Clone()), negated);
    }

    /// <summary>Which piece each triangle goes to: by the connected shell it lies on, the torso split at the waist.</summary>
    private static RunnerPart[] OwnerOfEachTriangle(Mesh body)
    {
        var indices = body.Indices;
        var roots = MeshShells.Roots(body);

        // Centre of each shell, to tell legs, arms and torso apart.
        var sums = new Vector3[roots.Length];
        var counts = new int[roots.Length];
        for (var v = 0; v < roots.Length; v++)
        {
            var r = MeshShells.Find(roots, v);
            sums[r] += body.Vertices[v];
            counts[r]++;
        }

        var headStart = body.SubMeshCount > 1 ? body.GetSubMesh(1).IndexStart : int.MaxValue;
        var owner = new RunnerPart[indices.Length / 3];
        for (var t = 0; t < indices.Length; t += 3)
        {
            if (t >= headStart)
            {
                owner[t / 3] = RunnerPart.Head;
                continue;
            }

            var r = MeshShells.Find(roots, indices[t]);
            var centre = sums[r] / counts[r];
            if (centre.Y < 0.5f)
            {
                owner[t / 3] = centre.X < 0f ? RunnerPart.LegL : RunnerPart.LegR;
            }
            else if (MathF.Abs(centre.X) > 0.26f)
            {
                owner[t / 3] = centre.X < 0f ? RunnerPart.ArmL : RunnerPart.ArmR;
            }
            else
            {
                owner[t / 3] = CentreY(body, indices, t) < WaistHeight ? RunnerPart.Hips : RunnerPart.Chest;
            }
        }

        return owner;
    }

    private static Mesh Extract(Mesh body, Vector3[] shape, RunnerPart[] owner, RunnerPart part, bool reversed)
    {
        var pivot = Pivot(part);
        var map = new int[body.VertexCount];
        Array.Fill(map, -1);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var deltas = new List<Vector3>();
        var triangles = new List<int>();
        var indices = body.Indices;
        for (var t = 0; t < indices.Length; t += 3)
        {
            var under = part == RunnerPart.Hips && owner[t / 3] == RunnerPart.Chest && CentreY(body, indices, t) < WaistHeight + WaistOverlap;
            if (owner[t / 3] != part && !under)
            {
                continue;
            }

            for (var k = 0; k < 3; k++)
            {
                var v = indices[t + k];
                if (map[v] < 0)
                {
                    map[v] = vertices.Count;
                    var delta = shape[v];
                    var p = body.Vertices[v];
                    if (part == RunnerPart.Hips && p.Y > WaistHeight + 0.005f)
                    {
                        // The part under the chest, drawn just inside it.
                        p = new Vector3(p.X * OverlapInset, p.Y, p.Z * OverlapInset);
                    }

                    vertices.Add(p - pivot + (reversed ? delta : Vector3.Zero));
                    normals.Add(body.Normals[v]);
                    colors.Add(body.Colors?[v] ?? Color.White);
                    deltas.Add(reversed ? -delta : delta);
                }

                triangles.Add(map[v]);
            }
        }

        var mesh = new Mesh((reversed ? "RunnerReversed" : "Runner") + part, vertices.ToArray(), normals.ToArray(), triangles.ToArray(), colors.ToArray());
        mesh.AddBlendShape(RunnerBodyMesh.HipsShape, deltas.ToArray());
        return mesh;
    }

    private static float CentreY(Mesh body, int[] indices, int t) =>
        (body.Vertices[indices[t]].Y + body.Vertices[indices[t + 1]].Y + body.Vertices[indices[t + 2]].Y) / 3f;
}
