/// <summary>A step a runner has put off to a later moment of real time.</summary>
internal enum RunnerStep
{
    /// <summary>The slow motion of a jump begins.</summary>
    SlowMotion,

    /// <summary>The landed runner freezes its pose and hands over to the next one.</summary>
    HandOver,

    /// <summary>The slow-down after an obstacle ends.</summary>
    RecoveryEnd,

    /// <summary>A drop that met no balloon area is let go, so the runner is never left hanging.</summary>
    ReleaseDrop,
}
