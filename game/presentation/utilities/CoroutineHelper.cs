using Relay.Platform.Core;
using Relay.Platform.Routines;

namespace QuorvelGames;

/// <summary>Runs an action after a delay, as a routine owned by a host component (it dies with the host).</summary>
public static class CoroutineHelper
{
    public static void DelayedAction(Component holdLive, Action? action, float delay, bool realtime = false) =>
        holdLive.StartRoutine(realtime ? Wait.RealSeconds(delay) : Wait.GameSeconds(delay), action);
}
