using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;

namespace Relay.Platform.Tweening;

// The tweens a game can start, and how sequences are put together.
public sealed partial class TweenRunner
{
    /// <summary>Moves to a world position.</summary>
    public TweenHandle Move(Transform transform, Vector3 to, float seconds) => MoveVector(transform, to, seconds, false);

    /// <summary>Moves to a position in the parent's space.</summary>
    public TweenHandle MoveLocal(Transform transform, Vector3 to, float seconds) => MoveVector(transform, to, seconds, true);

    /// <summary>Moves one world axis only; the other two stay free for other code to change meanwhile.</summary>
    public TweenHandle MoveAxis(Transform transform, VectorAxis axis, float to, float seconds) => MoveOneAxis(transform, axis, to, seconds, false);

    /// <summary>Moves one local axis only.</summary>
    public TweenHandle MoveLocalAxis(Transform transform, VectorAxis axis, float to, float seconds) => MoveOneAxis(transform, axis, to, seconds, true);

    /// <summary>Turns the shortest way to a world rotation.</summary>
    public TweenHandle Rotate(Transform transform, Quaternion to, float seconds) => Turn(transform, to, seconds, false);

    /// <summary>Turns to world Euler angles in degrees, the shortest way or angle by angle.</summary>
    public TweenHandle Rotate(Transform transform, Vector3 eulerDegrees, float seconds, RotationPath path = RotationPath.Shortest) =>
        TurnAngles(transform, eulerDegrees, seconds, path, false);

    /// <summary>Turns the shortest way to a rotation in the parent's space.</summary>
    public TweenHandle RotateLocal(Transform transform, Quaternion to, float seconds) => Turn(transform, to, seconds, true);

    /// <summary>Turns to local Euler angles in degrees, the shortest way or angle by angle.</summary>
    public TweenHandle RotateLocal(Transform transform, Vector3 eulerDegrees, float seconds, RotationPath path = RotationPath.Shortest) =>
        TurnAngles(transform, eulerDegrees, seconds, path, true);

    /// <summary>Turns the forward axis towards a world point (world up as up), the shortest way.</summary>
    public TweenHandle Face(Transform transform, Vector3 point, float seconds) => Face(transform, point, seconds, Vector3.UnitY);

    /// <summary>Turns the forward axis towards a world point with <paramref name="up"/> as up; the end rotation is found when the turn begins.</summary>
    public TweenHandle Face(Transform transform, Vector3 point, float seconds, Vector3 up)
    {
        var t = OnTransform(transform, TweenKind.Face, seconds);
        t.ToV = point;
        t.Up = up;
        return new TweenHandle(t);
    }

    /// <summary>Scales (local scale) to <paramref name="to"/>.</summary>
    public TweenHandle Scale(Transform transform, Vector3 to, float seconds)
    {
        var t = OnTransform(transform, TweenKind.Scale, seconds);
        t.ToV = to;
        return new TweenHandle(t);
    }

    /// <summary>Scales uniformly to <paramref name="to"/> on all axes.</summary>
    public TweenHandle Scale(Transform transform, float to, float seconds) => Scale(transform, new Vector3(to), seconds);

    /// <summary>Changes a colour, alpha included.</summary>
    public TweenHandle Tint(IColorTarget target, Color to, float seconds)
    {
        var t = OnColor(target, TweenKind.Tint, seconds);
        t.ToC = to;
        return new TweenHandle(t);
    }

    /// <summary>Changes only the alpha of a colour; the colour itself may change meanwhile.</summary>
    public TweenHandle Fade(IColorTarget target, float alpha, float seconds)
    {
        var t = OnColor(target, TweenKind.Fade, seconds);
        t.ToF = alpha;
        return new TweenHandle(t);
    }

    /// <summary>Changes a fill amount.</summary>
    public TweenHandle Fill(IFillTarget target, float to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = Rent(TweenKind.Fill, seconds);
        t.FillTarget = target;
        t.Target = target;
        t.OwnerComponent = target as Component;
        t.ToF = to;
        return new TweenHandle(t);
    }

    /// <summary>
    /// Drives a number through a setter, starting from what the getter reads when the tween begins.
    /// Make the two delegates once and keep them: a lambda written at the call allocates each time.
    /// Bind the tween to its owner so that it stops with it.
    /// </summary>
    public TweenHandle Value(Func<float> getter, Action<float> setter, float to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Rent(TweenKind.Value, seconds);
        t.Getter = getter;
        t.Setter = setter;
        t.ToF = to;
        return new TweenHandle(t);
    }

    /// <summary>Drives a number from <paramref name="from"/> to <paramref name="to"/> through a setter.</summary>
    public TweenHandle Value(float from, float to, float seconds, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var t = Rent(TweenKind.Value, seconds);
        t.Setter = setter;
        t.FromF = from;
        t.FromGiven = true;
        t.ToF = to;
        return new TweenHandle(t);
    }

    /// <summary>Calls <paramref name="action"/> once <paramref name="seconds"/> have passed (game time unless set to real time).</summary>
    public TweenHandle After(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var t = Rent(TweenKind.Call, seconds);
        t.Call = action;
        t.Ease = Ease.Linear;
        return new TweenHandle(t);
    }

    /// <summary>An empty sequence; place steps on it with <see cref="SequenceHandle.Then"/> and the like.</summary>
    public SequenceHandle Sequence()
    {
        var t = Rent(TweenKind.Sequence, 0f);
        t.Ease = Ease.Linear;
        t.Steps = _stepLists.Count > 0 ? _stepLists.Pop() : new List<Tween>();
        return new SequenceHandle(new TweenHandle(t));
    }

    internal void AddStep(TweenHandle sequence, TweenHandle stepHandle, StepPlace place, float time)
    {
        var q = OpenSequence(sequence);
        if (q == null)
        {
            return;
        }

        var step = stepHandle.Live;
        if (step == null || step.Runner != this)
        {
            _scene.Log.Error("Tween step not added: it has already ended or belongs to another scene.");
            return;
        }

        if (step == q || step.Parent != null || step.Started || step.Elapsed > 0d)
        {
            _scene.Log.Error("Tween step not added: a step must be a tween that has not started and is in no other sequence.");
            return;
        }

        if (step.LoopCount < 0)
        {
            _scene.Log.Error("Tween step repeats forever; inside a sequence it plays once.");
            step.LoopCount = 1;
        }

        // From now on the sequence drives it.
        TakeOffActive(step);
        var at = place switch
        {
            StepPlace.End => q.Duration,
            StepPlace.WithLast => q.LastPlacedAt,
            _ => Seconds(time),
        };
        q.LastPlacedAt = at;
        Place(q, step, at);
    }

    internal void AddPause(TweenHandle sequence, float seconds)
    {
        var q = OpenSequence(sequence);
        if (q != null)
        {
            q.Duration += Seconds(seconds);
        }
    }

    internal void AddCall(TweenHandle sequence, Action action, StepPlace place, float time)
    {
        ArgumentNullException.ThrowIfNull(action);
        var q = OpenSequence(sequence);
        if (q == null)
        {
            return;
        }

        var call = Rent(TweenKind.Call, 0f, playOnItsOwn: false);
        call.Call = action;
        Place(q, call, place == StepPlace.Time ? Seconds(time) : q.Duration);
    }

    private Tween? OpenSequence(TweenHandle sequence)
    {
        var q = sequence.Live;
        if (q == null || q.Runner != this || q.Kind != TweenKind.Sequence)
        {
            return null;
        }

        if (q.Started || q.Elapsed > 0d || q.Parent != null)
        {
            _scene.Log.Error("Tween step not added: add steps before the sequence plays and before it is placed in another sequence.");
            return null;
        }

        return q;
    }

    private static void Place(Tween q, Tween step, float at)
    {
        step.Parent = q;
        step.At = at + step.DelaySeconds;
        step.DelaySeconds = 0f;
        var steps = q.Steps!;
        // Kept in start order (steps with the same start in the order they were added), as playing expects.
        var index = steps.Count;
        while (index > 0 && steps[index - 1].At > step.At)
        {
            index--;
        }

        steps.Insert(index, step);
        q.Duration = MathF.Max(q.Duration, (float)(step.At + step.TotalDuration));
    }

    private TweenHandle MoveVector(Transform transform, Vector3 to, float seconds, bool local)
    {
        var t = OnTransform(transform, TweenKind.Move, seconds);
        t.Local = local;
        t.ToV = to;
        return new TweenHandle(t);
    }

    private TweenHandle MoveOneAxis(Transform transform, VectorAxis axis, float to, float seconds, bool local)
    {
        var t = OnTransform(transform, TweenKind.MoveAxis, seconds);
        t.Local = local;
        t.Axis = axis;
        t.ToF = to;
        return new TweenHandle(t);
    }

    private TweenHandle Turn(Transform transform, Quaternion to, float seconds, bool local)
    {
        var t = OnTransform(transform, TweenKind.Rotate, seconds);
        t.Local = local;
        t.ToQ = Quaternion.Normalize(to);
        return new TweenHandle(t);
    }

    private TweenHandle TurnAngles(Transform transform, Vector3 eulerDegrees, float seconds, RotationPath path, bool local)
    {
        if (path == RotationPath.Shortest)
        {
            return Turn(transform, Rotations.FromEulerDegrees(eulerDegrees), seconds, local);
        }

        var t = OnTransform(transform, TweenKind.RotateAngles, seconds);
        t.Local = local;
        t.ToV = eulerDegrees;
        return new TweenHandle(t);
    }

    private Tween OnTransform(Transform transform, TweenKind kind, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = Rent(kind, seconds);
        t.Transform = transform;
        t.Target = transform;
        t.OwnerObject = transform.Object;
        return t;
    }

    private Tween OnColor(IColorTarget target, TweenKind kind, float seconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = Rent(kind, seconds);
        t.ColorTarget = target;
        t.Target = target;
        t.OwnerComponent = target as Component;
        return t;
    }
}
