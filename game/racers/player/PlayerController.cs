using System.Numerics;
using QuorvelGames;
using Relay.Platform.Animation;
using Relay.Platform.Core;
using Relay.Platform.Input;
using Relay.Platform.MathX;
using Relay.Platform.Particles;
using Relay.Platform.Physics;
using Relay.Platform.Rendering;

/// <summary>
/// A runner of the player's relay. Exactly one runner of the chain is raced at a time: it runs at the
/// speed of its state, is steered by sideways drags, grows with pickups, jumps onto balloons and hands
/// over to the next runner. This part holds the record, set-up, reset and the motion of each physics step.
/// </summary>
public sealed partial class PlayerController : Component, IContactListener
{
    /// <summary>Sideways drag fed by the steering keys, in pixels per physics step.</summary>
    public const float KeySteerPixels = 12f;

    /// <summary>Most pixels of drag one physics step counts.</summary>
    private const float MaxStepPixels = 20f;

    public PlayerState playerState;
    public ButtState buttState;
    public bool stopped;
    public bool mainPlayer;
    public bool isSlowMo;
    public bool rotate = true;
    public float recoveryTime;
    public SceneObject softBodyCollider = null!;
    public ParticleEffect[] particles = Array.Empty<ParticleEffect>();
    public SceneObject collectableTemplate = null!;
    public SceneObject indicator = null!;
    public Rigidbody rigidbody = null!;
    public Transform lookTarget = null!;
    public Transform particleMagnet = null!;
    public Transform particleMagnet2 = null!;
    public ButtStateAnimation ButtStateAnimation = null!;
    public BaloonTextAnimation BaloonTextAnimation = null!;
    public SceneObject CrownObject = null!;
    public float SwipeStartPosition;
    public float CurrentSwipePosition;
    public float speed = 4f;
    public float xMinClamp = -1.3f;
    public float xMaxClamp = 1.3f;
    public bool airborne;
    public bool indicatorIsOn;
    public SceneObject[] hairStyles = Array.Empty<SceneObject>();
    public bool IsFalling;
    public List<CharacterComponents> Characters = new();
    public int CurrentCharacter;
    public bool launched;
    public bool triggered;

    [NotCopied]
    private readonly RealTimeSteps mSteps = new();

    [NotCopied]
    private DroppedItemPool? mDroppedItems;

    [NotCopied]
    private PopupPool? mSizeCaptions;

    [NotCopied]
    private PopupPool? mBalloonCaptions;

    /// <summary>Sideways steering gain, read at each use.</summary>
    public float left_right_speed => RemoteConfig.GetInstance().GetFloat("left_right_speed", 12f, TunableRange.Positive, Log);

    /// <summary>Share of the remaining turn made per physics step, read at each use.</summary>
    public float rotation_speed => RemoteConfig.GetInstance().GetFloat("rotation_speed", 0.3f, TunableRange.Positive, Log);

    /// <summary>Whether a small runner fails on an obstacle, read at each use.</summary>
    public bool failRemote => RemoteConfig.GetInstance().GetBool("hitting_obstacle_fail", true, Log);

    /// <summary>Seconds of fever added per pickup during fever, read at each use.</summary>
    public float feverDuration => RemoteConfig.GetInstance().GetFloat("thick_state_item_duration", 0f, TunableRange.NotNegative, Log);

    /// <summary>The current character's body weight: its blend shape 0, 0 to 100 but never clamped.</summary>
    public float BodyWeight
    {
        get => Characters[CurrentCharacter].blendShapeSetter.GetBlendShapeWeight(0);
        set => Characters[CurrentCharacter].blendShapeSetter.SetBlendShapeWeight(0, value);
    }

    /// <summary>The current character's animator.</summary>
    public Animator CurrentAnimator => Characters[CurrentCharacter].animator;

    protected override void OnCreate()
    {
        // Captions and dropped items are made now, with the level, so a race makes no objects. A recycled
        // runner is created again in its new seat: it keeps the copies it made and takes them along.
        // Pickups in quick succession can show three size captions at once.
        mSizeCaptions ??= new PopupPool(Scene, ButtStateAnimation, Transform, 4);
        mBalloonCaptions ??= new PopupPool(Scene, BaloonTextAnimation, Transform, 1);
        if (mDroppedItems == null)
        {
            mDroppedItems = new DroppedItemPool(Scene, collectableTemplate, Transform.Parent);
        }
        else
        {
            mDroppedItems.MoveTo(Transform.Parent);
        }

        ActivateCharacter(CurrentCharacter);
        for (var i = 0; i < particles.Length; i++)
        {
            particles[i].PlayOnCreation = false;
        }

        rigidbody = GetComponent<Rigidbody>()!;
        BodyWeight = 42f;
        for (var i = 0; i < hairStyles.Length; i++)
        {
            hairStyles[i].SetActive(false);
        }

        if (hairStyles.Length > 0)
        {
            hairStyles[Random.Range(0, hairStyles.Length)].SetActive(true);
        }

        CheckButtstate();
    }

    protected override void OnEnable()
    {
        // Waiting runners sit on their balloon station until they are launched.
        if (rigidbody != null && rigidbody.IsKinematic)
        {
            CurrentAnimator.Play("Sit");
        }
    }

    // Put-off steps belong to this runner's life on screen, like routines: switched off, they are dropped.
    protected override void OnDisable() => mSteps.Clear();

    /// <summary>Leaving its level for a pool: the captions it shows and the items it threw go with it, under <paramref name="holder"/>.</summary>
    public void PutAway(Transform holder)
    {
        mSizeCaptions?.HideAll();
        mBalloonCaptions?.HideAll();
        mDroppedItems?.MoveTo(holder);
    }

    public void ActivateCharacter(int characterIndex)
    {
        CurrentCharacter = characterIndex;
        for (var i = 0; i < Characters.Count; i++)
        {
            Characters[i].modelTransform.Object.SetActive(false);
        }

        Characters[characterIndex].modelTransform.Object.SetActive(true);
    }

    /// <summary>Starts the runner: it runs from the next physics step on.</summary>
    public void Activate()
    {
        CurrentAnimator.Play("Run");
        stopped = false;
    }

    /// <summary>Puts the runner back at the start, standing and stopped.</summary>
    public void ResetPlayer()
    {
        Object.SetActive(true);
        softBodyCollider.SetActive(false);
        Transform.Position = Vector3.Zero;
        Transform.EulerAngles = Vector3.Zero;

        // A body left sliding after a failure must not drift away from the start.
        rigidbody.Velocity = Vector3.Zero;

        // A retried race starts as a fresh one: the failure's bool would carry the animator straight back into
        // the fail pose, and the crown, the landing marker and the effects of the last race would stay shown.
        var animator = CurrentAnimator;
        animator.Enabled = true;
        animator.SetBool("Fail", false);
        animator.Speed = 1f;
        animator.Play("Idle");
        playerState = PlayerState.Moving;
        triggered = false;
        isSlowMo = false;

        // A landing marker left on from a missed balloon would freeze the next race for the launch hand.
        indicatorIsOn = false;
        stopped = true;
        IsFalling = false;
        airborne = false;
        indicatorIsOn = false;
        indicator.SetActive(false);
        CrownObject?.SetActive(false);
        for (var i = 0; i < particles.Length; i++)
        {
            particles[i].Stop(clear: true);
        }

        LandingResultDisplay.Instance?.Hide();

        Characters[CurrentCharacter].modelTransform.Rotation = Quaternion.Identity;
        rigidbody.Constraints = Freeze.Rotation;
        BodyWeight = 28f;
        CameraManager.Instance.target = Transform;
    }

    protected override void OnPhysicsStep()
    {
        if (stopped)
        {
            return;
        }

        SpeedChange();
        if (!airborne)
        {
            var v = rigidbody.Velocity;
            rigidbody.Velocity = new Vector3(v.X, v.Y, speed);
        }

        var difference = Steer();
        if (rotate)
        {
            RotatePlayer(difference);
        }
    }

    /// <summary>Sets the forward speed, the animation speed and the light show for the current state.</summary>
    public void SpeedChange()
    {
        var animator = CurrentAnimator;
        animator.Speed = 1f;
        switch (playerState)
        {
            case PlayerState.Moving:
                speed = 4f * GameManager.Instance.PlayerSpeedMultiplier;
                CameraEffectManager.Instance.StopPartyEffect();
                break;
            case PlayerState.Fever:
                speed = 6f;
                animator.Speed = 1.5f;
                break;
            case PlayerState.Recovery:
                speed = 1f * GameManager.Instance.PlayerSpeedMultiplier;
                CameraEffectManager.Instance.StopPartyEffect();
                break;
            case PlayerState.Jumping:
                speed = 9f;
                break;
            case PlayerState.Fail:
                stopped = true;
                animator.SetBool("Fail", true);
                CameraEffectManager.Instance.StopPartyEffect();
                break;
        }
    }

    /// <summary>Turns the body towards the steering direction: up to 20 degrees at a drag of 80.</summary>
    public void RotatePlayer(float difference)
    {
        var t = Math.Clamp((difference + 80f) / 160f, 0f, 1f);
        var yaw = 20f + ((-20f - 20f) * t);
        var euler = Transform.LocalEulerAngles;
        var target = Rotations.FromEulerDegrees(euler.X, yaw, euler.Z);
        Transform.LocalRotation = Quaternion.Lerp(Transform.LocalRotation, target, Math.Clamp(rotation_speed, 0f, 1f));
    }

    /// <summary>
    /// Moves the runner sideways by the drag since the previous physics step; returns the drag times
    /// the gain (0 without one). The steering keys feed a steady drag when the pointer is not in use.
    /// </summary>
    private float Steer()
    {
        var input = this.Input;
        if (input.PointerWentDown)
        {
            SwipeStartPosition = input.PointerPosition.X;
            CurrentSwipePosition = SwipeStartPosition;
            return 0f;
        }

        if (input.PointerHeld)
        {
            CurrentSwipePosition = input.PointerPosition.X;
            var difference = Slide(SwipeStartPosition - CurrentSwipePosition);
            SwipeStartPosition = CurrentSwipePosition;
            return difference;
        }

        var axis = this.Actions.SteerAxis;
        return axis == 0f ? 0f : Slide(-axis * KeySteerPixels);
    }

    private float Slide(float pixels)
    {
        var difference = Math.Clamp(pixels, -MaxStepPixels, MaxStepPixels) * left_right_speed;
        var local = Transform.LocalPosition;
        local.X = Math.Clamp(local.X - (difference / (2f * Scene.Rendering.Screen.Width)), xMinClamp, xMaxClamp);
        Transform.LocalPosition = local;
        return difference;
    }

    protected override void OnFrame()
    {
        while (mSteps.TakeDue(Time.RealTime, out var step, out var area))
        {
            RunStep(step, area);
        }

        DropOnTap();
        UpdateIndicator();
    }

    private void RunStep(RunnerStep step, BaloonArea area)
    {
        switch (step)
        {
            case RunnerStep.SlowMotion:
                BeginSlowMotion();
                break;
            case RunnerStep.HandOver:
                HandOver(area);
                break;
            case RunnerStep.RecoveryEnd:
                playerState = PlayerState.Moving;
                break;
            case RunnerStep.ReleaseDrop:
                ReleaseDrop();
                break;
        }
    }

    public void OnTriggerEntered(Collider other)
    {
        var volume = other.Object;
        if (volume.CompareTag("GreenArea"))
        {
            OnGreenArea();
        }
        else if (volume.CompareTag("RedArea"))
        {
            OnRedArea();
        }
        else if (volume.CompareTag("Jump"))
        {
            OnJump();
        }
        else if (volume.CompareTag("Finish"))
        {
            OnFinish();
        }
        else if (volume.CompareTag("Collectable"))
        {
            OnCollectable();
        }
        else if (volume.CompareTag("Obstacle"))
        {
            OnObstacle(other);
        }
    }

    public void OnCollisionStarted(Collision contact)
    {
        if (airborne && contact.Object.CompareTag("Ground"))
        {
            OnGroundLanding();
        }
    }
}
