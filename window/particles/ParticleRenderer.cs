using System.Numerics;
using Raylib_cs;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Particles;
using Relay.Platform.Rendering;
using Color = Relay.Platform.MathX.Color;

namespace Relay.Window;

/// <summary>
/// Draws the live particle effects a camera sees as camera-facing sprites after the solid geometry: soft
/// dots, turned squares (confetti) and streaks along the velocity, unlit and fogged, alpha-blended or
/// additive. All particles of one look and blend go out in one instanced draw.
/// </summary>
internal sealed class ParticleRenderer : IDisposable
{
    private readonly GpuMesh[] _meshes;
    private readonly int[] _room = new int[6];

    public ParticleRenderer()
    {
        var dot = SoftDisc();
        var square = Meshes.Quad(1f, "ParticleSquare");

        // Per look (dot, square, streak) and blend (alpha, additive): a copy of its own, so each is one batch.
        _meshes = new GpuMesh[6];
        for (var blend = 0; blend < 2; blend++)
        {
            _meshes[(0 * 2) + blend] = GpuMesh.Create(dot, dynamic: false);
            _meshes[(1 * 2) + blend] = GpuMesh.Create(square, dynamic: false);
            _meshes[(2 * 2) + blend] = GpuMesh.Create(square, dynamic: false);
        }
    }

    /// <summary>Particles drawn in the last pass.</summary>
    public int DrawnParticles { get; private set; }

    /// <summary>Room for every particle the scene's effects may hold at once, switched-off ones too (a pool's copies), made before the first drawn frame.</summary>
    public void ReserveFor(Scene scene)
    {
        Array.Clear(_room);
        foreach (var effect in scene.FindAll<ParticleEffect>(includeInactive: true))
        {
            _room[BatchOf(effect)] += effect.MaxParticles;
        }

        Reserve();
    }

    private static int BatchOf(ParticleEffect effect) => ((int)effect.Look * 2) + (effect.Additive ? 1 : 0);

    private void Reserve()
    {
        for (var i = 0; i < _meshes.Length; i++)
        {
            _meshes[i].Batches[0].Reserve(_room[i]);
        }
    }

    /// <summary>Collects and draws with the lit shader <paramref name="shader"/>, already set up for this camera (particles use its unlit path).</summary>
    public void Render(Scene scene, Camera camera, uint shader, ref int drawCalls)
    {
        DrawnParticles = 0;

        // Live effects register themselves; no walk over the scene.
        var world = ParticleWorld.Of(scene);
        if (world.Count == 0)
        {
            return;
        }

        // Room for as many particles as the live effects may hold, not only as many as they show now: a
        // burst's peak then grows nothing.
        Array.Clear(_room);
        for (var e = 0; e < world.Count; e++)
        {
            var effect = world.Get(e);
            _room[BatchOf(effect)] += effect.MaxParticles;
        }

        Reserve();

        var rotation = camera.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        for (var e = 0; e < world.Count; e++)
        {
            var effect = world.Get(e);
            if (!effect.IsActiveAndEnabled || effect.ParticleCount == 0 || !camera.DrawsLayer(effect.Object.Layer))
            {
                continue;
            }

            var batch = _meshes[BatchOf(effect)].Batches[0];

            // Particles that move with their effect are drawn with it, blended between physics steps like its host.
            var drawOffset = effect.Space == ParticleSpace.World ? Vector3.Zero : effect.Transform.DrawOffset;
            var particles = effect.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.Color.A <= 0f || p.Size <= 0f)
                {
                    continue;
                }

                var position = effect.GetWorldPosition(p) + drawOffset;
                Matrix4x4 m;
                if (effect.Look == ParticleLook.Streak)
                {
                    var velocity = effect.GetWorldVelocity(p);
                    var along = velocity - (Vector3.Dot(velocity, forward) * forward);
                    var length = along.Length() * effect.StreakLength;
                    if (length < 1e-4f)
                    {
                        continue;
                    }

                    var axis = along / along.Length();
                    var side = Vector3.Cross(axis, forward);
                    var centre = position - (velocity * (effect.StreakLength * 0.5f));
                    m = Rows(side * (p.Size * 0.25f), axis * MathF.Max(length, p.Size * 0.25f), forward, centre);
                }
                else
                {
                    var turn = p.Rotation * Rotations.Deg2Rad;
                    var (sin, cos) = MathF.SinCos(turn);
                    var r = ((right * cos) + (up * sin)) * p.Size;
                    var u = ((up * cos) - (right * sin)) * p.Size;
                    m = Rows(r, u, forward, position);
                }

                batch.Add(m, p.Color, Color.Black, unlit: true, depth: 0f);
                DrawnParticles++;
            }
        }

        if (DrawnParticles == 0)
        {
            return;
        }

        // Sprites are tested against the scene's depth but do not hide each other.
        Rlgl.DisableDepthMask();
        for (var i = 0; i < _meshes.Length; i++)
        {
            var batch = _meshes[i].Batches[0];
            if (batch.Count == 0)
            {
                continue;
            }

            // Changing the blend mode flushes the library's batch, which unbinds our program.
            var additive = (i & 1) == 1;
            Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.EnableShader(shader);
            batch.Draw();
            drawCalls++;
        }

        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes)
        {
            mesh.Dispose();
        }
    }

    private static Matrix4x4 Rows(Vector3 x, Vector3 y, Vector3 z, Vector3 t) => new(
        x.X, x.Y, x.Z, 0f,
        y.X, y.Y, y.Z, 0f,
        z.X, z.Y, z.Z, 0f,
        t.X, t.Y, t.Z, 1f);

    /// <summary>A unit-wide disc facing −z whose rim fades out, so dots look soft.</summary>
    private static Relay.Platform.Rendering.Mesh SoftDisc()
    {
        const int segments = 16;
        var b = new MeshBuilder();
        var centre = b.Vertex(Vector3.Zero, -Vector3.UnitZ);
        for (var ring = 0; ring < 2; ring++)
        {
            b.CurrentColor = ring == 0 ? Color.White : Color.White.WithAlpha(0f);
            var radius = ring == 0 ? 0.32f : 0.5f;
            for (var s = 0; s < segments; s++)
            {
                var a = MathF.Tau * s / segments;
                b.Vertex(new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f), -Vector3.UnitZ);
            }
        }

        for (var s = 0; s < segments; s++)
        {
            var next = (s + 1) % segments;
            b.Triangle(centre, centre + 1 + s, centre + 1 + next);
            b.Quad(centre + 1 + s, centre + 1 + segments + s, centre + 1 + segments + next, centre + 1 + next);
        }

        return b.Build("ParticleDot");
    }
}
