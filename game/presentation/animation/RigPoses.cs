/*
 * Computes the runner's pose for each animator state from the phase alone, as offsets, scales and
 * turns written into the caller's bone array. AnimatorStates pairs each function with a length and
 * a loop flag, so the phase runs from 0 to 1 over that length. Looping poses use whole numbers of
 * sine cycles, which makes phase 1 match phase 0; a fractional multiplier would make the loop
 * jump. One-shot poses either return to rest (Roll, Hit, Squash) or hold their last shape (Jump,
 * Fail). A function writes only the bones it names and leaves the others as they came in.
 */
using System.Numerics;

using Relay.Platform.Animation;

namespace QuorvelGames;

/// <summary>
/// Pose functions of the runner states. Angles are Euler degrees in each bone's rest axes: about x a
/// positive turn tips a bone's top forward (so a hanging arm or leg swings back and a negative turn
/// brings it forward); about z a positive turn moves a hanging limb towards +x (out for the right
/// side, in for the left). Offsets are in units of the parent's space.
/// </summary>
internal static class RigPoses
{
    private const float Tau = MathF.Tau;

    public static void Idle(float seconds, float phase, BonePose[] pose)
    {
        // Zero at phase 0 and 1, peaking at 0.25, where the body is up 0.012 and stretched to 1.01
        // and the arms are at 7 degrees.
        var breath = MathF.Sin(phase * Tau);
        pose[(int)Bone.Body].Offset = new Vector3(0f, 0.012f * breath, 0f);
        pose[(int)Bone.Body].Scale = new Vector3(1f, 1f + (0.01f * breath), 1f);
        pose[(int)Bone.Head].Turn(2f * breath, 0f, 0f);
        pose[(int)Bone.ArmL].Turn(0f, 0f, 5f + (2f * breath));
        pose[(int)Bone.ArmR].Turn(0f, 0f, -5f - (2f * breath));
        // Runs 0.6 radians ahead of the breath, so hair and head do not move in lockstep.
        pose[(int)Bone.Hair].Turn(3f * MathF.Sin((phase * Tau) + 0.6f), 0f, 0f);
    }

    public static void Run(float seconds, float phase, BonePose[] pose)
    {
        var swing = MathF.Sin(phase * Tau);
        // The absolute value gives two bounces per cycle, one per stride: the body is highest at
        // phases 0.25 and 0.75, when the legs are furthest apart, and lowest as they pass.
        var bounce = MathF.Abs(MathF.Sin(phase * Tau));
        pose[(int)Bone.Body].Turn(10f, 6f * swing, 0f);
        pose[(int)Bone.Body].Offset = new Vector3(0f, 0.05f * bounce, 0f);
        // Opposite in sign to the body's twist, so hips and shoulders counter-rotate.
        pose[(int)Bone.Hips].Turn(0f, -8f * swing, 0f);
        pose[(int)Bone.Head].Turn(-6f, -4f * swing, 0f);
        pose[(int)Bone.Hair].Turn(-12f + (6f * MathF.Sin(phase * 2f * Tau)), 0f, 0f);
        // At phase 0.25 the left leg is 40 degrees forward and the right 40 back, while the left
        // arm is back and the right forward. Keep these signs opposed, or arm and leg of one side
        // swing together.
        pose[(int)Bone.LegL].Turn(-40f * swing, 0f, 0f);
        pose[(int)Bone.LegR].Turn(40f * swing, 0f, 0f);
        pose[(int)Bone.ArmL].Turn(35f * swing, 0f, 10f);
        pose[(int)Bone.ArmR].Turn(-35f * swing, 0f, -10f);
    }

    public static void Sit(float seconds, float phase, BonePose[] pose)
    {
        var breath = MathF.Sin(phase * Tau);
        pose[(int)Bone.Body].Offset = new Vector3(0f, -0.35f, 0f);
        // Lowered by the same amount as the body; change both together to keep torso and hips
        // aligned.
        pose[(int)Bone.Hips].Offset = new Vector3(0f, -0.35f, 0f);
        pose[(int)Bone.Body].Turn(-4f + breath, 0f, 0f);
        // Just short of a right angle forward, so the legs stick out almost level.
        pose[(int)Bone.LegL].Turn(-88f, 0f, 4f);
        pose[(int)Bone.LegR].Turn(-88f, 0f, -4f);
        pose[(int)Bone.ArmL].Turn(-35f, 0f, 8f);
        pose[(int)Bone.ArmR].Turn(-35f, 0f, -8f);
        pose[(int)Bone.Head].Turn(3f * breath, 0f, 0f);
    }

    public static void Jump(float seconds, float phase, BonePose[] pose)
    {
        // A short crouch, then stretched up with the arms thrown high and the legs tucked.
        var crouch = phase < 0.2f ? MathF.Sin(phase / 0.2f * MathF.PI) : 0f;
        // Starts at phase 0.1, when the crouch is deepest, and is complete at 0.5, so the two
        // overlap without a pause. It then stays at 1, and the stretched pose holds until the
        // state is left.
        var lift = Smooth(Math.Clamp((phase - 0.1f) / 0.4f, 0f, 1f));
        pose[(int)Bone.Body].Offset = new Vector3(0f, -0.15f * crouch, 0f);
        // Width and height change in opposite directions: 1.1 by 0.85 at the bottom of the crouch,
        // 0.96 by 1.08 when fully stretched.
        pose[(int)Bone.Body].Scale = new Vector3(1f + (0.1f * crouch) - (0.04f * lift), 1f - (0.15f * crouch) + (0.08f * lift), 1f);
        pose[(int)Bone.Body].Turn(15f * crouch, 0f, 0f);
        pose[(int)Bone.ArmL].Turn(-150f * lift, 0f, 15f * lift);
        pose[(int)Bone.ArmR].Turn(-150f * lift, 0f, -15f * lift);
        pose[(int)Bone.LegL].Turn((-50f * lift) - (20f * crouch), 0f, 0f);
        pose[(int)Bone.LegR].Turn((-25f * lift) - (20f * crouch), 0f, 0f);
        pose[(int)Bone.Head].Turn(-10f * lift, 0f, 0f);
        pose[(int)Bone.Hair].Turn(-20f * lift, 0f, 0f);
    }

    public static void Fly(float seconds, float phase, BonePose[] pose)
    {
        var flap = MathF.Sin(phase * Tau);
        pose[(int)Bone.Body].Turn(25f, 0f, 4f * flap);
        // Tips the head back against the body's forward lean of 25 degrees, so the runner looks
        // ahead, not down.
        pose[(int)Bone.Head].Turn(-22f, 0f, 0f);
        pose[(int)Bone.Hair].Turn(-30f + (8f * MathF.Sin(phase * 3f * Tau)), 0f, 0f);
        // The arms are held out to the sides and beat together, between 66 and 90 degrees from
        // hanging.
        pose[(int)Bone.ArmL].Turn(0f, 0f, -78f + (12f * flap));
        pose[(int)Bone.ArmR].Turn(0f, 0f, 78f - (12f * flap));
        pose[(int)Bone.LegL].Turn(22f + (10f * flap), 0f, 6f);
        pose[(int)Bone.LegR].Turn(22f - (10f * flap), 0f, -6f);
    }

    public static void Roll(float seconds, float phase, BonePose[] pose)
    {
        // One forward somersault, tucked, then unfolding.
        var turn = Smooth(phase) * 360f;
        // Zero at both ends and 1 at phase 0.5, when the body is upside down at 180 degrees. The
        // full 360 at the end matches the rest orientation, so the roll finishes upright and
        // unfolded.
        var tuck = MathF.Sin(phase * MathF.PI);
        pose[(int)Bone.Body].Turn(turn, 0f, 0f);
        pose[(int)Bone.Body].Offset = new Vector3(0f, -0.25f * tuck, 0f);
        pose[(int)Bone.Head].Turn(30f * tuck, 0f, 0f);
        pose[(int)Bone.ArmL].Turn(-70f * tuck, 0f, 10f * tuck);
        pose[(int)Bone.ArmR].Turn(-70f * tuck, 0f, -10f * tuck);
        pose[(int)Bone.LegL].Turn(-80f * tuck, 0f, 0f);
        pose[(int)Bone.LegR].Turn(-80f * tuck, 0f, 0f);
    }

    public static void Hit(float seconds, float phase, BonePose[] pose)
    {
        // Knocked back at once, recovering over the rest of the state.
        var k = phase < 0.15f ? phase / 0.15f : 1f - Smooth((phase - 0.15f) / 0.85f);
        // k reaches 1 at phase 0.15 and both of its branches agree there, so the motion has no
        // jump. It eases back to 0 at phase 1; halfway through the recovery, at 0.575, it is 0.5
        // and the body leans back 11 degrees.
        pose[(int)Bone.Body].Turn(-22f * k, 0f, 6f * k);
        pose[(int)Bone.Body].Offset = new Vector3(0f, -0.05f * k, -0.12f * k);
        pose[(int)Bone.Head].Turn(-18f * k, 0f, 0f);
        pose[(int)Bone.ArmL].Turn(-30f * k, 0f, -65f * k);
        pose[(int)Bone.ArmR].Turn(-30f * k, 0f, 65f * k);
        pose[(int)Bone.LegL].Turn(-15f * k, 0f, 0f);
        pose[(int)Bone.Hair].Turn(25f * k, 0f, 0f);
    }

    public static void Fail(float seconds, float phase, BonePose[] pose)
    {
        // Falls on the back and stays down.
        var e = Smooth(phase);
        // Ends 80 degrees back with e at 1. Nothing brings it back to 0, so the runner lies there
        // until another state takes over.
        pose[(int)Bone.Body].Turn(-80f * e, 0f, 0f);
        pose[(int)Bone.Body].Offset = new Vector3(0f, -0.5f * e, -0.2f * e);
        pose[(int)Bone.Hips].Offset = new Vector3(0f, -0.45f * e, 0f);
        pose[(int)Bone.Head].Turn(-20f * e, 0f, 0f);
        pose[(int)Bone.ArmL].Turn(0f, 0f, -100f * e);
        pose[(int)Bone.ArmR].Turn(0f, 0f, 100f * e);
        pose[(int)Bone.LegL].Turn(-35f * e, 0f, 8f * e);
        pose[(int)Bone.LegR].Turn(-20f * e, 0f, -8f * e);
    }

    public static void Dance(float seconds, float phase, BonePose[] pose)
    {
        var a = phase * Tau;
        var sway = MathF.Sin(a);
        // Twice the rate of the sway, so the body bobs and the arms pump several times per
        // side-to-side swing.
        var wave = MathF.Sin(2f * a);
        pose[(int)Bone.Hips].Offset = new Vector3(0.08f * sway, 0f, 0f);
        pose[(int)Bone.Hips].Turn(0f, 0f, 10f * sway);
        pose[(int)Bone.Body].Turn(0f, 15f * sway, -6f * sway);
        pose[(int)Bone.Body].Offset = new Vector3(0.06f * sway, 0.05f * MathF.Abs(wave), 0f);
        pose[(int)Bone.ArmL].Turn(-150f + (20f * wave), 0f, -20f);
        pose[(int)Bone.ArmR].Turn(-150f - (20f * wave), 0f, 20f);
        // The cosine puts head and hair a quarter cycle ahead of the sway. They are therefore
        // already tilted at phase 0, though the loop still closes.
        pose[(int)Bone.Head].Turn(0f, 0f, 10f * MathF.Cos(a));
        pose[(int)Bone.Hair].Turn(0f, 0f, -15f * MathF.Cos(a));
        // Each leg moves only in its own half of the cycle: the left comes forward while the sway
        // is positive, the right while it is negative, since both products are then below zero.
        pose[(int)Bone.LegL].Turn(-10f * MathF.Max(0f, sway), 0f, 0f);
        pose[(int)Bone.LegR].Turn(10f * MathF.Min(0f, sway), 0f, 0f);
    }

    public static void Cry(float seconds, float phase, BonePose[] pose)
    {
        // Head down, hands to the face, shoulders shaking with sobs.
        var sob = MathF.Sin(phase * 8f * Tau);
        // The sob runs eight times per cycle, about six a second at the state's 1.4 seconds, so
        // its amplitudes below are kept small to read as trembling.
        pose[(int)Bone.Body].Turn(12f, 0f, 0f);
        pose[(int)Bone.Body].Offset = new Vector3(0f, 0.015f * sob, 0f);
        pose[(int)Bone.Head].Turn(25f, 5f * MathF.Sin(phase * 2f * Tau), 0f);
        pose[(int)Bone.ArmL].Turn(-125f + (4f * sob), 0f, 28f);
        pose[(int)Bone.ArmR].Turn(-125f - (4f * sob), 0f, -28f);
        pose[(int)Bone.Hair].Turn(10f, 0f, 0f);
    }

    /// <summary>The landing squash: flattened and widened at once, springing back to shape.</summary>
    public static void Squash(float seconds, float phase, BonePose[] pose)
    {
        // Rises to about 0.8 near phase 0.38, where the body is some 28 percent flatter and 20
        // percent wider. The clamp brings the sine back to about zero from phase 0.83 on, so the
        // last sixth is at rest; without it the sine would go negative and stretch the body.
        var a = MathF.Sin(MathF.Min(phase * 1.2f, 1f) * MathF.PI) * (1f - (0.5f * phase));
        pose[(int)Bone.Body].Scale = new Vector3(1f + (0.25f * a), 1f - (0.35f * a), 1f + (0.25f * a));
        pose[(int)Bone.Body].Offset = new Vector3(0f, -0.1f * a, 0f);
        pose[(int)Bone.Hips].Scale = new Vector3(1f + (0.2f * a), 1f - (0.2f * a), 1f + (0.2f * a));
        pose[(int)Bone.ArmL].Turn(0f, 0f, -35f * a);
        pose[(int)Bone.ArmR].Turn(0f, 0f, 35f * a);
        pose[(int)Bone.LegL].Turn(-20f * a, 0f, 10f * a);
        pose[(int)Bone.LegR].Turn(-20f * a, 0f, -10f * a);
    }

    /// <summary>
    /// Eases in and out with no speed at either end: 0.25 gives about 0.16 and 0.5 gives 0.5.
    /// Clamping holds input outside 0 to 1 at the end values, where the cubic would otherwise turn
    /// back.
    /// </summary>
    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
