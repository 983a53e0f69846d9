/*
 * Assembles a character model as a tree of bone objects and hangs the cut body pieces and the
 * fixed trim on them. Build works down from the waist: chest and hips are separate bones under the
 * root, head and arms hang from the chest, legs from the hips. Bone turns model-space pivots into
 * local offsets, Piece draws the parts that swell and gathers their renderers in one list, and
 * Renderer draws the rigid parts. The animator, its exits and the blend-shape setter go on the
 * root last, since they need the finished bones and the full list.
 */
using System.Numerics;
using QuorvelGames;
using Relay.Platform.Animation;
using Relay.Platform.Core;
using Relay.Platform.Rendering;

/// <summary>
/// Builds one character model of a runner: the cut body on a procedural rig (body, hips, head, hair,
/// arms, legs) for the animator, with face, hands, shoes and hair, and its blend-shape setter.
/// </summary>
public static class RunnerModelBuilder
{
    /// <summary>
    /// A model named <paramref name="name"/> under <paramref name="parent"/>, feet on the parent's origin.
    /// The regular model carries the hair styles (returned in <paramref name="hairStyles"/>); the
    /// genderless one, whose shapes run the other way, wears a cap instead.
    /// </summary>
    public static CharacterComponents Build(Scene scene, Transform parent, string name, RunnerOutfit outfit, bool genderless, out SceneObject[] hairStyles)
    {
        var root = scene.Create(name, parent);
        var skinned = new List<SkinnedMeshRenderer>();

        var body = Bone(scene, root.Transform, "Body", RunnerBodyParts.Pivot(RunnerPart.Chest));
        Piece(body, RunnerPart.Chest, outfit.Top, genderless, skinned);
        // The hips hang from the root, not from the chest bone, so a lean of the upper body leaves
        // hips and legs where they are.
        var hips = Bone(scene, root.Transform, "Hips", RunnerBodyParts.Pivot(RunnerPart.Hips));
        var hipsRenderer = Piece(hips, RunnerPart.Hips, outfit.Shorts, genderless, skinned);

        var head = Bone(scene, body, "Head", RunnerBodyParts.Pivot(RunnerPart.Head));
        // The head goes through the plain renderer and stays out of the skinned list, so the
        // setter's weight never reaches it.
        Renderer(scene, head, "HeadMesh", RunnerBodyParts.Get(RunnerPart.Head, genderless), outfit.Skin, Vector3.Zero);
        Renderer(scene, head, "Face", RunnerTrimMeshes.Face, outfit.Plain, Vector3.Zero);
        var hair = Bone(scene, head, "Hair", RunnerTrimMeshes.HairPivot);
        if (genderless)
        {
            Renderer(scene, hair, "Cap", RunnerTrimMeshes.Cap, outfit.Cap, Vector3.Zero);
            hairStyles = Array.Empty<SceneObject>();
        }
        else
        {
            hairStyles = new SceneObject[RunnerTrimMeshes.HairStyleNames.Length];
            for (var i = 0; i < hairStyles.Length; i++)
            {
                // Kept in the order of the style names, so an index into the returned array is
                // also the style's index. Each style is left switched on here.
                hairStyles[i] = Renderer(scene, hair, RunnerTrimMeshes.HairStyleNames[i], RunnerTrimMeshes.HairStyle(i), outfit.Hair, Vector3.Zero).Object;
            }
        }

        Limb(scene, body, "ArmL", RunnerPart.ArmL, RunnerPart.HandL, outfit.Top, outfit.Skin, genderless, skinned);
        Limb(scene, body, "ArmR", RunnerPart.ArmR, RunnerPart.HandR, outfit.Top, outfit.Skin, genderless, skinned);
        var legL = Bone(scene, hips, "LegL", RunnerBodyParts.Pivot(RunnerPart.LegL));
        Piece(legL, RunnerPart.LegL, outfit.Skin, genderless, skinned);
        // The leg's pivot is at height 0.66, so the shoe's origin lands at 0.66 - 0.61 = 0.05
        // above the ground.
        Renderer(scene, legL, "ShoeL", RunnerTrimMeshes.Shoe, outfit.Shoes, new Vector3(0f, -0.61f, 0.04f));
        var legR = Bone(scene, hips, "LegR", RunnerBodyParts.Pivot(RunnerPart.LegR));
        Piece(legR, RunnerPart.LegR, outfit.Skin, genderless, skinned);
        Renderer(scene, legR, "ShoeR", RunnerTrimMeshes.Shoe, outfit.Shoes, new Vector3(0f, -0.61f, 0.04f));

        var animator = root.AddComponent<Animator>();
        animator.Rig = Rig.Find(root.Transform);
        animator.States = AnimatorStates.Set;
        var exits = root.AddComponent<RunnerAnimatorExits>();
        exits.animator = animator;

        BlendShapeValueSetter setter = genderless ? root.AddComponent<GenderlessBlendShapeSetter>() : root.AddComponent<BlendShapeValueSetter>();
        setter.bodyMesh = hipsRenderer;
        // The setter gets the hips as its body mesh, so they are taken out of the list; the chest,
        // arms, hands and legs remain as the seven linked meshes.
        skinned.Remove(hipsRenderer);
        setter.linkedMeshes = skinned.ToArray();
        return new CharacterComponents { animator = animator, blendShapeSetter = setter, modelTransform = root.Transform };
    }

    private static void Limb(Scene scene, Transform body, string name, RunnerPart arm, RunnerPart hand, Material sleeve, Material skin, bool genderless, List<SkinnedMeshRenderer> skinned)
    {
        var bone = Bone(scene, body, name, RunnerBodyParts.Pivot(arm));
        Piece(bone, arm, sleeve, genderless, skinned);
        var handObject = scene.Create(name + "Hand", bone);
        // Hand meshes are centred on their own pivot, so the object sits at the difference: 0.84 -
        // 1.28 = -0.44, straight below the shoulder.
        handObject.Transform.LocalPosition = RunnerBodyParts.Pivot(hand) - RunnerBodyParts.Pivot(arm);
        Piece(handObject.Transform, hand, skin, genderless, skinned);
    }

    /// <summary>A bone at a model-space pivot, placed relative to its parent bone's pivot.</summary>
    private static Transform Bone(Scene scene, Transform parent, string name, Vector3 pivot)
    {
        // The head, for example, sits at 1.34 - 0.98 = 0.36 above the chest bone.
        return scene.CreateAt(name, parent, pivot - ModelSpacePivot(parent));
    }

    /// <summary>
    /// Looks the pivot up by object name, so renaming a bone here without its case shifts its
    /// children by the whole pivot. The model's root matches no case and counts as the origin.
    /// </summary>
    private static Vector3 ModelSpacePivot(Transform t) => t.Object.Name switch
    {
        "Body" => RunnerBodyParts.Pivot(RunnerPart.Chest),
        "Hips" => RunnerBodyParts.Pivot(RunnerPart.Hips),
        "Head" => RunnerBodyParts.Pivot(RunnerPart.Head),
        "ArmL" => RunnerBodyParts.Pivot(RunnerPart.ArmL),
        "ArmR" => RunnerBodyParts.Pivot(RunnerPart.ArmR),
        "LegL" => RunnerBodyParts.Pivot(RunnerPart.LegL),
        "LegR" => RunnerBodyParts.Pivot(RunnerPart.LegR),
        _ => Vector3.Zero,
    };

    /// <summary>A swelling piece of the body drawn on the bone's own object.</summary>
    private static SkinnedMeshRenderer Piece(Transform bone, RunnerPart part, Material material, bool genderless, List<SkinnedMeshRenderer> skinned)
    {
        var renderer = bone.Object.AddComponent<SkinnedMeshRenderer>();
        // The mesh is shared by every runner in the process, so changing it here would change them
        // all.
        renderer.SharedMesh = RunnerBodyParts.Get(part, genderless);
        renderer.SharedMaterial = material;
        skinned.Add(renderer);
        return renderer;
    }

    private static MeshRenderer Renderer(Scene scene, Transform parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var obj = scene.CreateAt(name, parent, at).Object;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }
}
