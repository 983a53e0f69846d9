using System.Numerics;
using LevelEditor;
using QuorvelGames;
using Relay.Platform.Animation;
using Relay.Platform.Core;
using Relay.Platform.Logging;
using Relay.Platform.Particles;
using Relay.Platform.Physics;
using Relay.Platform.Rendering;
using Relay.Platform.Routines;
using Relay.Platform.Tweening;

/// <summary>
/// A runner of a rival's relay. It runs straight down its lane, looks ahead now and then and hops
/// between three lanes to dodge obstacles or take items (well or badly by its skill), jumps at the
/// ramps and, on its station's fake balloon, launches the station's waiting rival to race on.
/// Rivals change shape with what they hit but have no size states, no fever and never fail.
/// </summary>
public sealed class AiController : Component, IContactListener
{
    private const float LaneOffset = 1.2f;
    private const float LookAheadInterval = 0.5f;
    private const float LookAheadRadius = 1f;
    private const float LookAheadLift = 0.1f;
    private const float BaseJumpSpeed = 7f;
    private const float LaunchSpeed = 9f;
    private const float WeightStep = 20f;
    private const float FreezeDelay = 0.5f;

    public float speed;
    public float switchCoolDown = 0.5f;
    public List<Vector3> Paths = new();
    public bool isActive;
    public bool isMainAI;
    public ParticleEffect? particle;
    public float current;
    public Rigidbody? rigidbody;
    public Animator? animator;
    public SkinnedMeshRenderer? bodyMesh;
    public AiController? nextAI;
    public SceneObject[] hairStyles = Array.Empty<SceneObject>();
    public float recoveryTimer;
    public int skill = 50;
    public float airborneSpeed = 6f;
    public float walkSpeed = 4f;
    public float restoreSpeed = 1f;
    public float jumpSpeedRange = 3f;
    public bool airborne;
    public bool isFlying;

    [NotCopied]
    private readonly float[] _lanes = new float[3];

    [NotCopied]
    private TweenHandle _laneMove;

    // Made with the component, so landing on a balloon allocates nothing.
    [NotCopied]
    private readonly Action _freezeOnBalloon;

    public AiController() => _freezeOnBalloon = FreezeOnBalloon;

    /// <summary>Body weight: the raw weight of the body's first blend shape.</summary>
    public float BodyWeight
    {
        get => bodyMesh?.GetBlendShapeWeight(0) ?? 0f;
        set => bodyMesh?.SetBlendShapeWeight(0, value);
    }

    public void Activate()
    {
        animator?.Play("Run");
        isActive = true;
    }

    /// <summary>Back to the start line in the current lane, standing and idle.</summary>
    public void ResetAi()
    {
        Object.SetActive(true);

        // A lane change or turn still playing would carry on after the reset.
        Scene.Tweens.StopAll(Transform);
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, 0f);
        Transform.Rotation = Quaternion.Identity;
        if (animator != null)
        {
            animator.Enabled = true;
        }

        airborne = false;
        animator?.Play("Idle");
        if (rigidbody != null)
        {
            // Standing still: the run's momentum would slide it off the start line.
            rigidbody.Velocity = Vector3.Zero;
            rigidbody.Constraints = Freeze.Rotation;
        }

        isActive = false;
    }

    protected override void OnCreate()
    {
        _laneMove = default;
        rigidbody = GetComponent<Rigidbody>();
        animator = GetComponentInChildren<Animator>(true);
        bodyMesh = GetComponentInChildren<SkinnedMeshRenderer>(true);
        // Room for the three lanes taken at the start, made now: a waiting rival starts mid-race.
        Paths.Clear();
        Paths.EnsureCapacity(3);
        current = switchCoolDown;
        if (!isActive)
        {
            animator?.Play("Sit");
        }

        if (isMainAI)
        {
            animator?.Play("Idle");
            isActive = false;
        }

        ShowOneHairStyle();
        skill = SkillFor(LevelManager.Instance?.GetLevel(), skill, Log);
        var multiplier = GameManager.Instance?.PlayerSpeedMultiplier ?? 1f;
        walkSpeed *= multiplier;
        restoreSpeed *= multiplier;
    }

    protected override void OnStart()
    {
        // Lanes are taken where the rival stands when it first races (a waiting rival: its station).
        var x0 = Transform.Position.X;
        Paths.Clear();
        Paths.Add(new Vector3(x0, 0f, 0f));
        Paths.Add(new Vector3(x0 - LaneOffset, 0f, 0f));
        Paths.Add(new Vector3(x0 + LaneOffset, 0f, 0f));
    }

    protected override void OnFrame()
    {
        if (!isActive || rigidbody == null)
        {
            return;
        }

        var dt = Time.DeltaTime;
        recoveryTimer -= dt;
        speed = airborne ? airborneSpeed : recoveryTimer < 0f ? walkSpeed : restoreSpeed;
        LookAhead(dt);
        var v = rigidbody.Velocity;
        rigidbody.Velocity = new Vector3(v.X, v.Y, speed);
    }

    public void OnTriggerEntered(Collider other)
    {
        var obj = other.Object;
        if (obj.CompareTag("Jump"))
        {
            Jump();
        }
        else if (obj.CompareTag("Finish"))
        {
            Finish();
        }
        else if (obj.CompareTag("Obstacle"))
        {
            HitObstacle();
        }
        else if (obj.CompareTag("Collectable"))
        {
            TakeItem(obj);
        }
    }

    public void OnCollisionStarted(Collision contact)
    {
        var obj = contact.Object;
        if (obj.CompareTag("FakeBaloon"))
        {
            ReachFakeBalloon(obj);
        }
        else if (obj.CompareTag("Ground") && isFlying)
        {
            animator?.Play("Roll");
            isFlying = false;
        }
    }

    /// <summary>The skill for a level's hardness; a level without one keeps <paramref name="current"/>.</summary>
    internal static int SkillFor(Level? level, int current, Log? log = null)
    {
        if (level == null)
        {
            return current;
        }

        var config = RemoteConfig.GetInstance();
        return level.LevelHardness switch
        {
            LevelHardness.Hard => config.GetInt("ai_hard_skill", 75, TunableRange.NotNegative, log),
            LevelHardness.Medium => config.GetInt("ai_medium_skill", 60, TunableRange.NotNegative, log),
            LevelHardness.Easy => config.GetInt("ai_easy_skill", 30, TunableRange.NotNegative, log),
            _ => current,
        };
    }

    private void ShowOneHairStyle()
    {
        if (hairStyles.Length == 0)
        {
            return;
        }

        for (var i = 0; i < hairStyles.Length; i++)
        {
            hairStyles[i]?.SetActive(false);
        }

        hairStyles[Random.Range(0, hairStyles.Length)]?.SetActive(true);
    }

    private void LookAhead(float dt)
    {
        current -= dt;
        if (current >= 0f)
        {
            return;
        }

        var p = Transform.Position;
        var origin = new Vector3(p.X, p.Y + LookAheadLift, p.Z);
        if (!Scene.Physics.SphereCast(origin, LookAheadRadius, Vector3.UnitZ, out var hit) || hit.Collider == null)
        {
            // Nothing ahead yet: look again next frame.
            return;
        }

        current = LookAheadInterval;
        var seen = hit.Collider.Object;
        if (seen.CompareTag("Obstacle"))
        {
            if (Random.Range(0f, 100f) <= skill)
            {
                Avoid();
            }
            else
            {
                Catch(seen.Transform.Position);
            }
        }
        else if (seen.CompareTag("Collectable"))
        {
            if (Random.Range(0f, 100f) <= skill)
            {
                Catch(seen.Transform.Position);
            }
            else
            {
                Avoid();
            }
        }
    }

    private void Avoid()
    {
        var x = LaneChoice.Avoid(Paths, Transform.Position.X, _lanes, Random);
        MoveToLane(x, 1f);
    }

    private void Catch(Vector3 target)
    {
        var d = target.X - Transform.Position.X;
        var x = LaneChoice.Catch(Paths, target.X, Transform.Position.X, _lanes, Random);
        MoveToLane(x, MathF.Abs(d));
    }

    private void MoveToLane(float x, float seconds)
    {
        // One sideways move at a time: a new decision replaces the one under way.
        _laneMove.Stop();
        if (seconds <= 0f)
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(x, p.Y, p.Z);
            return;
        }

        _laneMove = Transform.TweenPositionAxis(VectorAxis.X, x, seconds);
    }

    private void Jump()
    {
        airborne = true;
        var r = Random.Range(-1f, 1f);
        var v = BaseJumpSpeed + (jumpSpeedRange * r * (100 - skill) / 100f);
        rigidbody?.AddForce(new Vector3(0f, v, v), ForceMode.VelocityChange);
        animator?.Play("Jump");
        if (Paths.Count > 0)
        {
            MoveToLane(Paths[0].X, 1f);
        }
    }

    private void Finish()
    {
        isActive = false;
        var levels = LevelManager.Instance;
        levels.placement += 1;
        animator?.Play(levels.placement == 1 ? "Dance" : "Cry");
    }

    private void HitObstacle()
    {
        animator?.Play("Hit");
        var d = RemoteConfig.GetInstance().GetFloat("ai_speed_decrease_time", 0f, TunableRange.NotNegative, Log);
        if (d != 0f)
        {
            recoveryTimer = d;
        }

        if (BodyWeight > 0f)
        {
            BodyWeight -= WeightStep;
        }
    }

    private void TakeItem(SceneObject item)
    {
        if (BodyWeight < 100f)
        {
            BodyWeight += WeightStep;
        }

        // Items are pooled copies: switched off, the copy is free for the pool again.
        item.SetActive(false);
    }

    private void ReachFakeBalloon(SceneObject balloon)
    {
        isActive = false;
        particle?.Play();
        this.StartRoutine(Wait.RealSeconds(FreezeDelay), _freezeOnBalloon);
        if (!isMainAI)
        {
            return;
        }

        var station = balloon.GetComponentInParent<LevelUtility>();
        if (station == null)
        {
            Log.Error($"Rival '{Name}' reached fake balloon '{balloon.Name}' outside a balloon station; no hand-over.");
            return;
        }

        var squash = station.fakeBaloon?.GetComponentInChildren<SkinnedMeshRenderer>(true);
        if (squash != null)
        {
            squash.SetBlendShapeWeight(0, 0f);
            squash.SetBlendShapeWeight(1, 50f);
        }

        nextAI = station.aiController;
        if (nextAI == null)
        {
            Log.Error($"Balloon station '{station.Name}' has no waiting rival; the relay of '{Name}' ends here.");
            return;
        }

        nextAI.Launch();
        var indicator = GameManager.Instance?.OpponentsIndicatorController;
        if (indicator == null)
        {
            return;
        }

        if (Transform.Position.X < 0f)
        {
            indicator.SetAI0Transform(nextAI);
        }
        else
        {
            indicator.SetAI1Transform(nextAI);
        }
    }

    /// <summary>A waiting rival takes over: thrown up and forward from its station, flying until it lands.</summary>
    private void Launch()
    {
        Enabled = true;
        if (rigidbody != null)
        {
            rigidbody.Constraints = Freeze.Rotation;
            rigidbody.AddForce(new Vector3(0f, LaunchSpeed, LaunchSpeed), ForceMode.VelocityChange);
        }

        isActive = true;
        isMainAI = true;
        animator?.Play("Fly");
        isFlying = true;
        Transform.TweenRotation(Vector3.Zero, 2f);
    }

    private void FreezeOnBalloon()
    {
        if (rigidbody != null)
        {
            rigidbody.Constraints = Freeze.All;
        }
    }
}
