using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Rendering;

namespace QuorvelGames;

/// <summary>
/// How a balloon shows where to land, in one place: the green area is a solid disc with a white tick, the
/// red area around it a ring of red and white dashes, so the two read apart by shape as well as by colour,
/// over a balloon of any colour and under any palette. The colours are fixed (palettes do not touch them); <see cref="SetHighContrast"/> switches the scene's set to a stronger one.
/// </summary>
public static class LandingAreaLook
{
    /// <summary>The colours of the two areas and of their white marks.</summary>
    public readonly record struct Colours(Color Green, Color Red, Color Mark);

    public static readonly Colours Standard = new(Color.FromHex("#1FD86B"), Color.FromHex("#FF3148"), Color.White);

    /// <summary>A lighter green and a deeper red, farther apart in lightness, for players who want more contrast.</summary>
    public static readonly Colours HighContrast = new(Color.FromHex("#00E676"), Color.FromHex("#B71C1C"), Color.White);

    private const int Dashes = 14;

    /// <summary>The scene's landing materials, made on first use.</summary>
    public static Set For(Scene scene) => scene.Services.GetOrAdd<Set>();

    /// <summary>Recolours every balloon of the scene at once (the materials are shared).</summary>
    public static void SetHighContrast(Scene scene, bool on) => For(scene).Apply(on ? HighContrast : Standard);

    /// <summary>
    /// Lays the marks over the balloon under <paramref name="parent"/>: the green disc centred on
    /// <paramref name="centre"/> (the top of the balloon), <paramref name="greenSize"/> across and deep;
    /// <paramref name="drop"/> gives how far the balloon's surface lies below the centre's height at an
    /// offset (x, z) from it, so the dashes sit on the curve.
    /// </summary>
    internal static void Build(Scene scene, Transform parent, Vector3 centre, Vector2 greenSize, Func<float, float, float> drop)
    {
        var set = For(scene);
        var root = Parts.Node(scene, parent, "Landing Marks", centre);
        Parts.Mesh(scene, root.Transform, "Green Disc", MeshLibrary.Cylinder, set.Green, Vector3.Zero, new Vector3(greenSize.X, 0.04f, greenSize.Y));

        // A tick in the middle: a short and a long stroke.
        var tick = Parts.Node(scene, root.Transform, "Tick", new Vector3(0f, 0.04f, 0f)).Transform;
        var stroke = new Vector3(0.14f, 0.04f, 1f);
        Parts.Mesh(scene, tick, "Tick Short", MeshLibrary.Cube, set.Mark, new Vector3(-0.22f, 0f, -0.05f), stroke * new Vector3(1f, 1f, 0.45f), new Vector3(0f, -45f, 0f));
        Parts.Mesh(scene, tick, "Tick Long", MeshLibrary.Cube, set.Mark, new Vector3(0.14f, 0f, 0.12f), stroke * new Vector3(1f, 1f, 0.9f), new Vector3(0f, 35f, 0f));

        // The red area around it: dashes alternating red and white on an ellipse just outside the disc.
        var rx = (greenSize.X * 0.5f) + 0.35f;
        var rz = (greenSize.Y * 0.5f) + 0.35f;
        for (var i = 0; i < Dashes; i++)
        {
            var a = i * MathF.Tau / Dashes;
            var x = rx * MathF.Cos(a);
            var z = rz * MathF.Sin(a);
            var at = new Vector3(x, 0.03f - drop(x, z), z);

            // Along the ellipse: the tangent's direction in the ground plane.
            var tangent = new Vector2(-rx * MathF.Sin(a), rz * MathF.Cos(a));
            var yaw = MathF.Atan2(tangent.X, tangent.Y) * 180f / MathF.PI;
            var length = MathF.Tau * MathF.Sqrt(((rx * rx) + (rz * rz)) * 0.5f) / Dashes;
            Parts.Mesh(scene, root.Transform, "Red Dash", MeshLibrary.Cube, i % 2 == 0 ? set.Red : set.Mark, at, new Vector3(0.34f, 0.05f, length), new Vector3(0f, yaw, 0f));
        }
    }

    /// <summary>The shared materials of one scene's landing marks.</summary>
    public sealed class Set
    {
        public readonly Material Green = new("Landing Green", Color.White) { Unlit = true };
        public readonly Material Red = new("Landing Red", Color.White) { Unlit = true };
        public readonly Material Mark = new("Landing Mark", Color.White) { Unlit = true };

        public Set() => Apply(Standard);

        public Colours Current { get; private set; }

        public void Apply(Colours colours)
        {
            Current = colours;
            Green.Color = colours.Green;
            Red.Color = colours.Red;
            Mark.Color = colours.Mark;
        }
    }
}
