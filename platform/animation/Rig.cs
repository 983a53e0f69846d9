using System.Numerics;
using Relay.Platform.Core;

namespace Relay.Platform.Animation;

/// <summary>
/// The bone transforms an <see cref="Animator"/> poses, with their rest placements. Any bone may be
/// missing. Bones face the model's forward (+z) with y up; see <see cref="Bone"/> for where pivots sit.
/// </summary>
[Serializable]
public sealed class Rig
{
    public Transform? Body;
    public Transform? Hips;
    public Transform? Head;
    public Transform? Hair;
    public Transform? ArmL;
    public Transform? ArmR;
    public Transform? LegL;
    public Transform? LegR;

    // Taken by each copy from its own bones when first needed, so a copy (or a recycled one) never carries another's.
    [NotCopied]
    private Vector3[] _restPositions = Array.Empty<Vector3>();
    [NotCopied]
    private Quaternion[] _restRotations = Array.Empty<Quaternion>();
    [NotCopied]
    private Vector3[] _restScales = Array.Empty<Vector3>();

    /// <summary>True once the rest placements were taken.</summary>
    public bool HasRest => _restPositions.Length == (int)Bone.Count;

    /// <summary>A rig of the descendants of <paramref name="root"/> named like the bones ("Body", "Hips", "Head", "Hair", "ArmL", "ArmR", "LegL", "LegR").</summary>
    public static Rig Find(Transform root)
    {
        var rig = new Rig();
        for (var b = Bone.Body; b < Bone.Count; b++)
        {
            rig.Set(b, FindIn(root, b.ToString()));
        }

        return rig;
    }

    public Transform? Get(Bone bone) => bone switch
    {
        Bone.Body => Body,
        Bone.Hips => Hips,
        Bone.Head => Head,
        Bone.Hair => Hair,
        Bone.ArmL => ArmL,
        Bone.ArmR => ArmR,
        Bone.LegL => LegL,
        Bone.LegR => LegR,
        _ => null,
    };

    public void Set(Bone bone, Transform? transform)
    {
        switch (bone)
        {
            case Bone.Body: Body = transform; break;
            case Bone.Hips: Hips = transform; break;
            case Bone.Head: Head = transform; break;
            case Bone.Hair: Hair = transform; break;
            case Bone.ArmL: ArmL = transform; break;
            case Bone.ArmR: ArmR = transform; break;
            case Bone.LegL: LegL = transform; break;
            case Bone.LegR: LegR = transform; break;
        }

        _restPositions = Array.Empty<Vector3>();
    }

    /// <summary>Takes the bones' current local placements as their rest (the animator does this when first needed).</summary>
    public void CaptureRest()
    {
        var n = (int)Bone.Count;
        _restPositions = new Vector3[n];
        _restRotations = new Quaternion[n];
        _restScales = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var t = Get((Bone)i);
            _restPositions[i] = t?.LocalPosition ?? Vector3.Zero;
            _restRotations[i] = t?.LocalRotation ?? Quaternion.Identity;
            _restScales[i] = t?.LocalScale ?? Vector3.One;
        }
    }

    /// <summary>Puts a pose (one entry per bone) on the bones.</summary>
    public void Apply(BonePose[] pose)
    {
        if (!HasRest)
        {
            CaptureRest();
        }

        for (var i = 0; i < (int)Bone.Count && i < pose.Length; i++)
        {
            var t = Get((Bone)i);
            if (t == null)
            {
                continue;
            }

            ref readonly var p = ref pose[i];
            t.SetLocal(_restPositions[i] + p.Offset, _restRotations[i] * p.Rotation, _restScales[i] * p.Scale);
        }
    }

    private static Transform? FindIn(Transform t, string name)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.Object.Name == name)
            {
                return child;
            }

            var deeper = FindIn(child, name);
            if (deeper != null)
            {
                return deeper;
            }
        }

        return null;
    }
}
