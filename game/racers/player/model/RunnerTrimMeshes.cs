using System.Numerics;
using Relay.Platform.MathX;
using Relay.Platform.Rendering;

/// <summary>
/// The small pieces around the runner's body: hair styles, face details, hands, shoes, the crown, the
/// landing marker and the dropped jelly. Built from the generated primitives once per process; each
/// is placed relative to the bone (or object) that carries it.
/// </summary>
public static class RunnerTrimMeshes
{
    /// <summary>Top of the head, where the hair bone turns.</summary>
    public static readonly Vector3 HairPivot = new(0f, 1.84f, 0f);

    /// <summary>Names of the hair styles, in the order of <see cref="HairStyle"/>.</summary>
    public static readonly string[] HairStyleNames = { "Bob", "Ponytail", "Buns", "Tufts" };

    private static readonly Color Blush = Color.FromHex("#FF8FB1");
    private static readonly Color Mouth = Color.FromHex("#7A2E3A");
    private static readonly Color Gold = Color.FromHex("#FFD23F");
    private static readonly Color Gem = Color.FromHex("#FF3B5C");

    private static readonly Lazy<Mesh[]> LazyHair = new(() =>
    {
        var styles = new Mesh[HairStyleNames.Length];
        for (var i = 0; i < styles.Length; i++)
        {
            styles[i] = BuildHair(i);
        }

        return styles;
    });

    private static readonly Lazy<Mesh> LazyCap = new(BuildCap);
    private static readonly Lazy<Mesh> LazyFace = new(BuildFace);
    private static readonly Lazy<Mesh> LazyHand = new(() => Blobs("RunnerHand", (Vector3.Zero, new Vector3(0.075f, 0.08f, 0.075f), Color.White)));
    private static readonly Lazy<Mesh> LazyShoe = new(() => Blobs("RunnerShoe", (Vector3.Zero, new Vector3(0.11f, 0.075f, 0.16f), Color.White)));
    private static readonly Lazy<Mesh> LazyCrown = new(BuildCrown);
    private static readonly Lazy<Mesh> LazyMarker = new(BuildMarker);
    private static readonly Lazy<Mesh> LazyJelly = new(BuildJelly);

    public static Mesh HairStyle(int index) => LazyHair.Value[index];

    /// <summary>A short crop with a peaked cap, for the second character.</summary>
    public static Mesh Cap => LazyCap.Value;

    /// <summary>Blushing cheeks and a small smile, placed on the head bone.</summary>
    public static Mesh Face => LazyFace.Value;

    public static Mesh Hand => LazyHand.Value;

    public static Mesh Shoe => LazyShoe.Value;

    /// <summary>A gold crown standing on the origin.</summary>
    public static Mesh Crown => LazyCrown.Value;

    /// <summary>A flat ring around a dot, lying in the xz plane just above the origin: where the runner will land.</summary>
    public static Mesh Marker => LazyMarker.Value;

    /// <summary>A small wobbly jelly sitting on the origin.</summary>
    public static Mesh Jelly => LazyJelly.Value;

    private static Mesh BuildHair(int style)
    {
        var b = new MeshBuilder();
        var c = Color.White;

        // Every style starts from a rounded cap over the top and back of the head, clear of the eyes.
        Blob(b, new Vector3(0f, 1.68f, -0.06f), new Vector3(0.275f, 0.205f, 0.265f), c);
        switch (style)
        {
            case 0:
                Blob(b, new Vector3(-0.2f, 1.53f, -0.07f), new Vector3(0.09f, 0.17f, 0.16f), c);
                Blob(b, new Vector3(0.2f, 1.53f, -0.07f), new Vector3(0.09f, 0.17f, 0.16f), c);
                Blob(b, new Vector3(0f, 1.52f, -0.2f), new Vector3(0.21f, 0.17f, 0.1f), c);
                break;
            case 1:
                Blob(b, new Vector3(0f, 1.7f, -0.3f), new Vector3(0.07f, 0.07f, 0.07f), c);
                Blob(b, new Vector3(0f, 1.5f, -0.37f), new Vector3(0.09f, 0.21f, 0.09f), c, Matrix4x4.CreateRotationX(0.35f));
                break;
            case 2:
                Blob(b, new Vector3(-0.19f, 1.86f, -0.04f), new Vector3(0.11f, 0.1f, 0.11f), c);
                Blob(b, new Vector3(0.19f, 1.86f, -0.04f), new Vector3(0.11f, 0.1f, 0.11f), c);
                break;
            default:
                for (var i = 0; i < 4; i++)
                {
                    var lean = -0.45f + (0.3f * i);
                    Blob(b, new Vector3(0.2f * lean, 1.88f, 0.06f - (0.08f * i)), new Vector3(0.05f, 0.13f, 0.05f), c, Matrix4x4.CreateRotationZ(-lean));
                }

                break;
        }

        return Move(b.Build("RunnerHair" + HairStyleNames[style]), -HairPivot);
    }

    private static Mesh BuildCap()
    {
        var b = new MeshBuilder();
        Blob(b, new Vector3(0f, 1.7f, -0.03f), new Vector3(0.27f, 0.19f, 0.27f), Color.White);
        b.Append(MeshLibrary.Cylinder, Matrix4x4.CreateScale(0.36f, 0.025f, 0.24f) * Matrix4x4.CreateTranslation(0f, 1.73f, 0.24f));
        return Move(b.Build("RunnerCap"), -HairPivot);
    }

    private static Mesh BuildFace()
    {
        // Relative to the head bone at the neck.
        var neck = new Vector3(0f, 1.34f, 0f);
        return Move(
            Blobs(
                "RunnerFace",
                (new Vector3(-0.15f, 1.53f, 0.19f), new Vector3(0.05f, 0.03f, 0.03f), Blush),
                (new Vector3(0.15f, 1.53f, 0.19f), new Vector3(0.05f, 0.03f, 0.03f), Blush),
                (new Vector3(0f, 1.475f, 0.215f), new Vector3(0.045f, 0.018f, 0.02f), Mouth)),
            -neck);
    }

    private static Mesh BuildCrown()
    {
        var b = new MeshBuilder { CurrentColor = Gold };
        b.Append(MeshLibrary.Cylinder, Matrix4x4.CreateScale(0.36f, 0.1f, 0.36f) * Matrix4x4.CreateTranslation(0f, 0.05f, 0f));
        for (var i = 0; i < 5; i++)
        {
            var a = MathF.Tau * i / 5f;
            var at = new Vector3(MathF.Cos(a) * 0.155f, 0.16f, MathF.Sin(a) * 0.155f);
            b.Append(MeshLibrary.Cone, Matrix4x4.CreateScale(0.09f, 0.14f, 0.09f) * Matrix4x4.CreateTranslation(at));
            b.CurrentColor = Gem;
            b.Append(MeshLibrary.Sphere, Matrix4x4.CreateScale(0.045f) * Matrix4x4.CreateTranslation(new Vector3(MathF.Cos(a) * 0.185f, 0.05f, MathF.Sin(a) * 0.185f)));
            b.CurrentColor = Gold;
        }

        return b.Build("RunnerCrown");
    }

    private static Mesh BuildMarker()
    {
        // Lifted a little off its origin, so a balloon skin swelling over the hit point does not swallow it.
        var lift = Matrix4x4.CreateTranslation(0f, 0.1f, 0f);
        var b = new MeshBuilder();
        b.Append(MeshLibrary.Torus, Matrix4x4.CreateScale(1.1f, 0.6f, 1.1f) * lift);
        b.Append(MeshLibrary.Cylinder, Matrix4x4.CreateScale(0.35f, 0.02f, 0.35f) * lift);
        return b.Build("LandingMarker");
    }

    private static Mesh BuildJelly()
    {
        var b = new MeshBuilder();
        Blob(b, new Vector3(0f, 0.14f, 0f), new Vector3(0.19f, 0.14f, 0.19f), Color.White);
        Blob(b, new Vector3(0f, 0.3f, 0f), new Vector3(0.1f, 0.07f, 0.1f), Color.White);
        return b.Build("DroppedJelly");
    }

    private static Mesh Blobs(string name, params (Vector3 Center, Vector3 Radii, Color Color)[] blobs)
    {
        var b = new MeshBuilder();
        foreach (var (center, radii, color) in blobs)
        {
            Blob(b, center, radii, color);
        }

        return b.Build(name);
    }

    private static void Blob(MeshBuilder b, Vector3 center, Vector3 radii, Color color, Matrix4x4? turn = null)
    {
        b.CurrentColor = color;
        b.Append(MeshLibrary.Sphere, Matrix4x4.CreateScale(radii * 2f) * (turn ?? Matrix4x4.Identity) * Matrix4x4.CreateTranslation(center));
        b.CurrentColor = Color.White;
    }

    private static Mesh Move(Mesh mesh, Vector3 by)
    {
        var b = new MeshBuilder();
        b.Append(mesh, Matrix4x4.CreateTranslation(by));
        return b.Build(mesh.Name);
    }
}
