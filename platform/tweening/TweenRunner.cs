using System.Runtime.CompilerServices;
using Relay.Platform.Core;

namespace Relay.Platform.Tweening;

/// <summary>
/// Runs the scene's tweens once per frame (after the routines), each in game time or real time.
/// A tween made during a frame first moves in the next frame, as a routine's first wait does, so a
/// one-second tween made at frame n finishes at frame n + 60 at 60 frames a second.
/// Tweens keep running on switched-off objects; one whose target (or bound owner) is destroyed stops
/// quietly. Tween objects are pooled: after warm-up neither playing nor starting tweens allocates.
/// A tween repeating forever on a switched-off object's own placement (a hidden screen's pulse) keeps
/// its clock but lets its target lapse: nothing shows or reads it there, and its value is a function of
/// its time alone, so it is put where it would have been when the object comes back on or the tween ends.
/// </summary>
public sealed partial class TweenRunner : IFrameSystem, ISwitchOnWatcher
{
    private readonly Scene _scene;
    private readonly List<Tween?> _active = new();
    private readonly Stack<Tween> _free = new();
    private readonly List<Tween> _released = new();
    private readonly Stack<List<Tween>> _stepLists = new();
    private int _holes;
    private int _passDepth;

    internal TweenRunner(Scene scene) => _scene = scene;

    int IFrameSystem.Order => 100;

    bool IFrameSystem.RunsAt(FramePoint point) => point == FramePoint.Frame;

    void IFrameSystem.Run(FramePoint point)
    {
        if (point == FramePoint.Frame)
        {
            Update(_scene.Clock.DeltaTime, _scene.Clock.UnscaledDeltaTime);
        }
    }

    /// <summary>Easing given to every new tween (a sequence's own timeline is linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens and sequences playing (steps of sequences not counted).</summary>
    public int Count => _active.Count - _holes;

    /// <summary>Tween objects ever made (they are reused).</summary>
    public int Capacity { get; private set; }

    public bool IsPlaying(TweenHandle handle) => handle.Live?.Runner == this;

    /// <summary>Makes tween objects ahead of need, so the first busy frames do not allocate them.</summary>
    public void Reserve(int count)
    {
        _active.EnsureCapacity(count);
        _released.EnsureCapacity(count);
        while (Capacity < count)
        {
            _free.Push(new Tween(this));
            Capacity++;
        }
    }

    /// <summary>
    /// Ends a tween or sequence. With <paramref name="complete"/> its target jumps to the end values
    /// (of the last round; of the current one when it repeats forever) and its done callback runs.
    /// A stale handle does nothing.
    /// </summary>
    public void Stop(TweenHandle handle, bool complete = false)
    {
        var t = handle.Live;
        if (t == null || t.Runner != this)
        {
            return;
        }

        if (t.Parent != null)
        {
            _scene.Log.Error("A step of a tween sequence cannot be stopped on its own; stop the sequence.");
            return;
        }

        _passDepth++;
        try
        {
            End(t, complete);
        }
        finally
        {
            LeavePass();
        }
    }

    /// <summary>
    /// Ends every tween of <paramref name="target"/>: the transform, colour or fill target it drives, or
    /// the object or component it is bound to. For a scene object this includes the tweens of its
    /// transform and of its components. A sequence ends as a whole when one of its steps matches.
    /// </summary>
    public void StopAll(object? target, bool complete = false)
    {
        if (target != null)
        {
            EndMatching(target, null, complete);
        }
    }

    /// <summary>
    /// Ends, without completing them, the tweens of everything under <paramref name="root"/> (its own
    /// included): their targets or bound owners lie in that subtree. One pass over the playing tweens,
    /// however many objects the subtree holds (a pool's holder of used copies).
    /// </summary>
    public void StopAllUnder(Transform root) => EndMatching(null, root, false);

    /// <summary>One pass ending the tweens that concern <paramref name="target"/>, or else lie under <paramref name="root"/>.</summary>
    private void EndMatching(object? target, Transform? root, bool complete)
    {
        if (Count == 0)
        {
            return;
        }

        _passDepth++;
        try
        {
            var end = _active.Count;
            for (var i = 0; i < end; i++)
            {
                var t = _active[i];
                if (t != null && (target != null ? Concerns(t, target) : LiesUnder(t, root!)))
                {
                    End(t, complete);
                }
            }
        }
        finally
        {
            LeavePass();
        }
    }

    /// <summary>Ends every tween of the scene (for a restart), without completing them.</summary>
    public void StopEverything()
    {
        _passDepth++;
        try
        {
            for (var i = 0; i < _active.Count; i++)
            {
                var t = _active[i];
                if (t != null)
                {
                    Release(t);
                }
            }
        }
        finally
        {
            LeavePass();
        }
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        if (_active.Count == 0)
        {
            return;
        }

        var frame = _scene.Clock.FrameCount;
        _passDepth++;
        try
        {
            // Tweens made by callbacks during this pass are beyond the end and wait for the next frame.
            var end = _active.Count;
            for (var i = 0; i < end; i++)
            {
                var t = _active[i];
                if (t != null && t.CreatedFrame != frame)
                {
                    var dt = t.RealTime ? unscaledDelta : scaledDelta;
                    if (t.Parked)
                    {
                        t.Elapsed += dt;
                    }
                    else
                    {
                        Advance(t, dt);
                    }
                }
            }
        }
        finally
        {
            LeavePass();
        }
    }

    internal static float Seconds(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    internal void Invoke(Action? action)
    {
        try
        {
            action?.Invoke();
        }
        catch (Exception e)
        {
            _scene.Fault("tween callback", e);
        }
    }

    private void Advance(Tween t, float dt)
    {
        if (OwnerGone(t))
        {
            Release(t);
            return;
        }

        var generation = t.Generation;
        try
        {
            t.Elapsed += dt;
            if (t.Elapsed + TweenPlayback.Tolerance < t.DelaySeconds)
            {
                return;
            }

            if (!t.Started)
            {
                t.Begin();
            }

            var time = Math.Max(0d, t.Elapsed - t.DelaySeconds);
            if (time >= t.TotalDuration - TweenPlayback.Tolerance)
            {
                Finish(t, generation);
                return;
            }

            if (t.LoopCount < 0 && CanLapse(t) && !t.Transform!.Object.ActiveInHierarchy)
            {
                if (!t.Lapsed)
                {
                    t.Lapsed = true;
                    t.Transform.Object.SwitchOnWatcher = this;
                }

                // Its owner, if any, is its own object, whose going is told like its coming back on.
                t.Parked = t.OwnerComponent == null && (t.OwnerObject == null || t.OwnerObject == t.Transform.Object);
                return;
            }

            t.Lapsed = false;
            if (TweenPlayback.ApplyBefore(t, time, t, generation) && t.Step != null)
            {
                Invoke(t.Step);
            }
        }
        catch (Exception e)
        {
            // A throwing setter or getter would throw every frame: log it once and drop the tween.
            _scene.Fault("tween", e);
            if (t.Generation == generation)
            {
                Release(t);
            }
        }
    }

    void ISwitchOnWatcher.Destroyed(SceneObject obj)
    {
        // The next pass finds the owner gone, as it would have in any frame.
        for (var i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t != null && t.Parked && t.Transform!.Object == obj)
            {
                t.Parked = false;
            }
        }
    }

    void ISwitchOnWatcher.SwitchingOn(SceneObject obj)
    {
        _passDepth++;
        try
        {
            var end = _active.Count;
            for (var i = 0; i < end; i++)
            {
                var t = _active[i];
                if (t != null && t.Lapsed && t.Transform!.Object == obj)
                {
                    CatchUp(t);
                }
            }
        }
        finally
        {
            LeavePass();
        }
    }

    /// <summary>Only placement tweens without a per-frame callback, whose value is their time's alone, may lapse.</summary>
    private static bool CanLapse(Tween t) =>
        t.Step == null && t.Steps == null && (t.Kind == TweenKind.Scale || (t.Local && t.Kind is TweenKind.Move or TweenKind.MoveAxis or TweenKind.Rotate or TweenKind.RotateAngles));

    /// <summary>Puts a lapsed tween's target where the frames it skipped would have left it.</summary>
    private void CatchUp(Tween t)
    {
        t.Lapsed = false;
        t.Parked = false;
        try
        {
            TweenPlayback.ApplyBefore(t, Math.Max(0d, t.Elapsed - t.DelaySeconds), t, t.Generation);
        }
        catch (Exception e)
        {
            _scene.Fault("tween", e);
        }
    }

    private void End(Tween t, bool complete)
    {
        if (!complete || OwnerGone(t))
        {
            Release(t);
            return;
        }

        var generation = t.Generation;
        try
        {
            Finish(t, generation);
        }
        catch (Exception e)
        {
            _scene.Fault("tween", e);
            if (t.Generation == generation)
            {
                Release(t);
            }
        }
    }

    private void Finish(Tween t, int generation)
    {
        // Its end values are put in place below: no catching up on the way out.
        t.Lapsed = false;
        t.Parked = false;
        if (!TweenPlayback.ApplyEnd(t, t, generation))
        {
            return;
        }

        if (t.Step != null)
        {
            Invoke(t.Step);
            if (t.Generation != generation)
            {
                return;
            }
        }

        // Ended before the callback runs, so the callback sees it finished and may start its successor.
        var done = t.Done;
        Release(t);
        Invoke(done);
    }

    private Tween Rent(TweenKind kind, float seconds, bool playOnItsOwn = true)
    {
        Tween t;
        if (_free.Count > 0)
        {
            t = _free.Pop();
        }
        else
        {
            t = new Tween(this);
            Capacity++;
        }

        t.InUse = true;
        t.Kind = kind;
        t.Duration = Seconds(seconds);
        t.Ease = DefaultEase;
        t.CreatedFrame = _scene.Clock.FrameCount;
        if (playOnItsOwn)
        {
            t.ActiveIndex = _active.Count;
            _active.Add(t);
        }

        return t;
    }

    private void Release(Tween t)
    {
        if (!t.InUse)
        {
            return;
        }

        if (t.Lapsed)
        {
            // Stopped where it stands: where it would stand had it played every frame.
            CatchUp(t);
        }

        t.InUse = false;
        t.Generation++;
        TakeOffActive(t);
        var steps = t.Steps;
        if (steps != null)
        {
            for (var i = 0; i < steps.Count; i++)
            {
                Release(steps[i]);
            }
        }

        // While a pass runs, code up the stack may still read this tween: recycle it afterwards.
        if (_passDepth > 0)
        {
            _released.Add(t);
        }
        else
        {
            Recycle(t);
        }
    }

    private void TakeOffActive(Tween t)
    {
        if (t.ActiveIndex < 0)
        {
            return;
        }

        // Marked, not removed, so a pass over the list stays valid; compacted after it.
        _active[t.ActiveIndex] = null;
        t.ActiveIndex = -1;
        _holes++;
    }

    private void Recycle(Tween t)
    {
        // Step lists go back separately: any pooled tween may become the next sequence.
        if (t.Steps != null)
        {
            t.Steps.Clear();
            _stepLists.Push(t.Steps);
            t.Steps = null;
        }

        t.Reset();
        _free.Push(t);
    }

    private void LeavePass()
    {
        _passDepth--;
        if (_passDepth > 0)
        {
            return;
        }

        if (_holes > 0)
        {
            var write = 0;
            for (var read = 0; read < _active.Count; read++)
            {
                var t = _active[read];
                if (t != null)
                {
                    t.ActiveIndex = write;
                    _active[write++] = t;
                }
            }

            _active.RemoveRange(write, _active.Count - write);
            _holes = 0;
        }

        for (var i = 0; i < _released.Count; i++)
        {
            Recycle(_released[i]);
        }

        _released.Clear();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool OwnerGone(Tween t)
    {
        // Most tweens have no owner bound and no steps: settled without a call.
        return (t.OwnerObject != null || t.OwnerComponent != null || t.Steps != null) && OwnerOrStepGone(t);
    }

    private static bool OwnerOrStepGone(Tween t)
    {
        if ((t.OwnerObject != null && t.OwnerObject.IsDestroyed) || (t.OwnerComponent != null && t.OwnerComponent.IsDestroyed))
        {
            return true;
        }

        var steps = t.Steps;
        for (var i = 0; steps != null && i < steps.Count; i++)
        {
            if (OwnerGone(steps[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static bool LiesUnder(Tween t, Transform root)
    {
        if (Under(t.Target, root) || Under(t.Transform, root) || Under(t.ColorTarget, root) || Under(t.FillTarget, root) || Under(t.OwnerObject, root) || Under(t.OwnerComponent, root))
        {
            return true;
        }

        var steps = t.Steps;
        for (var i = 0; steps != null && i < steps.Count; i++)
        {
            if (LiesUnder(steps[i], root))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Under(object? target, Transform root)
    {
        var at = target switch
        {
            Transform transform => transform,
            SceneObject obj => obj.Transform,
            Component c => c.Host?.Transform,
            _ => null,
        };

        for (; at != null; at = at.Parent)
        {
            if (at == root)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Concerns(Tween t, object target)
    {
        if (ReferenceEquals(t.Target, target) || ReferenceEquals(t.OwnerObject, target) || ReferenceEquals(t.OwnerComponent, target))
        {
            return true;
        }

        if (t.OwnerComponent != null && target is SceneObject obj && t.OwnerComponent.Host == obj)
        {
            return true;
        }

        var steps = t.Steps;
        for (var i = 0; steps != null && i < steps.Count; i++)
        {
            if (Concerns(steps[i], target))
            {
                return true;
            }
        }

        return false;
    }
}
