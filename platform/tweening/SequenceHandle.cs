using Relay.Platform.Core;

namespace Relay.Platform.Tweening;

/// <summary>
/// A sequence being built: steps placed on one timeline, played as one tween. Steps are tweens made
/// just before and not yet started; once placed they belong to the sequence (their own real-time
/// setting is ignored, the sequence's clock drives them). A sequence eases linearly unless told
/// otherwise; each step keeps its own easing. Add every step before the sequence first plays.
/// </summary>
public readonly struct SequenceHandle : IEquatable<SequenceHandle>
{
    private readonly TweenHandle _handle;

    internal SequenceHandle(TweenHandle handle) => _handle = handle;

    public static SequenceHandle None => default;

    public bool IsPlaying => _handle.IsPlaying;

    /// <summary>The sequence as a plain tween handle (for <see cref="TweenRunner.Stop"/> and for nesting).</summary>
    public TweenHandle AsTween => _handle;

    public static implicit operator TweenHandle(SequenceHandle sequence) => sequence._handle;

    /// <summary>Places <paramref name="step"/> at the current end of the sequence.</summary>
    public SequenceHandle Then(TweenHandle step)
    {
        Runner?.AddStep(_handle, step, StepPlace.End, 0f);
        return this;
    }

    /// <summary>Places <paramref name="step"/> to start together with the step placed last.</summary>
    public SequenceHandle With(TweenHandle step)
    {
        Runner?.AddStep(_handle, step, StepPlace.WithLast, 0f);
        return this;
    }

    /// <summary>Places <paramref name="step"/> to start <paramref name="time"/> seconds into the sequence.</summary>
    public SequenceHandle At(float time, TweenHandle step)
    {
        Runner?.AddStep(_handle, step, StepPlace.Time, time);
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the current end.</summary>
    public SequenceHandle ThenWait(float seconds)
    {
        Runner?.AddPause(_handle, seconds);
        return this;
    }

    /// <summary>Calls <paramref name="action"/> when the sequence reaches its current end.</summary>
    public SequenceHandle ThenCall(Action action)
    {
        Runner?.AddCall(_handle, action, StepPlace.End, 0f);
        return this;
    }

    /// <summary>Calls <paramref name="action"/> <paramref name="time"/> seconds into the sequence.</summary>
    public SequenceHandle CallAt(float time, Action action)
    {
        Runner?.AddCall(_handle, action, StepPlace.Time, time);
        return this;
    }

    public SequenceHandle Ease(Ease ease) => new(_handle.Ease(ease));

    public SequenceHandle Delay(float seconds) => new(_handle.Delay(seconds));

    public SequenceHandle Repeat(int times, LoopMode mode = LoopMode.Restart) => new(_handle.Repeat(times, mode));

    public SequenceHandle Forever(LoopMode mode = LoopMode.Restart) => new(_handle.Forever(mode));

    public SequenceHandle RealTime(bool realTime = true) => new(_handle.RealTime(realTime));

    public SequenceHandle OnDone(Action? action) => new(_handle.OnDone(action));

    public SequenceHandle OnStep(Action? action) => new(_handle.OnStep(action));

    public SequenceHandle BindTo(SceneObject owner) => new(_handle.BindTo(owner));

    public SequenceHandle BindTo(Component owner) => new(_handle.BindTo(owner));

    public void Stop(bool complete = false) => _handle.Stop(complete);

    public bool Equals(SequenceHandle other) => _handle.Equals(other._handle);

    public override bool Equals(object? obj) => obj is SequenceHandle other && Equals(other);

    public override int GetHashCode() => _handle.GetHashCode();

    public static bool operator ==(SequenceHandle a, SequenceHandle b) => a.Equals(b);

    public static bool operator !=(SequenceHandle a, SequenceHandle b) => !a.Equals(b);

    private TweenRunner? Runner => _handle.Item?.Runner;
}
