using System.Numerics;
using QuorvelGames;
using Relay.Platform.MathX;
using Relay.Platform.Rendering;

/// <summary>
/// The runner body cut into the pieces a rival's rig moves: the body (chest, shorts and head with a
/// face, keeping the hips blend shape) and the two arms and legs, each in the space of its own pivot, so
/// the arms swing from the shoulders and the legs from the hip joints. Cut once from the shared runner
/// mesh, by its separate pieces of geometry, and shared by every rival.
/// <para>
/// Sub-mesh i draws with material i of a <see cref="RivalMaterials"/> set, so every part takes a side's
/// whole set: top in slot 0, skin 1 (head, hands, legs), hair 2, shoes 3, shorts 4.
/// </para>
/// </summary>
public sealed class RunnerFigure
{
    private const int Slots = 5;

    /// <summary>Arm below this height is the hand.</summary>
    private const float WristHeight = 0.93f;

    private static readonly Lazy<RunnerFigure> LazyShared = new(() => new RunnerFigure(RunnerBodyMesh.Create("RivalSource")));

    private RunnerFigure(Mesh source)
    {
        var parts = Parts.Of(source);
        Waist = new Vector3(0f, RunnerBodyMesh.HipHeight + 0.17f, 0f);
        ShoulderL = new Vector3(parts.ArmL.Center.X, parts.ArmL.Max.Y - 0.06f, parts.ArmL.Center.Z);
        ShoulderR = new Vector3(parts.ArmR.Center.X, parts.ArmR.Max.Y - 0.06f, parts.ArmR.Center.Z);
        LegPivotL = new Vector3(parts.LegL.Center.X, parts.LegL.Max.Y - 0.08f, parts.LegL.Center.Z);
        LegPivotR = new Vector3(parts.LegR.Center.X, parts.LegR.Max.Y - 0.08f, parts.LegR.Center.Z);
        HipJoint = new Vector3(0f, LegPivotL.Y, 0f);

        var sphere = MeshLibrary.Sphere;
        Body = BuildBody(source, parts.Body, Waist, sphere);
        ArmL = BuildArm(source, parts.ArmL, ShoulderL, "RivalArmL");
        ArmR = BuildArm(source, parts.ArmR, ShoulderR, "RivalArmR");
        LegL = BuildLeg(source, parts.LegL, LegPivotL, "RivalLegL", sphere);
        LegR = BuildLeg(source, parts.LegR, LegPivotR, "RivalLegR", sphere);

        // The far copies are cut from the source's far copies around the same pivots, so the rig places them alike.
        var finer = (Body, ArmL, ArmR, LegL, LegR);
        var finerSource = source;
        for (var (coarse, coarseSphere) = (source.FarDetail, sphere.FarDetail); coarse != null && coarseSphere != null; (coarse, coarseSphere) = (coarse.FarDetail, coarseSphere.FarDetail))
        {
            var far = Parts.Of(coarse);
            var copies = (
                BuildBody(coarse, far.Body, Waist, coarseSphere),
                BuildArm(coarse, far.ArmL, ShoulderL, "RivalArmL"),
                BuildArm(coarse, far.ArmR, ShoulderR, "RivalArmR"),
                BuildLeg(coarse, far.LegL, LegPivotL, "RivalLegL", coarseSphere),
                BuildLeg(coarse, far.LegR, LegPivotR, "RivalLegR", coarseSphere));
            finer.Body.FarDetail = copies.Item1;
            finer.ArmL.FarDetail = copies.Item2;
            finer.ArmR.FarDetail = copies.Item3;
            finer.LegL.FarDetail = copies.Item4;
            finer.LegR.FarDetail = copies.Item5;

            // Each piece hands over where the whole body does.
            foreach (var piece in new[] { finer.Body, finer.ArmL, finer.ArmR, finer.LegL, finer.LegR })
            {
                piece.FarDetailPixels = finerSource.FarDetailPixels;
            }

            finerSource = coarse;
            finer = copies;
        }
    }

    public static RunnerFigure Shared => LazyShared.Value;

    /// <summary>Pivot of the body bone, in model space (feet on the origin, facing +z).</summary>
    public Vector3 Waist { get; }

    /// <summary>Pivot of the hips bone, level with the hip joints the legs hang from.</summary>
    public Vector3 HipJoint { get; }

    public Vector3 ShoulderL { get; }

    public Vector3 ShoulderR { get; }

    public Vector3 LegPivotL { get; }

    public Vector3 LegPivotR { get; }

    /// <summary>Chest, shorts, head and face; blend shape 0 widens the hips.</summary>
    public Mesh Body { get; }

    public Mesh ArmL { get; }

    public Mesh ArmR { get; }

    public Mesh LegL { get; }

    public Mesh LegR { get; }

    /// <summary>A mesh drawn with material slot <paramref name="slot"/> of a set (the slots before it left empty).</summary>
    public static Mesh InSlot(Mesh mesh, int slot, string name)
    {
        var subMeshes = new SubMesh[slot + 1];
        subMeshes[slot] = new SubMesh(0, mesh.Indices.Length);
        return new Mesh(name, mesh.Vertices, mesh.Normals, mesh.Indices, mesh.Colors, mesh.Uvs, subMeshes);
    }

    private static Mesh BuildBody(Mesh source, List<Piece> pieces, Vector3 waist, Mesh sphere)
    {
        var mesh = new SlotMesh(source, waist, Slots);
        ForEachTriangle(source, pieces, (t, subMesh) =>
        {
            var slot = subMesh != 0 ? RivalMaterials.Skin : CentreY(source, t) < waist.Y ? RivalMaterials.Shorts : RivalMaterials.Top;
            mesh.AddSourceTriangle(t, slot);
        });

        // Blushing cheeks and a small smile, on the skin slot and coloured through their vertices.
        var blush = new Color(1f, 0.62f, 0.66f);
        Dot(mesh, sphere, new Vector3(-0.13f, 1.55f, 0.196f), new Vector3(0.05f, 0.03f, 0.022f), blush);
        Dot(mesh, sphere, new Vector3(0.13f, 1.55f, 0.196f), new Vector3(0.05f, 0.03f, 0.022f), blush);
        Dot(mesh, sphere, new Vector3(0f, 1.485f, 0.214f), new Vector3(0.045f, 0.016f, 0.016f), new Color(0.5f, 0.16f, 0.2f));
        return mesh.Build("RivalBody", blendShapes: true);
    }

    private static Mesh BuildArm(Mesh source, Piece arm, Vector3 shoulder, string name)
    {
        var mesh = new SlotMesh(source, shoulder, Slots);
        ForEachTriangle(source, [arm], (t, _) => mesh.AddSourceTriangle(t, CentreY(source, t) < WristHeight ? RivalMaterials.Skin : RivalMaterials.Top));
        return mesh.Build(name, blendShapes: false);
    }

    private static Mesh BuildLeg(Mesh source, Piece leg, Vector3 pivot, string name, Mesh sphere)
    {
        var mesh = new SlotMesh(source, pivot, Slots);
        ForEachTriangle(source, [leg], (t, _) => mesh.AddSourceTriangle(t, RivalMaterials.Skin));
        var shoe = Matrix4x4.CreateScale(0.16f, 0.13f, 0.26f) * Matrix4x4.CreateTranslation(leg.Center.X, 0.065f, leg.Center.Z + 0.04f);
        mesh.AddShape(sphere, shoe, RivalMaterials.Shoes, Color.White);
        return mesh.Build(name, blendShapes: false);
    }

    private static void Dot(SlotMesh mesh, Mesh sphere, Vector3 at, Vector3 radii, Color color) =>
        mesh.AddShape(sphere, Matrix4x4.CreateScale(radii * 2f) * Matrix4x4.CreateTranslation(at), RivalMaterials.Skin, color);

    private static float CentreY(Mesh source, int first) =>
        (source.Vertices[source.Indices[first]].Y + source.Vertices[source.Indices[first + 1]].Y + source.Vertices[source.Indices[first + 2]].Y) / 3f;

    /// <summary>Calls <paramref name="take"/> with the first index and the sub-mesh of every triangle on the pieces.</summary>
    private static void ForEachTriangle(Mesh source, List<Piece> pieces, Action<int, int> take)
    {
        for (var s = 0; s < source.SubMeshCount; s++)
        {
            var range = source.GetSubMesh(s);
            for (var t = range.IndexStart; t < range.IndexStart + range.IndexCount; t += 3)
            {
                foreach (var p in pieces)
                {
                    if (p.Holds(source.Indices[t]))
                    {
                        take(t, s);
                        break;
                    }
                }
            }
        }
    }

    /// <summary>The source's separate pieces sorted into the rig's parts: the body (with the head) and the two arms and legs.</summary>
    private sealed record Parts(List<Piece> Body, Piece ArmL, Piece ArmR, Piece LegL, Piece LegR)
    {
        public static Parts Of(Mesh source)
        {
            Piece? armL = null, armR = null, legL = null, legR = null;
            var body = new List<Piece>();
            foreach (var p in Piece.All(source))
            {
                if (p.SubMesh != 0 || MathF.Abs(p.Center.X) < 0.05f)
                {
                    body.Add(p);
                }
                else if (MathF.Abs(p.Center.X) > 0.25f)
                {
                    (p.Center.X < 0f ? ref armL : ref armR) = p;
                }
                else
                {
                    (p.Center.X < 0f ? ref legL : ref legR) = p;
                }
            }

            if (armL == null || armR == null || legL == null || legR == null)
            {
                throw new InvalidOperationException("The runner mesh no longer has two separate arms and legs.");
            }

            return new Parts(body, armL, armR, legL, legR);
        }
    }

    /// <summary>A connected piece of geometry (vertices joined by triangles) with its bounds.</summary>
    private sealed class Piece
    {
        private readonly int[] _roots;
        private Vector3 _sum;
        private int _count;

        private Piece(int root, int subMesh, int[] roots)
        {
            Root = root;
            SubMesh = subMesh;
            _roots = roots;
            Max = new Vector3(float.MinValue);
        }

        public int Root { get; }

        public int SubMesh { get; }

        public Vector3 Max { get; private set; }

        public Vector3 Center => _count == 0 ? Vector3.Zero : _sum / _count;

        public bool Holds(int vertex) => MeshShells.Find(_roots, vertex) == Root;

        public static List<Piece> All(Mesh mesh)
        {
            var roots = MeshShells.Roots(mesh);
            var idx = mesh.Indices;

            var byRoot = new Dictionary<int, Piece>();
            var pieces = new List<Piece>();
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var range = mesh.GetSubMesh(s);
                for (var t = range.IndexStart; t < range.IndexStart + range.IndexCount; t++)
                {
                    var root = MeshShells.Find(roots, idx[t]);
                    if (!byRoot.TryGetValue(root, out var piece))
                    {
                        piece = new Piece(root, s, roots);
                        byRoot.Add(root, piece);
                        pieces.Add(piece);
                    }
                }
            }

            var seen = new bool[mesh.VertexCount];
            foreach (var v in idx)
            {
                if (!seen[v])
                {
                    seen[v] = true;
                    var p = byRoot[MeshShells.Find(roots, v)];
                    p._sum += mesh.Vertices[v];
                    p._count++;
                    p.Max = Vector3.Max(p.Max, mesh.Vertices[v]);
                }
            }

            return pieces;
        }
    }
}
