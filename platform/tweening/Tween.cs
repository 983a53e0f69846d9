using System.Numerics;
using System.Runtime.CompilerServices;
using Relay.Platform.Core;
using Relay.Platform.MathX;

namespace Relay.Platform.Tweening;

/// <summary>
/// One pooled tween: what it drives, its start and end values, its timing and, for a sequence, its
/// steps. The runner hands out handles to it; the generation changes whenever it ends, so a handle kept
/// after that no longer reaches it, even once the object serves another tween.
/// </summary>
internal sealed class Tween
{
    public readonly TweenRunner Runner;
    public int Generation;
    public bool InUse;
    public int ActiveIndex = -1;
    public int CreatedFrame;
    public Tween? Parent;

    public TweenKind Kind;
    public bool Local;
    public VectorAxis Axis;
    public object? Target;
    public Transform? Transform;
    public IColorTarget? ColorTarget;
    public IFillTarget? FillTarget;
    public Func<float>? Getter;
    public Action<float>? Setter;
    public Action? Call;
    public SceneObject? OwnerObject;
    public Component? OwnerComponent;

    public Vector3 FromV;
    public Vector3 ToV;
    public Vector3 Up;
    public Quaternion FromQ;
    public Quaternion ToQ;
    public Color FromC;
    public Color ToC;
    public float FromF;
    public float ToF;
    public bool FromGiven;

    public float Duration;
    public float DelaySeconds;
    public int LoopCount = 1;
    public LoopMode Mode;
    public Ease Ease;
    public bool RealTime;
    public Action? Done;
    public Action? Step;

    public double Elapsed;
    public bool Started;

    // Repeating forever on a switched-off object, it has not put its target in place since this was set.
    public bool Lapsed;

    // Lapsed with nothing to check each frame but its clock: its object coming on or going, or a change
    // through its handle, lets it play its full checks again.
    public bool Parked;

    // As a step of a sequence: where it starts on the sequence's timeline, and whether this round is through with it.
    public float At;
    public bool Settled;

    // As a sequence: the steps by start time, the round last played and where the last step was placed.
    public List<Tween>? Steps;
    public long LastLoop = -1;
    public float LastPlacedAt;

    public Tween(TweenRunner runner) => Runner = runner;

    /// <summary>Length of all rounds; 0 for an instant tween, infinite when it repeats forever.</summary>
    public double TotalDuration
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Duration <= 0f ? 0d : LoopCount < 0 ? double.PositiveInfinity : (double)Duration * LoopCount;
    }

    /// <summary>Reads the start values from the target, when the tween (or its step) begins.</summary>
    public void Begin()
    {
        Started = true;
        LastLoop = -1;
        switch (Kind)
        {
            case TweenKind.Move:
                FromV = Local ? Transform!.LocalPosition : Transform!.Position;
                break;
            case TweenKind.MoveAxis:
                FromF = Component(Local ? Transform!.LocalPosition : Transform!.Position, Axis);
                break;
            case TweenKind.Rotate:
                FromQ = Local ? Transform!.LocalRotation : Transform!.Rotation;
                break;
            case TweenKind.RotateAngles:
                FromV = Local ? Transform!.LocalEulerAngles : Transform!.EulerAngles;
                break;
            case TweenKind.Face:
                FromQ = Transform!.Rotation;
                var direction = ToV - Transform.Position;
                ToQ = direction.LengthSquared() > 1e-12f ? Rotations.LookRotation(direction, Up) : FromQ;
                break;
            case TweenKind.Scale:
                FromV = Transform!.LocalScale;
                break;
            case TweenKind.Tint:
                FromC = ColorTarget!.Color;
                break;
            case TweenKind.Fade:
                FromF = ColorTarget!.Color.A;
                break;
            case TweenKind.Fill:
                FromF = FillTarget!.FillAmount;
                break;
            case TweenKind.Value:
                if (!FromGiven && Getter != null)
                {
                    FromF = Getter();
                }

                break;
        }
    }

    /// <summary>Puts the target at eased progress <paramref name="e"/> (exactly the end values at 1, the start values at 0).</summary>
    public void Apply(float e, bool atEnd)
    {
        switch (Kind)
        {
            case TweenKind.Move:
                if (Local)
                {
                    Transform!.LocalPosition = Lerp(FromV, ToV, e);
                }
                else
                {
                    Transform!.Position = Lerp(FromV, ToV, e);
                }

                break;
            case TweenKind.MoveAxis:
                // Only the one axis is written: other code may move the others meanwhile.
                var p = Local ? Transform!.LocalPosition : Transform!.Position;
                p = WithComponent(p, Axis, Lerp(FromF, ToF, e));
                if (Local)
                {
                    Transform.LocalPosition = p;
                }
                else
                {
                    Transform.Position = p;
                }

                break;
            case TweenKind.Rotate:
            case TweenKind.Face:
                var q = e == 1f ? ToQ : e == 0f ? FromQ : Quaternion.Slerp(FromQ, ToQ, e);
                if (Local)
                {
                    Transform!.LocalRotation = q;
                }
                else
                {
                    Transform!.Rotation = q;
                }

                break;
            case TweenKind.RotateAngles:
                var angles = Rotations.FromEulerDegrees(Lerp(FromV, ToV, e));
                if (Local)
                {
                    Transform!.LocalRotation = angles;
                }
                else
                {
                    Transform!.Rotation = angles;
                }

                break;
            case TweenKind.Scale:
                Transform!.LocalScale = Lerp(FromV, ToV, e);
                break;
            case TweenKind.Tint:
                ColorTarget!.Color = e == 1f ? ToC : Color.LerpUnclamped(FromC, ToC, e);
                break;
            case TweenKind.Fade:
                ColorTarget!.Color = ColorTarget.Color.WithAlpha(Lerp(FromF, ToF, e));
                break;
            case TweenKind.Fill:
                FillTarget!.FillAmount = Lerp(FromF, ToF, e);
                break;
            case TweenKind.Value:
                Setter?.Invoke(Lerp(FromF, ToF, e));
                break;
            case TweenKind.Call:
                if (atEnd)
                {
                    Runner.Invoke(Call);
                }

                break;
        }
    }

    /// <summary>Back to the pool's blank state; drops every reference so nothing is kept alive.</summary>
    public void Reset()
    {
        ActiveIndex = -1;
        CreatedFrame = 0;
        Parent = null;
        Local = false;
        Axis = VectorAxis.X;
        Target = null;
        Transform = null;
        ColorTarget = null;
        FillTarget = null;
        Getter = null;
        Setter = null;
        Call = null;
        OwnerObject = null;
        OwnerComponent = null;
        FromV = ToV = Up = default;
        FromQ = ToQ = Quaternion.Identity;
        FromC = ToC = default;
        FromF = ToF = 0f;
        FromGiven = false;
        Duration = 0f;
        DelaySeconds = 0f;
        LoopCount = 1;
        Mode = LoopMode.Restart;
        RealTime = false;
        Done = null;
        Step = null;
        Elapsed = 0d;
        Started = false;
        Lapsed = false;
        Parked = false;
        At = 0f;
        Settled = false;
        Steps = null;
        LastLoop = -1;
        LastPlacedAt = 0f;
    }

    private static float Lerp(float a, float b, float e) => e == 1f ? b : a + ((b - a) * e);

    private static Vector3 Lerp(Vector3 a, Vector3 b, float e) => e == 1f ? b : a + ((b - a) * e);

    private static float Component(Vector3 v, VectorAxis axis) => axis switch
    {
        VectorAxis.X => v.X,
        VectorAxis.Y => v.Y,
        _ => v.Z,
    };

    private static Vector3 WithComponent(Vector3 v, VectorAxis axis, float value)
    {
        switch (axis)
        {
            case VectorAxis.X:
                v.X = value;
                break;
            case VectorAxis.Y:
                v.Y = value;
                break;
            default:
                v.Z = value;
                break;
        }

        return v;
    }
}
