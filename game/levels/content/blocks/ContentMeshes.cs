using System.Numerics;
using Relay.Platform.Rendering;

namespace QuorvelGames;

/// <summary>
/// The building blocks' meshes, made once per process. Two-material meshes keep their parts in two
/// sub-meshes: sub-mesh 0 takes a renderer's first material, sub-mesh 1 its second.
/// </summary>
internal static class ContentMeshes
{
    /// <summary>Width of a lane's runway.</summary>
    public const float LaneWidth = 4.4f;

    /// <summary>Reach of a sweeper's arm from its post: it leaves the lane's edges free.</summary>
    public const float Sweep = 0.9f;

    // Tiles are most of what a frame draws: one rounding step reads as soft edges from the camera's height.
    private static readonly Lazy<Mesh> LazyTile = new(BuildTile);

    private static readonly Lazy<Mesh> LazyWedge = new(() => Wedge(LaneWidth, StationLayout.RampTop, StationLayout.SlopeEnd - StationLayout.SlopeStart));

    private static readonly Lazy<Mesh> LazyCone = new(() => Compose(
        "Cone",
        new[] { (Meshes.Frustum(0.42f, 0.07f, 1.05f, 20), At(0f, 0.62f, 0f)) },
        new[]
        {
            (Meshes.Frustum(0.36f, 0.3f, 0.16f, 20), At(0f, 0.5f, 0f)),
            (Meshes.Frustum(0.24f, 0.19f, 0.14f, 20), At(0f, 0.82f, 0f)),
            (Meshes.RoundedBox(new Vector3(0.95f, 0.1f, 0.95f), 0.04f, 2), At(0f, 0.05f, 0f)),
        }));

    private static readonly Lazy<Mesh> LazyBarrier = new(() => Compose(
        "Barrier",
        new[]
        {
            (Meshes.RoundedBox(new Vector3(1.7f, 0.28f, 0.16f), 0.08f, 2), At(0f, 0.95f, 0f)),
            (Meshes.RoundedBox(new Vector3(1.7f, 0.2f, 0.14f), 0.07f, 2), At(0f, 0.5f, 0f)),
        },
        new[]
        {
            (Meshes.Cylinder(0.08f, 1.2f, 12), At(-0.75f, 0.6f, 0f)),
            (Meshes.Cylinder(0.08f, 1.2f, 12), At(0.75f, 0.6f, 0f)),
            (Meshes.RoundedBox(new Vector3(0.4f, 0.08f, 0.4f), 0.03f, 2), At(-0.75f, 0.04f, 0f)),
            (Meshes.RoundedBox(new Vector3(0.4f, 0.08f, 0.4f), 0.03f, 2), At(0.75f, 0.04f, 0f)),
        }));

    private static readonly Lazy<Mesh> LazySweeper = new(() => Compose(
        "Sweeper",
        new[]
        {
            (Meshes.Cylinder(0.2f, 1.1f, 16), At(0f, 0.55f, 0f)),
            (Meshes.Sphere(0.24f, 16, 10), At(0f, 1.1f, 0f)),
        },
        new[] { (Meshes.RoundedBox(new Vector3(Sweep * 2f, 0.24f, 0.24f), 0.11f, 2), At(0f, 0.75f, 0f)) }));

    private static readonly Lazy<Mesh> LazyChecker = new(() => Chequered(LaneWidth + 0.4f, 0.9f, 8, 2));

    /// <summary>Pixels across a tile's radius at or under which its plain far copy is drawn.</summary>
    public const float TileFarPixels = 40f;

    public static Mesh Tile => LazyTile.Value;

    /// <summary>The ramp of a balloon station: rising from its base to <see cref="StationLayout.RampTop"/>.</summary>
    public static Mesh RampWedge => LazyWedge.Value;

    public static Mesh Cone => LazyCone.Value;

    public static Mesh Barrier => LazyBarrier.Value;

    public static Mesh Sweeper => LazySweeper.Value;

    /// <summary>A chequered banner in the xy plane, facing −z: dark squares in sub-mesh 0, light in 1.</summary>
    public static Mesh Checker => LazyChecker.Value;

    public static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    public static Matrix4x4 Scaled(float sx, float sy, float sz, float x, float y, float z) =>
        Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>
    /// The ground tile: a rounded slab on a narrower rounded base, with two side stripes and a centre dash.
    /// Its rims are thin against its length, so its far copy (plain boxes, the stripes as their tops, whose
    /// sides are under a pixel by then) takes over while the tile is still twice the usual size on screen.
    /// </summary>
    private static Mesh BuildTile()
    {
        var top = Meshes.RoundedBox(new Vector3(LaneWidth, 0.5f, 4.92f), 0.16f, 1);
        var topAt = At(0f, -0.25f, 2.5f);
        var baseSize = new Vector3(LaneWidth - 0.3f, 0.6f, 4.7f);
        var baseAt = At(0f, -0.75f, 2.5f);
        var b = new MeshBuilder();
        b.Append(top, topAt);
        b.EndSubMesh();
        foreach (var (width, height, length, x) in TileStripes)
        {
            b.Append(MeshLibrary.Cube, Scaled(width, height, length, x, 0f, 2.5f));
        }

        b.Append(Meshes.RoundedBox(baseSize, 0.2f, 1), baseAt);
        var tile = b.Build("Track Tile");

        var far = new MeshBuilder();
        Meshes.AddBox(far, topAt.Translation, new Vector3(LaneWidth, 0.5f, 4.92f));
        far.EndSubMesh();
        foreach (var (width, height, length, x) in TileStripes)
        {
            var (y, w, z0, z1) = (height * 0.5f, width * 0.5f, 2.5f - (length * 0.5f), 2.5f + (length * 0.5f));
            far.FlatPolygon([new Vector3(x - w, y, z0), new Vector3(x + w, y, z0), new Vector3(x + w, y, z1), new Vector3(x - w, y, z1)], Vector3.UnitY);
        }

        Meshes.AddBox(far, baseAt.Translation, baseSize);
        tile.FarDetail = far.Build("Track Tile");
        tile.FarDetailPixels = TileFarPixels;
        return tile;
    }

    /// <summary>The tile's stripes along its middle: width, height (half of it above the top), length and where across.</summary>
    private static readonly (float Width, float Height, float Length, float X)[] TileStripes = [(0.22f, 0.05f, 4.92f, -1.95f), (0.22f, 0.05f, 4.92f, 1.95f), (0.16f, 0.04f, 1.6f, 0f)];

    /// <summary>The parts in two sub-meshes, with a far copy made of the parts' own far copies.</summary>
    private static Mesh Compose(string name, (Mesh Mesh, Matrix4x4 At)[] first, (Mesh Mesh, Matrix4x4 At)[] second) =>
        MeshBuilder.WithFarCopy(b =>
        {
            foreach (var (mesh, at) in first)
            {
                b.Append(mesh, at);
            }

            b.EndSubMesh();
            foreach (var (mesh, at) in second)
            {
                b.Append(mesh, at);
            }

            return b.Build(name);
        });

    /// <summary>A wedge from z = 0 (height 0) to z = <paramref name="length"/> (height <paramref name="height"/>): slope in sub-mesh 0, the rest in 1.</summary>
    private static Mesh Wedge(float width, float height, float length)
    {
        var b = new MeshBuilder();
        var w = width * 0.5f;
        var a = new Vector3(-w, 0f, 0f);
        var bb = new Vector3(w, 0f, 0f);
        var c = new Vector3(w, height, length);
        var d = new Vector3(-w, height, length);
        var e = new Vector3(-w, 0f, length);
        var f = new Vector3(w, 0f, length);
        b.FlatPolygon([a, bb, c, d], Vector3.Normalize(new Vector3(0f, length, -height)));
        b.EndSubMesh();
        b.FlatPolygon([e, f, c, d], Vector3.UnitZ);
        b.FlatPolygon([a, bb, f, e], -Vector3.UnitY);
        b.FlatPolygon([a, e, d], -Vector3.UnitX);
        b.FlatPolygon([bb, f, c], Vector3.UnitX);
        return b.Build("Ramp Wedge");
    }

    private static Mesh Chequered(float width, float height, int columns, int rows)
    {
        var b = new MeshBuilder();
        var cw = width / columns;
        var ch = height / rows;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var r = 0; r < rows; r++)
            {
                for (var col = 0; col < columns; col++)
                {
                    if ((r + col) % 2 != pass)
                    {
                        continue;
                    }

                    var x0 = (-width * 0.5f) + (col * cw);
                    var y0 = (-height * 0.5f) + (r * ch);
                    b.FlatPolygon([new Vector3(x0, y0, 0f), new Vector3(x0 + cw, y0, 0f), new Vector3(x0 + cw, y0 + ch, 0f), new Vector3(x0, y0 + ch, 0f)], -Vector3.UnitZ);
                }
            }

            b.EndSubMesh();
        }

        return b.Build("Checker");
    }
}
