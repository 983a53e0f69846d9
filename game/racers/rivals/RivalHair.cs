using System.Numerics;
using Relay.Platform.Rendering;

/// <summary>
/// Hair models for rivals, one of which each rival shows. Built once, in the space of the hair bone
/// (origin at the middle of the head, facing +z), drawn with the hair slot of a rival material set.
/// </summary>
public static class RivalHair
{
    /// <summary>Middle of the head above the feet; the hair bone sits here.</summary>
    public const float HeadCentreHeight = 1.58f;

    private static readonly Lazy<Mesh[]> LazyStyles = new(BuildAll);

    /// <summary>Names of the styles, in the order of <see cref="Styles"/>.</summary>
    public static readonly string[] Names = { "Hair Bob", "Hair Bun", "Hair Ponytail", "Hair Pigtails" };

    public static Mesh[] Styles => LazyStyles.Value;

    private static Mesh[] BuildAll() => new[] { MeshBuilder.WithFarCopy(Bob), MeshBuilder.WithFarCopy(Bun), MeshBuilder.WithFarCopy(Ponytail), MeshBuilder.WithFarCopy(Pigtails) };

    private static Mesh Bob(MeshBuilder b)
    {
        Cap(b);
        // Full sides and back down to the chin line, the face left open.
        Blob(b, new Vector3(-0.19f, -0.02f, -0.06f), new Vector3(0.11f, 0.2f, 0.17f));
        Blob(b, new Vector3(0.19f, -0.02f, -0.06f), new Vector3(0.11f, 0.2f, 0.17f));
        Blob(b, new Vector3(0f, -0.02f, -0.14f), new Vector3(0.24f, 0.22f, 0.13f));
        return Finish(b, "Hair Bob");
    }

    private static Mesh Bun(MeshBuilder b)
    {
        Cap(b);
        Blob(b, new Vector3(0f, 0.3f, -0.08f), new Vector3(0.13f, 0.12f, 0.13f));
        return Finish(b, "Hair Bun");
    }

    private static Mesh Ponytail(MeshBuilder b)
    {
        Cap(b);
        Blob(b, new Vector3(0f, 0.12f, -0.25f), new Vector3(0.07f, 0.07f, 0.07f));
        var tail = Matrix4x4.CreateScale(0.09f, 0.3f, 0.09f) * Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateTranslation(0f, -0.1f, -0.33f);
        b.Append(MeshLibrary.Sphere, tail);
        return Finish(b, "Hair Ponytail");
    }

    private static Mesh Pigtails(MeshBuilder b)
    {
        Cap(b);
        Blob(b, new Vector3(-0.27f, 0.02f, -0.05f), new Vector3(0.1f, 0.16f, 0.1f));
        Blob(b, new Vector3(0.27f, 0.02f, -0.05f), new Vector3(0.1f, 0.16f, 0.1f));
        return Finish(b, "Hair Pigtails");
    }

    /// <summary>The dome over the top and back of the head, kept above the eyes.</summary>
    private static void Cap(MeshBuilder b) => Blob(b, new Vector3(0f, 0.14f, -0.03f), new Vector3(0.27f, 0.17f, 0.265f));

    /// <summary>A unit sphere stretched to <paramref name="radii"/> at <paramref name="at"/>.</summary>
    private static void Blob(MeshBuilder b, Vector3 at, Vector3 radii) =>
        b.Append(MeshLibrary.Sphere, Matrix4x4.CreateScale(radii * 2f) * Matrix4x4.CreateTranslation(at));

    private static Mesh Finish(MeshBuilder b, string name) => RunnerFigure.InSlot(b.Build(name), RivalMaterials.Hair, name);
}
