using System.Numerics;
using QuorvelGames;
using Relay.Platform.Animation;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Particles;
using Relay.Platform.Physics;
using Relay.Platform.Rendering;

/// <summary>
/// Builds rival runners: the two main rivals of the scene and the waiting rivals inside balloon
/// stations. A rival is a rounded toy figure on a rig (body with growing hips, swinging arms and legs,
/// one of several hair styles), with a rotation-locked body, a capsule collider and a splash for its
/// balloon landing.
/// </summary>
public static class RivalRunnerBuilder
{
    /// <summary>Seconds before a rival first looks ahead.</summary>
    public const float FirstLookAhead = 0.5f;

    /// <summary>
    /// A rival object named <paramref name="name"/> under <paramref name="parent"/>. A main rival starts
    /// idle; any other is a waiting rival: seated, its body held in place and its controller switched off
    /// until its station hands over to it.
    /// </summary>
    public static AiController Build(Scene scene, Transform? parent, string name, bool isMainAI)
    {
        // Built switched off so every field is in place when the components are created.
        var root = scene.Create(name, parent, active: false);

        var body = root.AddComponent<Rigidbody>();
        body.Constraints = isMainAI ? Freeze.Rotation : Freeze.All;

        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.32f;
        capsule.Height = 1.75f;
        capsule.Center = new Vector3(0f, 0.875f, 0f);

        var model = BuildFigure(scene, root.Transform, out var renderers, out var hairStyles);
        var animator = root.AddComponent<Animator>();
        animator.Rig = Rig.Find(model);
        animator.States = AnimatorStates.Set;

        var splash = scene.Create("Balloon Splash", root.Transform);
        splash.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        var effect = splash.AddComponent<ParticleEffect>();
        ParticlePresets.Splash(effect, Color.FromHex("#FFFFFF"));
        effect.PlayOnCreation = false;

        var ai = new AiController
        {
            switchCoolDown = FirstLookAhead,
            isActive = false,
            isMainAI = isMainAI,
            particle = effect,
            hairStyles = hairStyles,
            Enabled = isMainAI,
        };
        root.Attach(ai);

        var look = root.AddComponent<RivalLook>();
        look.renderers = renderers;
        var exits = root.AddComponent<RunnerAnimatorExits>();
        exits.animator = animator;

        root.SetActive(true);
        return ai;
    }

    /// <summary>The figure's bones and parts under a "Model" node (feet at the rival's origin, facing +z).</summary>
    private static Transform BuildFigure(Scene scene, Transform root, out Renderer[] renderers, out SceneObject[] hairStyles)
    {
        var figure = RunnerFigure.Shared;
        var parts = new List<Renderer>();
        var model = scene.Create("Model", root).Transform;

        var hips = scene.CreateAt("Hips", model, new Vector3(0f, figure.HipJoint.Y, 0f));
        var bodyBone = scene.CreateAt("Body", model, figure.Waist);

        var bodySkin = bodyBone.Object.AddComponent<SkinnedMeshRenderer>();
        bodySkin.SharedMesh = figure.Body;
        parts.Add(bodySkin);

        parts.Add(Part(scene, "ArmL", bodyBone, figure.ShoulderL - figure.Waist, figure.ArmL));
        parts.Add(Part(scene, "ArmR", bodyBone, figure.ShoulderR - figure.Waist, figure.ArmR));
        parts.Add(Part(scene, "LegL", hips, figure.LegPivotL - figure.HipJoint, figure.LegL));
        parts.Add(Part(scene, "LegR", hips, figure.LegPivotR - figure.HipJoint, figure.LegR));

        var hair = scene.CreateAt("Hair", bodyBone, new Vector3(0f, RivalHair.HeadCentreHeight - figure.Waist.Y, 0f));
        var styles = RivalHair.Styles;
        hairStyles = new SceneObject[styles.Length];
        for (var i = 0; i < styles.Length; i++)
        {
            var style = scene.Create(RivalHair.Names[i], hair);
            var r = style.AddComponent<MeshRenderer>();
            r.Mesh = styles[i];
            parts.Add(r);
            hairStyles[i] = style;
        }

        renderers = parts.ToArray();
        var set = RivalMaterials.Left;
        foreach (var r in renderers)
        {
            r.SharedMaterials = set;
        }

        return model;
    }

    private static MeshRenderer Part(Scene scene, string name, Transform parent, Vector3 localPosition, Mesh mesh)
    {
        var bone = scene.CreateAt(name, parent, localPosition);
        var r = bone.Object.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        return r;
    }
}
