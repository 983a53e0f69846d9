namespace Relay.Platform.Routines;

public enum WaitKind
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    PhysicsStep,
    EndOfFrame,
    Until,
    Routine,
}

/// <summary>
/// What a routine waits for before it goes on. A small value, not an allocation per yield (only
/// <see cref="Until"/> carries a delegate, made once by the caller).
/// </summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds, Func<bool>? condition, RoutineHandle routine = default)
    {
        Kind = kind;
        Seconds = seconds;
        Condition = condition;
        Routine = routine;
    }

    public WaitKind Kind { get; }

    public float Seconds { get; }

    public Func<bool>? Condition { get; }

    /// <summary>The routine a <see cref="WaitKind.Routine"/> wait waits for.</summary>
    public RoutineHandle Routine { get; }

    /// <summary>Goes on in the next frame, after the frame hooks.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame, 0f, null);

    /// <summary>Goes on in the first frame in which this many seconds of scaled game time have passed.</summary>
    public static Wait GameSeconds(float seconds) => new(WaitKind.GameSeconds, seconds, null);

    /// <summary>Goes on in the first frame in which this many seconds of unscaled real time have passed.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null);

    /// <summary>Goes on right after the next physics step.</summary>
    public static Wait PhysicsStep => new(WaitKind.PhysicsStep, 0f, null);

    /// <summary>Goes on at the end of this frame, after drawing.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0f, null);

    /// <summary>Goes on in the first later frame in which <paramref name="condition"/> is true.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition);

    /// <summary>
    /// Goes on in the first later frame in which <paramref name="routine"/> has ended (its body finished,
    /// it was stopped, or its owner was switched off); at once in the next frame for a routine not running.
    /// </summary>
    public static Wait For(RoutineHandle routine) => new(WaitKind.Routine, 0f, null, routine);
}
