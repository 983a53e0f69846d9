using System.Numerics;
using Relay.Platform.MathX;
using Relay.Platform.Particles;
using Relay.Platform.Rendering;

namespace Relay.Window.Demo;

/// <summary>
/// The demo scenes' own meshes and effects: plain shapes with a blend shape or two, so the drawer's
/// skinned and particle paths are seen without borrowing the game's models.
/// </summary>
internal static class DemoLooks
{
    private static readonly Color[] Party =
    {
        Color.FromHex("#FF3B5C"), Color.FromHex("#FFD23F"), Color.FromHex("#3BCEAC"), Color.FromHex("#3A86FF"),
    };

    /// <summary>A figure about 1.85 tall on the origin: sub-mesh 0 the body, 1 the head; shape 0 widens the lower body.</summary>
    public static Mesh Figure()
    {
        var b = new MeshBuilder();
        Meshes.AddCapsule(b, new Vector3(0f, 0.7f, 0f), new Vector3(0.3f, 0f, 0.25f), 1.4f, 16, 5);
        b.EndSubMesh();
        Meshes.AddEllipsoid(b, new Vector3(0f, 1.6f, 0f), new Vector3(0.25f), 16, 12);
        var mesh = b.Build("DemoFigure");
        var wide = new Vector3[mesh.VertexCount];
        for (var i = 0; i < wide.Length; i++)
        {
            var p = mesh.Vertices[i];
            wide[i] = p.Y < 1.2f ? new Vector3(p.X, 0f, p.Z) * (1.2f - p.Y) : Vector3.Zero;
        }

        mesh.AddBlendShape("Wide", wide);
        return mesh;
    }

    /// <summary>A round cushion 3 across and 2 tall on the origin; shape 0 makes it taller, shape 1 flatter and wider.</summary>
    public static Mesh Cushion()
    {
        var b = new MeshBuilder();
        Meshes.AddEllipsoid(b, new Vector3(0f, 1f, 0f), new Vector3(1.5f, 1f, 1.5f), 24, 16);
        var mesh = b.Build("DemoCushion");
        var tall = new Vector3[mesh.VertexCount];
        var flat = new Vector3[mesh.VertexCount];
        for (var i = 0; i < tall.Length; i++)
        {
            var p = mesh.Vertices[i];
            tall[i] = new Vector3(p.X * -0.1f, p.Y * 0.3f, p.Z * -0.1f);
            flat[i] = new Vector3(p.X * 0.3f, p.Y * -0.5f, p.Z * 0.3f);
        }

        mesh.AddBlendShape("Tall", tall);
        mesh.AddBlendShape("Flat", flat);
        return mesh;
    }

    /// <summary>Coloured squares thrown up in two bursts, drifting down.</summary>
    public static void Shower(ParticleEffect effect)
    {
        effect.Looping = false;
        effect.Duration = 3f;
        effect.MaxParticles = 300;
        effect.Bursts.Add(new ParticleBurst(0f, 120));
        effect.Bursts.Add(new ParticleBurst(0.35f, 60));
        effect.Shape = ParticleShape.Cone;
        effect.ConeAngle = 35f;
        effect.StartSpeed = new FloatRange(9f, 14f);
        effect.Lifetime = new FloatRange(2.5f, 3.5f);
        effect.StartSize = new FloatRange(0.12f, 0.2f);
        effect.AngularVelocity = new FloatRange(-360f, 360f);
        effect.StartPalette = (Color[])Party.Clone();
        effect.GravityScale = 0.35f;
        effect.Drag = 1.3f;
        effect.ColorOverLife = ParticleGradient.FadeOut(0.8f);
        effect.Space = ParticleSpace.World;
        effect.Look = ParticleLook.Square;
    }

    /// <summary>Thin white streaks rushing backwards through a box.</summary>
    public static void Streaks(ParticleEffect effect)
    {
        effect.Looping = true;
        effect.MaxParticles = 160;
        effect.RateOverTime = 45f;
        effect.Shape = ParticleShape.Box;
        effect.BoxSize = new Vector3(7f, 5f, 2f);
        effect.Direction = -Vector3.UnitZ;
        effect.StartSpeed = new FloatRange(18f, 28f);
        effect.Lifetime = new FloatRange(0.45f, 0.8f);
        effect.StartSize = new FloatRange(0.035f, 0.07f);
        effect.Look = ParticleLook.Dot;
    }

    /// <summary>A small glowing cloud of dots fading as they shrink.</summary>
    public static void Glow(ParticleEffect effect, Color color)
    {
        effect.Looping = true;
        effect.MaxParticles = 64;
        effect.RateOverTime = 70f;
        effect.Shape = ParticleShape.Sphere;
        effect.Radius = 0.08f;
        effect.StartSpeed = new FloatRange(0f, 0.4f);
        effect.Lifetime = new FloatRange(0.25f, 0.45f);
        effect.StartSize = new FloatRange(0.1f, 0.18f);
        effect.StartColorA = color;
        effect.StartColorB = Color.Lerp(color, Color.White, 0.5f);
        effect.SizeOverLife = ParticleCurve.Linear(1f, 0.1f);
        effect.ColorOverLife = ParticleGradient.FadeOut(0.3f);
        effect.Space = ParticleSpace.World;
        effect.Look = ParticleLook.Dot;
        effect.Additive = true;
    }
}
