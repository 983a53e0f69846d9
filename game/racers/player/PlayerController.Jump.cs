using System.Numerics;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Input;
using Relay.Platform.MathX;
using Relay.Platform.Physics;
using Relay.Platform.Tweening;

// The jump onto a balloon: slow motion, the landing marker, the drop on a tap, the balloon areas,
// the hand-over to the next runner, its launch and its landing on the ground.
public sealed partial class PlayerController
{
    private const float SlowMotionDelay = 0.5f;
    private const float HandOverDelay = 0.5f;
    /// <summary>
    /// How near the middle of the balloon the point below the runner must be for the first-time launch hand:
    /// near enough that the whole body comes down inside the green area when the player taps at the freeze.
    /// </summary>
    private const float TutorialReach = 0.6f;
    private const float DropSeconds = 0.4f;

    /// <summary>How long after the drop a runner that met no balloon area waits before the physics takes it on.</summary>
    private const float DropReleaseDelay = 1.4f;

    // The landing squash and the two balloon captions are runs of spaces.
    private const string LandingState = "        ";
    private const string CaptionGreenArea = "       ";
    private const string CaptionRedArea = "    ";

    private static readonly Color CaptionGreenColor = new(0f, 1f, 0f, 1f);
    private static readonly Color CaptionYellowColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    private static TutorialManager Tutorial => GameManager.Instance.TutorialManager;

    // Refilled for each launch, so reporting one allocates nothing.
    [NotCopied]
    private readonly Params mLaunchParams = new();

    /// <summary>Launches this waiting runner from its balloon; a runner is launched once.</summary>
    public void Deploy(float value, BaloonArea area)
    {
        if (launched)
        {
            return;
        }

        var fever = GameManager.Instance.feverMode;
        if (fever)
        {
            BodyWeight = 80f;
        }

        rigidbody.IsKinematic = false;
        rigidbody.Constraints = Freeze.Rotation;
        var f = MathF.Max(5f, value * (area == BaloonArea.Green ? 1f : 0.6f));
        rigidbody.AddForce(new Vector3(0f, MathF.Min(f, 8f) + 2f, (f * 0.5f) + 2f), ForceMode.VelocityChange);
        softBodyCollider.SetActive(false);
        if (fever)
        {
            playerState = PlayerState.Fever;
        }

        airborne = true;
        launched = true;
        var animator = CurrentAnimator;
        animator.Enabled = true;
        animator.Play("Fly");
        stopped = false;
        Scene.Tweens.Rotate(Transform, Quaternion.Identity, 2f);
        Tessaly.Event("bounced_from_bubble", LevelManager.Instance.CurrentLevelRawIndex + 1, mLaunchParams.Clear().Set("position", AreaName(area)));
    }

    /// <summary>Stops this runner on the balloon and asks, half a second later, for the hand-over.</summary>
    public void Change(BaloonArea area)
    {
        IsFalling = false;
        Time.TimeScale = 1f;
        CameraManager.Instance.isLookAt2 = true;
        isSlowMo = false;
        stopped = true;
        CurrentAnimator.Play(LandingState);
        rigidbody.Constraints = Freeze.PositionY;
        mSteps.Add(Time.RealTime + HandOverDelay, RunnerStep.HandOver, area);
    }

    private static string AreaName(BaloonArea area) => area switch
    {
        BaloonArea.Green => "Green",
        BaloonArea.Yellow => "Yellow",
        _ => "Red",
    };

    private void OnJump()
    {
        playerState = PlayerState.Jumping;
        CameraManager.Instance.isLookAt = true;
        mSteps.Add(Time.RealTime + SlowMotionDelay, RunnerStep.SlowMotion);
        softBodyCollider.SetActive(true);
        softBodyCollider.Transform.LocalPosition = Vector3.Zero;

        // The speed of the last physics step: the state before the jump.
        rigidbody.AddForce(new Vector3(0f, speed / 3.5f, speed), ForceMode.VelocityChange);
        CurrentAnimator.Play("Jump");
        AudioManager.Instance?.Play(GameSound.Jump);
        Scene.Tweens.MoveAxis(Transform, VectorAxis.X, 0f, 1f).RealTime();
    }

    private void BeginSlowMotion()
    {
        isSlowMo = true;
        indicatorIsOn = true;
        Time.TimeScale = 0.5f;
        AudioManager.Instance?.Play(GameSound.Whoosh);
    }

    private void DropOnTap()
    {
        if (!isSlowMo || !this.Actions.WentDown(InputAction.Drop) || !Tutorial.CheckLaunchTutorial())
        {
            return;
        }

        Time.TimeScale = 1f;
        Tutorial.CloseTriggerLaunch();
        IsFalling = true;
        rigidbody.Constraints = Freeze.All;
        var groundY = RaycastManager.Raycast(Transform.Position, -Vector3.UnitY, out var hit) ? hit.Point.Y : 0f;
        Scene.Tweens.MoveAxis(Transform, VectorAxis.Y, groundY, DropSeconds).Ease(Ease.InBack).RealTime();
        isSlowMo = false;
        mSteps.Add(Time.RealTime + DropReleaseDelay, RunnerStep.ReleaseDrop);
        AudioManager.Instance?.Play(GameSound.Drop);
    }

    /// <summary>
    /// A tap too early drops the runner onto the ramp instead of the balloon, where it would hang frozen
    /// for good (no landing, no restart during the shots): its body is let go, so it runs on, still
    /// jumping, onto the balloon ahead and lands there.
    /// </summary>
    private void ReleaseDrop()
    {
        if (IsFalling && !triggered)
        {
            rigidbody.Constraints = Freeze.Rotation;
        }
    }

    private void UpdateIndicator()
    {
        if (!indicatorIsOn)
        {
            indicator.SetActive(false);
            return;
        }

        indicator.SetActive(true);
        if (!RaycastManager.Raycast(Transform.Position, -Vector3.UnitY, out var hit))
        {
            return;
        }

        // The first time, the game waits for the tap once the runner is over the middle of the balloon (the
        // balloon's pad, not any object whose origin happens to lie near the point below, as the ramp's does).
        if (!IsFalling && !Tutorial.CheckLaunchTutorial() && Vector3.Distance(hit.Point, hit.Transform!.Position) < TutorialReach
            && hit.Transform.Object.GetComponent<BalloonPad>() != null)
        {
            Tutorial.TriggerLaunchTutorial();
        }

        indicator.Transform.Position = hit.Point + new Vector3(0f, 0.2f, 0f);
        indicator.Transform.Rotation = UpTowards(hit.Normal);
    }

    private void OnGreenArea()
    {
        if (triggered)
        {
            return;
        }

        indicatorIsOn = false;
        triggered = true;
        LevelManager.Instance.Weight += 3;
        particles[1].Play();
        Change(BaloonArea.Green);
        VibrationsManager.Instance.PlayHeavy();
        AudioManager.Instance?.Play(GameSound.Boing);
        AudioManager.Instance?.Play(GameSound.Good);
        LandingResultDisplay.Instance?.Show(BaloonArea.Green);
        ShowBalloonCaption(CaptionGreenArea, CaptionGreenColor);
    }

    private void OnRedArea()
    {
        if (triggered)
        {
            return;
        }

        indicatorIsOn = false;
        triggered = true;
        var levels = LevelManager.Instance;
        if (levels.Weight > 3)
        {
            levels.Weight -= 1;
            ShowBalloonCaption(CaptionRedArea, CaptionYellowColor);
        }

        particles[1].Play();
        Change(BaloonArea.Red);
        VibrationsManager.Instance.PlayHeavy();
        AudioManager.Instance?.Play(GameSound.Boing);
        AudioManager.Instance?.Play(GameSound.Bad);
        LandingResultDisplay.Instance?.Show(BaloonArea.Red);
    }

    private void HandOver(BaloonArea area)
    {
        CurrentAnimator.Enabled = false;
        LevelManager.Instance.ChangePlayer(area);
        AudioManager.Instance?.Play(GameSound.Launch);
    }

    private void OnGroundLanding()
    {
        CurrentAnimator.Play("Roll");
        AudioManager.Instance?.Play(GameSound.Land, 1f, 0.8f);
        airborne = false;
        stopped = false;
        rigidbody.Constraints = Freeze.Rotation;
        LevelManager.Instance.mGameIsRestartable = true;
    }

    /// <summary>The shortest turn that points the up axis along <paramref name="normal"/>.</summary>
    private static Quaternion UpTowards(Vector3 normal)
    {
        var n = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
        var d = Vector3.Dot(Vector3.UnitY, n);
        if (d < -0.9999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        var axis = Vector3.Cross(Vector3.UnitY, n);
        return Quaternion.Normalize(new Quaternion(axis, 1f + d));
    }
}
