using Relay.Platform.Core;

namespace Relay.Platform.Tweening;

/// <summary>
/// Names one run of a tween. The setters change that run and return the same handle, so options chain
/// where the tween is made: <c>tweens.Move(t, to, 1f).Ease(Ease.OutBack).Delay(0.2f).OnDone(done)</c>.
/// Once the run has ended (finished or stopped) the handle is stale and every call on it does nothing.
/// Options are read while the tween plays, except <see cref="Delay"/> of a sequence step, which is read
/// when the step is added.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    internal readonly Tween? Item;
    internal readonly int Generation;

    internal TweenHandle(Tween item)
    {
        Item = item;
        Generation = item.Generation;
    }

    public static TweenHandle None => default;

    /// <summary>True for <see cref="None"/>, the handle of a tween that was never made.</summary>
    public bool IsNone => Item == null;

    /// <summary>True from the moment the tween is made (its delay included) until it finishes or is stopped.</summary>
    public bool IsPlaying => Item != null && Item.Generation == Generation;

    internal Tween? Live => Item != null && Item.Generation == Generation ? Item : null;

    // A change through the handle wakes a parked tween, so it takes effect on the frame it would have.
    private Tween? Changing()
    {
        var t = Live;
        if (t != null)
        {
            t.Parked = false;
        }

        return t;
    }

    public TweenHandle Ease(Ease ease)
    {
        if (Changing() is { } t)
        {
            t.Ease = ease;
        }

        return this;
    }

    /// <summary>Waits this many seconds before starting; the start values are read when the wait is over.</summary>
    public TweenHandle Delay(float seconds)
    {
        if (Changing() is { } t)
        {
            t.DelaySeconds = TweenRunner.Seconds(seconds);
        }

        return this;
    }

    /// <summary>Plays <paramref name="times"/> rounds in all (-1 or any negative: without end).</summary>
    public TweenHandle Repeat(int times, LoopMode mode = LoopMode.Restart)
    {
        if (Changing() is { } t)
        {
            t.LoopCount = times < 0 ? -1 : Math.Max(1, times);
            t.Mode = mode;
        }

        return this;
    }

    public TweenHandle Forever(LoopMode mode = LoopMode.Restart) => Repeat(-1, mode);

    /// <summary>Runs in unscaled real time: the time scale (slow motion, a pause at 0) does not touch it.</summary>
    public TweenHandle RealTime(bool realTime = true)
    {
        if (Changing() is { } t)
        {
            t.RealTime = realTime;
        }

        return this;
    }

    /// <summary>Called once when the tween finishes, or is stopped with completion; not when it is stopped otherwise.</summary>
    public TweenHandle OnDone(Action? action)
    {
        if (Changing() is { } t)
        {
            t.Done = action;
        }

        return this;
    }

    /// <summary>Called after every frame in which the tween moved its target, the last one included.</summary>
    public TweenHandle OnStep(Action? action)
    {
        if (Changing() is { } t)
        {
            t.Step = action;
        }

        return this;
    }

    /// <summary>Ties the tween to an object: it stops quietly once that object is destroyed, and stopping the object's tweens stops it.</summary>
    public TweenHandle BindTo(SceneObject owner)
    {
        if (Changing() is { } t)
        {
            t.OwnerObject = owner;
        }

        return this;
    }

    /// <summary>Ties the tween to a component: it stops quietly once that component is destroyed.</summary>
    public TweenHandle BindTo(Component owner)
    {
        if (Changing() is { } t)
        {
            t.OwnerComponent = owner;
        }

        return this;
    }

    /// <summary>Ends the run; with <paramref name="complete"/> the target jumps to its end values and <see cref="OnDone"/> runs.</summary>
    public void Stop(bool complete = false) => Item?.Runner.Stop(this, complete);

    public bool Equals(TweenHandle other) => ReferenceEquals(Item, other.Item) && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Item, Generation);

    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);

    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
