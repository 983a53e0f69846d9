using System.Numerics;
using Relay.Platform.Random;

/// <summary>
/// Which lane a rival moves to when it dodges or goes for something. Works on a scratch buffer the
/// caller owns, so a decision allocates nothing.
/// </summary>
public static class LaneChoice
{
    /// <summary>How close two x values must be to count as the same lane.</summary>
    public const float SameLane = 0.1f;

    /// <summary>
    /// Dodge: any lane but the one the rival stands on. A rival between lanes stands on none, so all
    /// three stay candidates.
    /// </summary>
    public static float Avoid(List<Vector3> paths, float rivalX, float[] scratch, RandomSource random)
    {
        var count = Copy(paths, scratch);
        for (var i = 0; i < count; i++)
        {
            if (MathF.Abs(scratch[i] - rivalX) < SameLane)
            {
                count = RemoveAt(scratch, count, i);
                break;
            }
        }

        return Pick(scratch, count, random, rivalX);
    }

    /// <summary>
    /// Go for a target: one lane that is not the target's is dropped and the pick is made among the
    /// other two, so a target standing on a lane is reached half of the time.
    /// </summary>
    public static float Catch(List<Vector3> paths, float targetX, float rivalX, float[] scratch, RandomSource random)
    {
        var count = Copy(paths, scratch);
        for (var i = 0; i < count; i++)
        {
            if (MathF.Abs(scratch[i] - targetX) > SameLane)
            {
                count = RemoveAt(scratch, count, i);
                break;
            }
        }

        return Pick(scratch, count, random, rivalX);
    }

    private static int Copy(List<Vector3> paths, float[] scratch)
    {
        var count = Math.Min(paths.Count, scratch.Length);
        for (var i = 0; i < count; i++)
        {
            scratch[i] = paths[i].X;
        }

        return count;
    }

    private static int RemoveAt(float[] scratch, int count, int index)
    {
        for (var i = index; i < count - 1; i++)
        {
            scratch[i] = scratch[i + 1];
        }

        return count - 1;
    }

    private static float Pick(float[] scratch, int count, RandomSource random, float fallback) =>
        count > 0 ? scratch[random.Range(0, count)] : fallback;
}
