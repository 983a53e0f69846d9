using Relay.Platform.Core;

namespace Relay.Platform.Routines;

/// <summary>The scene's routine runner, made the first time it is asked for, and the routines a component owns.</summary>
public static class ComponentRoutines
{
    extension(Scene scene)
    {
        public RoutineRunner Routines => scene.Systems.Get(static s => new RoutineRunner(s));
    }

    /// <summary>Starts a routine owned by <paramref name="owner"/>; it runs at once up to its first wait.</summary>
    public static RoutineHandle StartRoutine(this Component owner, IEnumerator<Wait> body) => owner.Object.Scene.Routines.Start(owner, body);

    /// <summary>
    /// Starts a routine owned by <paramref name="owner"/> that waits for <paramref name="wait"/>, then calls
    /// <paramref name="action"/>; it allocates nothing when the action is a delegate made once.
    /// </summary>
    public static RoutineHandle StartRoutine(this Component owner, Wait wait, Action? action) => owner.Object.Scene.Routines.Start(owner, wait, action);

    public static void StopRoutine(this Component owner, RoutineHandle handle) => owner.Object.Scene.Routines.Stop(handle);

    public static void StopAllRoutines(this Component owner) => owner.Object.Scene.Routines.StopAll(owner);
}
