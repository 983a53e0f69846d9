using System.Numerics;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Particles;
using Relay.Platform.Physics;
using Relay.Platform.Rendering;

/// <summary>Builds player runners: the main runner of the scene and the waiting runners inside balloon stations.</summary>
public static class PlayerRunnerBuilder
{
    /// <summary>Height of the size captions above the runner's feet; the balloon captions float higher.</summary>
    public const float CaptionHeight = 2.25f;

    private static readonly Color HitColor = Color.FromHex("#FFB23F");
    private static readonly Color SplashColor = Color.FromHex("#8FE3FF");
    // Dark, so where she will land reads over the green disc, the red and white ring and any balloon alike.
    private static readonly Material MarkerMaterial = new("Landing Marker", Color.FromHex("#2E2A5C")) { Unlit = true };
    private static readonly Material JellyMaterial = new("Dropped Jelly", Color.FromHex("#FF6FB5"), new Color(0.2f, 0.05f, 0.12f));
    private static readonly Material CrownMaterial = new("Crown", Color.White, new Color(0.3f, 0.22f, 0.02f));

    /// <summary>
    /// A player runner object named <paramref name="name"/> under <paramref name="parent"/>: the body with
    /// its capsule, physics body and controller, two character models (one shown, picked at random), and
    /// everything the race shows around it. It comes to life switched on, with all its fields set.
    /// </summary>
    public static PlayerController Build(Scene scene, Transform? parent, string name)
    {
        var obj = scene.Create(name, parent, active: false);
        obj.Tag = "Player";

        // Rays cast down from the runner's feet must find the ground, not the runner.
        obj.Layer = Layers.IgnoreRaycast;
        var t = obj.Transform;

        var body = AddRunnerBody(obj);
        var runner = obj.AddComponent<PlayerController>();
        runner.rigidbody = body;
        runner.recoveryTime = 1f;

        // Runners stand (or sit, at their station) until the race starts them or a balloon launches them.
        runner.stopped = true;

        var outfit = RunnerOutfit.Player;
        var girl = RunnerModelBuilder.Build(scene, t, "Character Runner", outfit, genderless: false, out var hairStyles);
        var buddy = RunnerModelBuilder.Build(scene, t, "Character Buddy", outfit, genderless: true, out _);
        runner.Characters.Add(girl);
        runner.Characters.Add(buddy);
        runner.hairStyles = hairStyles;

        // The main runner (built at the scene root) wears the regular model; every third waiting runner
        // is the capped buddy. Counted, not drawn, so building runners leaves the scene's random numbers alone.
        // Counted per scene, so a scene plays the same whatever other scenes the process built before it.
        runner.CurrentCharacter = parent != null && ++scene.Services.GetOrAdd<WaitingBuilt>().Count % 3 == 0 ? 1 : 0;

        runner.softBodyCollider = SoftBody(scene, t);
        runner.indicator = Marker(scene, t);
        runner.particles = new[]
        {
            Effect(scene, t, "Hit Burst", new Vector3(0f, 1f, 0.2f), e => ParticlePresets.HitBurst(e, HitColor)),
            Effect(scene, t, "Balloon Splash", new Vector3(0f, 0.2f, 0f), e => ParticlePresets.Splash(e, SplashColor)),
        };
        runner.collectableTemplate = DroppedJelly(scene, t);
        runner.particleMagnet = scene.CreateAt("Particle Magnet", t, new Vector3(0f, 0.8f, 0.15f));
        runner.particleMagnet2 = scene.CreateAt("Particle Magnet 2", t, new Vector3(0f, 1.15f, 0.15f));
        runner.lookTarget = scene.CreateAt("Look Target", t, new Vector3(0f, 1f, 0f));
        runner.CrownObject = Crown(scene, t);
        runner.ButtStateAnimation = Caption<ButtStateAnimation>(scene, t, "Size Caption", CaptionHeight, 0.55f);
        runner.BaloonTextAnimation = Caption<BaloonTextAnimation>(scene, t, "Balloon Caption", CaptionHeight + 0.35f, 0.7f);

        obj.SetActive(true);
        return runner;
    }

    /// <summary>The upright physics body and capsule of a runner, feet at the object's origin.</summary>
    public static Rigidbody AddRunnerBody(SceneObject obj)
    {
        var body = obj.AddComponent<Rigidbody>();
        body.Constraints = Freeze.Rotation;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.32f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        return body;
    }

    private static SceneObject SoftBody(Scene scene, Transform parent)
    {
        var obj = scene.Create("Soft Body Collider", parent, active: false);
        var soft = obj.AddComponent<SoftBodyCollider>();
        soft.Radius = 0.45f;
        soft.Center = new Vector3(0f, 0.45f, 0f);
        return obj;
    }

    private static SceneObject Marker(Scene scene, Transform parent)
    {
        var obj = scene.Create("Landing Marker", parent, active: false);
        obj.Transform.LocalScale = new Vector3(1.6f, 1f, 1.6f);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = RunnerTrimMeshes.Marker;
        renderer.SharedMaterial = MarkerMaterial;
        return obj;
    }

    private static ParticleEffect Effect(Scene scene, Transform parent, string name, Vector3 at, Func<ParticleEffect, ParticleEffect> preset)
    {
        var obj = scene.Create(name, parent);
        obj.Transform.LocalPosition = at;
        var effect = preset(obj.AddComponent<ParticleEffect>());
        effect.PlayOnCreation = false;
        return effect;
    }

    /// <summary>The item thrown off on an obstacle hit: a jelly on a physics body, switched off as a template.</summary>
    private static SceneObject DroppedJelly(Scene scene, Transform parent)
    {
        var obj = scene.Create("Dropped Jelly", parent, active: false);
        obj.Layer = Layers.IgnoreRaycast;
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = 1f;
        obj.AddComponent<DroppedItem>();

        // The jelly is drawn a little above the thrown point, at the runner's waist.
        var look = scene.Create("Jelly", obj.Transform);
        look.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = RunnerTrimMeshes.Jelly;
        renderer.SharedMaterial = JellyMaterial;
        return obj;
    }

    private static SceneObject Crown(Scene scene, Transform parent)
    {
        var obj = scene.Create("Crown", parent, active: false);
        obj.Transform.LocalPosition = new Vector3(0f, 1.84f, -0.03f);
        obj.Transform.LocalEulerAngles = new Vector3(-8f, 0f, 0f);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = RunnerTrimMeshes.Crown;
        renderer.SharedMaterial = CrownMaterial;
        return obj;
    }

    private static T Caption<T>(Scene scene, Transform parent, string name, float height, float size) where T : PopupTextAnimation, new()
    {
        var obj = scene.Create(name, parent, active: false);
        obj.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var text = obj.AddComponent<TextMesh3D>();
        text.Size = size;
        text.Color = Color.White;
        var popup = obj.AddComponent<T>();
        popup.tm = text;
        return popup;
    }

    // How many waiting runners the scene has built.
    private sealed class WaitingBuilt
    {
        public int Count;
    }
}
