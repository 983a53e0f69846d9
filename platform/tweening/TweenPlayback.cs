namespace Relay.Platform.Tweening;

/// <summary>
/// Puts tweens at a point of their timeline: rounds and their direction, easing, and the steps of
/// sequences in time order. Every call that may run game code (setters, callbacks) reports whether the
/// tween being played is still alive afterwards, so a callback may stop it safely.
/// </summary>
internal static class TweenPlayback
{
    /// <summary>Frame times summed in floating point fall a hair short of round durations; this much counts as reached.</summary>
    public const double Tolerance = 1e-5;

    /// <summary>Plays <paramref name="t"/> at <paramref name="time"/> seconds after its start (its delay not counted).</summary>
    public static bool ApplyAt(Tween t, double time, Tween root, int generation)
    {
        if (time >= t.TotalDuration - Tolerance)
        {
            return ApplyEnd(t, root, generation);
        }

        return ApplyBefore(t, time, root, generation);
    }

    /// <summary>Plays <paramref name="t"/> at <paramref name="time"/>, already known to lie before its end.</summary>
    public static bool ApplyBefore(Tween t, double time, Tween root, int generation)
    {
        var loop = (long)Math.Floor((time + Tolerance) / t.Duration);
        var local = time - (loop * (double)t.Duration);
        var u = Math.Clamp((float)(local / t.Duration), 0f, 1f);
        return ApplyRound(t, loop, u, root, generation, false);
    }

    /// <summary>Plays <paramref name="t"/> at the end of its last round (the end of the current one when it repeats forever).</summary>
    public static bool ApplyEnd(Tween t, Tween root, int generation)
    {
        if (!t.Started)
        {
            t.Begin();
        }

        long loop = t.LoopCount > 0 ? t.LoopCount - 1 : t.Kind == TweenKind.Sequence ? Math.Max(t.LastLoop, 0) : 0;
        return ApplyRound(t, loop, 1f, root, generation, true);
    }

    private static bool ApplyRound(Tween t, long loop, float u, Tween root, int generation, bool atEnd)
    {
        var backwards = t.Mode == LoopMode.PingPong && (loop & 1) == 1;
        var w = backwards ? 1f - u : u;
        // The ends are exact whatever the curve's rounding, so a finished tween sits on its values.
        var e = w >= 1f ? 1f : w <= 0f ? 0f : Easing.Evaluate(t.Ease, w);
        if (t.Kind == TweenKind.Sequence)
        {
            return PlaySequenceRound(t, loop, Math.Clamp(e, 0f, 1f) * t.Duration, backwards, root, generation);
        }

        t.Apply(e, atEnd);
        return root.Generation == generation;
    }

    private static bool PlaySequenceRound(Tween q, long loop, float s, bool backwards, Tween root, int generation)
    {
        if (q.LastLoop != loop)
        {
            if (q.LastLoop >= 0)
            {
                // Finish the round that was playing (a frame may jump past its end), then start afresh.
                var wasBackwards = q.Mode == LoopMode.PingPong && (q.LastLoop & 1) == 1;
                if (!PlaySteps(q, wasBackwards ? 0f : q.Duration, wasBackwards, root, generation))
                {
                    return false;
                }

                if (q.Mode == LoopMode.Restart)
                {
                    Rewind(q);
                }
            }

            q.LastLoop = loop;
            var steps = q.Steps;
            for (var i = 0; steps != null && i < steps.Count; i++)
            {
                steps[i].Settled = false;
            }
        }

        return PlaySteps(q, s, backwards, root, generation);
    }

    private static bool PlaySteps(Tween q, float s, bool backwards, Tween root, int generation)
    {
        var steps = q.Steps;
        if (steps == null)
        {
            return true;
        }

        if (!backwards)
        {
            for (var i = 0; i < steps.Count; i++)
            {
                var step = steps[i];
                if (step.Settled)
                {
                    continue;
                }

                if (s + Tolerance < step.At)
                {
                    // Steps are kept in start order: none after this one has begun either.
                    break;
                }

                if (!PlayStep(step, s - step.At, root, generation))
                {
                    return false;
                }
            }

            return true;
        }

        for (var i = steps.Count - 1; i >= 0; i--)
        {
            var step = steps[i];
            if (step.Settled || s - Tolerance > step.At + step.TotalDuration)
            {
                continue;
            }

            if (!step.Started)
            {
                step.Begin();
            }

            var time = s - step.At;
            if (time <= Tolerance)
            {
                step.Settled = true;
                time = 0;
            }

            if (!ApplyAt(step, time, root, generation) || !Notify(step.Step, root, generation))
            {
                return false;
            }
        }

        return true;
    }

    private static bool PlayStep(Tween step, double time, Tween root, int generation)
    {
        if (!step.Started)
        {
            step.Begin();
        }

        if (time >= step.TotalDuration - Tolerance)
        {
            step.Settled = true;
            return ApplyEnd(step, root, generation) && Notify(step.Step, root, generation) && Notify(step.Done, root, generation);
        }

        return ApplyAt(step, time, root, generation) && Notify(step.Step, root, generation);
    }

    /// <summary>Puts every begun step back on its start values, latest first so the earliest step's values win.</summary>
    private static void Rewind(Tween q)
    {
        var steps = q.Steps;
        if (steps == null)
        {
            return;
        }

        for (var i = steps.Count - 1; i >= 0; i--)
        {
            var step = steps[i];
            step.Settled = false;
            if (!step.Started)
            {
                continue;
            }

            if (step.Kind == TweenKind.Sequence)
            {
                Rewind(step);
                step.LastLoop = -1;
            }
            else if (step.Kind != TweenKind.Call)
            {
                step.Apply(0f, false);
            }
        }
    }

    private static bool Notify(Action? callback, Tween root, int generation)
    {
        if (callback != null)
        {
            root.Runner.Invoke(callback);
        }

        return root.Generation == generation;
    }
}
