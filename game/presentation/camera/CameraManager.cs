using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Tweening;

namespace QuorvelGames;

/// <summary>
/// Keeps the camera at a fixed height and distance behind the raced runner, easing towards it each
/// physics step but never following it sideways, and plays the two look-at shots: one as the runner
/// jumps, one as the next runner is launched, after which the camera returns to its starting pose.
/// </summary>
public sealed class CameraManager : Component
{
    private const float ShotShift = 1f;
    private const float ShotSeconds = 0.5f;
    private const float LaunchTurnSeconds = 0.3f;

    /// <summary>A shot starts a move and a turn in every physics step of its half second, and their completions start more.</summary>
    private const int ShotTweens = 160;

    public static CameraManager Instance = null!;

    public Transform? target;
    public Transform? target2;
    public Vector3 offSet;
    public bool isLookAt;
    public bool isLookAt2;
    public Vector3 desiredPosition;
    public float smoothSpeed = 0.1f;
    public Vector3 mDefaultEuler;
    public Vector3 mDefaultPos;
    public float defaultZ;

    [NotCopied]
    private Action? mFirstShotDone;

    [NotCopied]
    private Action? mSecondShotDone;

    protected override void OnCreate()
    {
        Instance = this;
        defaultZ = offSet.Z;
        mDefaultEuler = Transform.EulerAngles;
        mDefaultPos = Transform.Position;
        mFirstShotDone = FirstShotDone;
        mSecondShotDone = SecondShotDone;

        // Made now, so the first jump of a race does not allocate them.
        Scene.Tweens.Reserve(ShotTweens);
    }

    // The follow moves the camera in physics steps: drawing blends it between them, like the runners it follows.
    protected override void OnEnable() => Scene.Interpolation.Track(Transform);

    protected override void OnDisable() => Scene.Interpolation.Untrack(Transform);

    public void UpdateTarget(Transform newTarget, Transform newTarget2)
    {
        target = newTarget;
        target2 = newTarget2;
    }

    protected override void OnPhysicsStep()
    {
        var followed = target;
        if (followed == null || followed.Object.IsDestroyed)
        {
            return;
        }

        var own = Transform.Position;
        var goal = followed.Position;
        desiredPosition = new Vector3(own.X, goal.Y + offSet.Y, goal.Z + offSet.Z);
        Transform.Position = Vector3.Lerp(own, desiredPosition, Math.Clamp(smoothSpeed, 0f, 1f));

        // A raised request starts a shot in every step until the first of its moves has completed.
        var tweens = Scene.Tweens;
        if (isLookAt)
        {
            tweens.MoveAxis(Transform, VectorAxis.X, Transform.Position.X + Shift, ShotSeconds).RealTime().OnDone(mFirstShotDone);
            tweens.Face(Transform, followed.Position, ShotSeconds, Vector3.UnitY).RealTime();
            LevelManager.Instance.mGameIsRestartable = false;
        }

        if (isLookAt2)
        {
            tweens.MoveAxis(Transform, VectorAxis.X, Transform.Position.X - Shift, ShotSeconds).RealTime().OnDone(mSecondShotDone);
            LevelManager.Instance.mGameIsRestartable = false;
            var look = target2 ?? followed;
            var point = look.Position;
            tweens.Face(Transform, new Vector3(point.X + 0.2f, point.Y, point.Z), LaunchTurnSeconds, Vector3.UnitY).RealTime();
        }
    }

    // Reduce motion keeps the shots (they time the hand-over) but without the sideways swing.
    private static float Shift => GameSettings.Instance?.ReduceMotion ?? false ? 0f : ShotShift;

    /// <summary>
    /// Puts the camera at once where it stands for a new race behind <see cref="target"/>, in its starting turn,
    /// with any shot dropped, so the start screen's first picture is not the last race's view easing back.
    /// </summary>
    public void SettleOnTarget()
    {
        Transform.StopTweens();
        isLookAt = false;
        isLookAt2 = false;
        offSet.Z = defaultZ;
        Transform.EulerAngles = mDefaultEuler;
        var goal = target == null || target.Object.IsDestroyed ? mDefaultPos - offSet : target.Position;
        Transform.Position = new Vector3(mDefaultPos.X, goal.Y + offSet.Y, goal.Z + offSet.Z);
        desiredPosition = Transform.Position;
        Scene.Interpolation.Settle(Transform);
    }

    private void FirstShotDone() => isLookAt = false;

    private void SecondShotDone()
    {
        isLookAt2 = false;
        offSet.Z = defaultZ;
        var tweens = Scene.Tweens;
        tweens.Rotate(Transform, mDefaultEuler, ShotSeconds);
        tweens.MoveAxis(Transform, VectorAxis.X, mDefaultPos.X, ShotSeconds);
    }
}
