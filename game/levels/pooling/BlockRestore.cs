using Relay.Platform.Core;
using Relay.Platform.Physics;
using Relay.Platform.Rendering;

namespace QuorvelGames;

/// <summary>
/// Puts a switched-off copy of a track block back as its template has it: the switches of every part
/// and component, placements, the looks a race or a build changes (materials, meshes, blend-shape
/// weights) and soft balloons at rest. Everything else in a block is set once by the copy and never
/// changed. Nothing is allocated unless a material list was replaced.
/// </summary>
public static class BlockRestore
{
    /// <summary>
    /// False when the copy's parts no longer match the template's, so it cannot be put back (it is then
    /// only partly restored, and is not to be used again). One walk: a long level returns thousands of parts.
    /// </summary>
    public static bool Restore(SceneObject copy, SceneObject template)
    {
        var ct = copy.Transform;
        var tt = template.Transform;
        if (copy.Name != template.Name || ct.ChildCount != tt.ChildCount || copy.ComponentCount != template.ComponentCount)
        {
            return false;
        }

        for (var i = 0; i < copy.ComponentCount; i++)
        {
            if (copy.GetComponentAt(i).GetType() != template.GetComponentAt(i).GetType())
            {
                return false;
            }
        }

        Apply(copy, template);
        for (var i = 0; i < ct.ChildCount; i++)
        {
            if (!Restore(ct.GetChild(i).Object, tt.GetChild(i).Object))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The object's own switch, placement and components; its children are restored by the caller.</summary>
    private static void Apply(SceneObject copy, SceneObject template)
    {
        copy.SetActive(template.ActiveSelf);
        var ct = copy.Transform;
        var tt = template.Transform;
        // Only what moved is set: setting a rotation normalises it, which may change an unmoved one.
        if (ct.LocalPosition != tt.LocalPosition)
        {
            ct.LocalPosition = tt.LocalPosition;
        }

        if (ct.LocalRotation != tt.LocalRotation)
        {
            ct.LocalRotation = tt.LocalRotation;
        }

        if (ct.LocalScale != tt.LocalScale)
        {
            ct.LocalScale = tt.LocalScale;
        }

        for (var i = 0; i < copy.ComponentCount; i++)
        {
            var from = template.GetComponentAt(i);
            var to = copy.GetComponentAt(i);
            to.Enabled = from.Enabled;
            switch (to)
            {
                case SkinnedMeshRenderer skinned:
                    RestoreSkin(skinned, (SkinnedMeshRenderer)from);
                    break;
                case Renderer renderer:
                    RestoreMaterials(renderer, (Renderer)from);
                    break;
                case SoftSphere balloon:
                    balloon.ResetShape();
                    break;
            }
        }
    }

    private static void RestoreSkin(SkinnedMeshRenderer to, SkinnedMeshRenderer from)
    {
        RestoreMaterials(to, from);
        if (!ReferenceEquals(to.SharedMesh, from.SharedMesh))
        {
            to.SharedMesh = from.SharedMesh;
        }

        for (var s = 0; s < to.BlendShapeCount; s++)
        {
            to.SetBlendShapeWeight(s, from.GetBlendShapeWeight(s));
        }
    }

    private static void RestoreMaterials(Renderer to, Renderer from)
    {
        var have = to.SharedMaterials;
        var want = from.SharedMaterials;
        if (have.Length == want.Length)
        {
            var same = true;
            for (var i = 0; i < have.Length && same; i++)
            {
                same = ReferenceEquals(have[i], want[i]);
            }

            if (same)
            {
                return;
            }
        }

        to.SharedMaterials = want;
    }
}
