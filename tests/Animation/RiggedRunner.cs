/*
 * Builds a small bone hierarchy under one root, gives the root an animator and starts the scene,
 * so a test can step time with Run and compare poses taken with Snapshot. The constructor's order
 * matters: the bones exist before the rig is looked up from the root, and the animator has its rig
 * and states before the scene begins.
 */
using System.Numerics;
using QuorvelGames;
using Relay.Platform.Animation;
using Relay.Platform.Core;

namespace Relay.Tests.Animation;

/// <summary>A running scene with a small runner model (body, hips, head, hair, arms, legs) and its animator.</summary>
internal sealed class RiggedRunner
{
    public const float Frame = 1f / 60f;

    public RiggedRunner()
    {
        Scene = new Scene(5);
        var root = Scene.Create("runner");
        var body = Bone("Body", root.Transform, new Vector3(0, 1, 0));
        Bone("Hips", root.Transform, new Vector3(0, 0.9f, 0));
        var head = Bone("Head", body, new Vector3(0, 0.6f, 0));
        Bone("Hair", head, new Vector3(0, 0.2f, 0));
        Bone("ArmL", body, new Vector3(-0.3f, 0.5f, 0));
        Bone("ArmR", body, new Vector3(0.3f, 0.5f, 0));
        Bone("LegL", root.Transform, new Vector3(-0.15f, 0.9f, 0));
        Bone("LegR", root.Transform, new Vector3(0.15f, 0.9f, 0));
        Animator = root.AddComponent<Animator>();
        Animator.Rig = Rig.Find(root.Transform);
        Animator.States = AnimatorStates.Set;
        Scene.Begin();
    }

    public Scene Scene { get; }

    public Animator Animator { get; }

    public Rig Rig => Animator.Rig!;

    public void Run(float seconds)
    {
        // Taking off 0.001 keeps float rounding from adding a frame: 0.5 s is about 30 frames,
        // less 0.001, rounded up to 30.
        var frames = (int)MathF.Ceiling((seconds / Frame) - 1e-3f);
        for (var i = 0; i < frames; i++)
        {
            Scene.RunFrame(Frame);
        }
    }

    /// <summary>Every bone's local placement, to compare poses.</summary>
    public (Vector3 Position, Quaternion Rotation, Vector3 Scale)[] Snapshot()
    {
        var shot = new (Vector3, Quaternion, Vector3)[(int)Platform.Animation.Bone.Count];
        // The index is the bone's enum value, so two snapshots compare entry by entry.
        for (var b = 0; b < shot.Length; b++)
        {
            var t = Rig.Get((Platform.Animation.Bone)b)!;
            shot[b] = (t.LocalPosition, t.LocalRotation, t.LocalScale);
        }

        return shot;
    }

    /// <summary>
    /// The position is relative to the parent: Head at 0.6 under Body at 1 stands 1.6 above the
    /// root.
    /// </summary>
    private Transform Bone(string name, Transform parent, Vector3 at)
    {
        var t = Scene.Create(name, parent).Transform;
        t.LocalPosition = at;
        return t;
    }
}
