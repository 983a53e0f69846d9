namespace Relay.Platform.Routines;

/// <summary>Names one run of a routine; the generation makes a stale handle unable to stop a reused slot.</summary>
public readonly record struct RoutineHandle(int Slot, int Generation)
{
    public static readonly RoutineHandle None = new(-1, 0);

    public bool IsNone => Slot < 0;
}
