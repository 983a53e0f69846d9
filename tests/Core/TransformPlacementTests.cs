/*
 * Runs one scenario for each way of changing a transform. A child under a turned and unevenly
 * scaled holder is moved and read several times, then changed as the test's name argument says,
 * then checked, moved and checked again. AssertPlaced compares the world matrix and rotation with
 * values computed from the local ones and the parent.
 */
using System.Numerics;
using Relay.Platform.Core;

namespace Relay.Tests.Core;

/// <summary>
/// A transform keeps the scale-and-turn part of its local matrix between moves; every way of changing its
/// turn or scale must reach the world matrix, which is checked against the matrix built from scratch.
/// </summary>
public class TransformPlacementTests
{
    /// <summary>
    /// Each name needs its case in the switch of the test, which has no default: a name without one
    /// would run through with nothing changed.
    /// </summary>
    public static TheoryData<string> Changes() => new()
    {
        "LocalRotation", "LocalScale", "SetLocal", "Rotation", "EulerAngles", "LocalEulerAngles", "LookAt", "SetParentKeepingWorld", "RecycledFromTemplate", "ParentTurned", "ToTheTopAndBack",
    };

    private static void AssertPlaced(Transform t)
    {
        // The comparison has no tolerance, so Expected must multiply in the same order as the
        // transform does; even a rounding difference would fail.
        Assert.Equal(Expected(t), t.WorldMatrix);
        // A top-level transform gives its local rotation untouched, while under a parent the
        // product is normalized, so the two cases must be kept apart for an exact match.
        var turn = t.Parent == null ? t.LocalRotation : Quaternion.Normalize(t.Parent.Rotation * t.LocalRotation);
        Assert.Equal(turn, t.Rotation);
    }

    private static Matrix4x4 Expected(Transform t)
    {
        // System.Numerics treats vectors as rows, so the leftmost matrix acts first: scale, turn,
        // move, and then the parent's matrix on the right.
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? local : local * t.Parent.WorldMatrix;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Turning_or_scaling_after_moves_reaches_the_world_matrix(string change)
    {
        var scene = new Scene(3);
        scene.Begin();
        var holder = scene.Create("holder").Transform;
        // Uneven scale together with a turn makes the order of multiplication matter, so a wrong
        // order shows in the result.
        holder.LocalScale = new Vector3(2f, 1f, 0.5f);
        holder.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0f, 0.2f);
        var other = scene.Create("other").Transform;
        other.LocalScale = new Vector3(0.3f, 3f, 1.5f);
        other.LocalRotation = Quaternion.CreateFromYawPitchRoll(-1f, 0.5f, 0f);
        // Copied from other so that the recycling case has a source of the same shape to restore
        // from.
        var t = scene.Instantiate(other.Object, holder).Transform;
        // Differs from other's scale, so recycling has a scale to bring back.
        t.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);

        // A few moves, each read, so the kept part is in use when the change comes.
        for (var i = 0; i < 3; i++)
        {
            t.LocalPosition = new Vector3(i, 2f * i, -i);
            AssertPlaced(t);
        }

        switch (change)
        {
            case "LocalRotation": t.LocalRotation = Quaternion.CreateFromYawPitchRoll(1f, 0.2f, 0.3f); break;
            case "LocalScale": t.LocalScale = new Vector3(0.5f, 2f, 3f); break;
            case "SetLocal": t.SetLocal(new Vector3(1f, 1f, 1f), Quaternion.CreateFromYawPitchRoll(0f, 1f, 0f), new Vector3(4f)); break;
            case "Rotation": t.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0f); break;
            case "EulerAngles": t.EulerAngles = new Vector3(10f, 20f, 30f); break;
            case "LocalEulerAngles": t.LocalEulerAngles = new Vector3(-15f, 45f, 5f); break;
            case "LookAt": t.LookAt(new Vector3(5f, -2f, 9f)); break;
            case "SetParentKeepingWorld": t.SetParent(other, keepWorld: true); break;
            // The child itself is not touched; its world matrix must still follow the parent's
            // turn.
            case "ParentTurned": holder.LocalRotation = Quaternion.CreateFromYawPitchRoll(-0.3f, 0.1f, 0f); break;
            case "ToTheTopAndBack":
                // Without keepWorld the local values stay and only the parent changes, so the
                // world matrix differs at the top and has to return afterwards.
                t.SetParent(null, keepWorld: false);
                AssertPlaced(t);
                t.SetParent(holder, keepWorld: false);
                break;
            case "RecycledFromTemplate":
                // Recycle refuses a live copy, so it is switched off first.
                t.Object.SetActive(false);
                Assert.True(scene.Recycle(t.Object, other.Object));
                break;
        }

        AssertPlaced(t);
        // Only the position changes now, so the kept part is used again and must be the one made
        // after the change, not the older one.
        t.LocalPosition += new Vector3(0.25f, 0f, 0f);
        AssertPlaced(t);
    }
}
