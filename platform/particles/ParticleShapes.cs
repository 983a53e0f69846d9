/*
 * Draws a random start point and unit flight direction for one new particle, which
 * ParticleEffect.Spawn then scales by speed and moves to world space if needed. All randomness
 * comes from the caller's RandomSource, so changing the number or order of draws changes what a
 * seed replays.
 */
using System.Numerics;
using Relay.Platform.MathX;
using Relay.Platform.Random;

namespace Relay.Platform.Particles;

/// <summary>Birth places and flying directions of particles for each <see cref="ParticleShape"/>, in the effect's space.</summary>
internal static class ParticleShapes
{
    public static void Sample(ParticleEffect e, RandomSource r, out Vector3 position, out Vector3 direction)
    {
        // Normalizing a zero vector would give NaN, so a near-zero Direction falls back to up.
        var axis = e.Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(e.Direction) : Vector3.UnitY;
        switch (e.Shape)
        {
            case ParticleShape.Sphere:
                direction = RandomUnit(r);
                // Volume grows with the radius cubed, so the cube root keeps density even: a draw
                // of 0.125 lands at half the radius.
                position = direction * (e.Radius * MathF.Cbrt(r.Value));
                return;
            case ParticleShape.Box:
                position = new Vector3((r.Value - 0.5f) * e.BoxSize.X, (r.Value - 0.5f) * e.BoxSize.Y, (r.Value - 0.5f) * e.BoxSize.Z);
                direction = axis;
                return;
            default:
                Basis(axis, out var u, out var v);
                var spin = r.Value * MathF.Tau;
                // Disc area grows with the radius squared, hence the square root: 0.25 gives half
                // the radius.
                var reach = e.Radius * MathF.Sqrt(r.Value);
                position = ((u * MathF.Cos(spin)) + (v * MathF.Sin(spin))) * reach;

                // Uniform over the spherical cap of the cone's half-angle.
                var cosMax = MathF.Cos(Math.Clamp(e.ConeAngle, 0f, 180f) * Rotations.Deg2Rad);
                // At 60 degrees cosMax is 0.5, so a draw of 0.5 gives 0.75.
                var cos = 1f - (r.Value * (1f - cosMax));
                var sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
                var turn = r.Value * MathF.Tau;
                direction = (axis * cos) + (((u * MathF.Cos(turn)) + (v * MathF.Sin(turn))) * sin);
                return;
        }
    }

    private static Vector3 RandomUnit(RandomSource r)
    {
        // Equal slices of z cover equal sphere area, so directions don't bunch at the poles.
        var z = (r.Value * 2f) - 1f;
        var a = r.Value * MathF.Tau;
        var s = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    private static void Basis(Vector3 axis, out Vector3 u, out Vector3 v)
    {
        // The helper must not be parallel to the axis, or the cross product vanishes and
        // normalizing fails.
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        u = Vector3.Normalize(Vector3.Cross(helper, axis));
        v = Vector3.Cross(axis, u);
    }
}
