using System.Numerics;

namespace Relay.Platform.Rendering;

/// <summary>
/// Shared unit primitives, made once per process: use these when a mesh is only placed and scaled, so the
/// drawer can batch every such renderer into one draw.
/// </summary>
public static class MeshLibrary
{
    private static readonly Lazy<Mesh> LazyCube = new(() => Meshes.Box(Vector3.One, "Cube"));
    private static readonly Lazy<Mesh> LazySphere = new(() => Meshes.Sphere(0.5f, 20, 12, "Sphere"));
    private static readonly Lazy<Mesh> LazySmallSphere = new(() => Meshes.Sphere(0.5f, 8, 6, "Small Sphere"));
    private static readonly Lazy<Mesh> LazyCapsule = new(() => Meshes.Capsule(0.5f, 2f, 16, 4, "Capsule"));
    private static readonly Lazy<Mesh> LazyCylinder = new(() => Meshes.Cylinder(0.5f, 1f, 20, "Cylinder"));
    private static readonly Lazy<Mesh> LazyCone = new(() => Meshes.Cone(0.5f, 1f, 20, "Cone"));
    private static readonly Lazy<Mesh> LazyPlane = new(() => Meshes.Plane(1f, 1f, 1, 1, "Plane"));
    private static readonly Lazy<Mesh> LazyRoundedCube = new(() => Meshes.RoundedBox(Vector3.One, 0.15f, 2, "RoundedCube"));
    private static readonly Lazy<Mesh> LazyTorus = new(() => Meshes.Torus(0.5f, 0.15f, 24, 12, "Torus"));
    private static readonly Lazy<Mesh> LazyQuad = new(() => Meshes.Quad(1f, "Quad"));
    private static readonly Lazy<Mesh> LazyDisc = new(() => Meshes.Disc(0.5f, 20, "Disc"));

    /// <summary>1 × 1 × 1 box.</summary>
    public static Mesh Cube => LazyCube.Value;

    /// <summary>Sphere of diameter 1.</summary>
    public static Mesh Sphere => LazySphere.Value;

    /// <summary>Sphere of diameter 1 with few faces, for things a few pixels across (a highlight, a spark).</summary>
    public static Mesh SmallSphere => LazySmallSphere.Value;

    /// <summary>Capsule of diameter 1 and height 2.</summary>
    public static Mesh Capsule => LazyCapsule.Value;

    /// <summary>Cylinder of diameter 1 and height 1.</summary>
    public static Mesh Cylinder => LazyCylinder.Value;

    /// <summary>Cone of base diameter 1 and height 1.</summary>
    public static Mesh Cone => LazyCone.Value;

    /// <summary>1 × 1 square in the xz plane facing up.</summary>
    public static Mesh Plane => LazyPlane.Value;

    /// <summary>1 × 1 × 1 box with edges rounded by 0.15.</summary>
    public static Mesh RoundedCube => LazyRoundedCube.Value;

    /// <summary>Ring of diameter 1 (to the tube's centre) lying flat.</summary>
    public static Mesh Torus => LazyTorus.Value;

    /// <summary>1 × 1 square facing −z (billboards).</summary>
    public static Mesh Quad => LazyQuad.Value;

    /// <summary>Disc of diameter 1 facing −z (billboards).</summary>
    public static Mesh Disc => LazyDisc.Value;
}
