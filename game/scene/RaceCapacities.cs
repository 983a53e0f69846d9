using Relay.Platform.Core;
using Relay.Platform.Physics;
using Relay.Platform.Routines;

namespace QuorvelGames;

/// <summary>What a race scene makes ahead in the engine, so the longest level plays without allocating.</summary>
public static class RaceCapacities
{
    // Grid cells of a level longer than any shipped one, and the contacts of a busy race.
    public static readonly PhysicsCapacity Physics = new(Cells: 4096, ContactPairs: 256);

    // The delayed calls a race has waiting at once.
    public const int DelayedCalls = 16;

    public static void Reserve(Scene scene)
    {
        scene.Physics.Reserve(Physics);
        scene.Routines.ReserveDelayedCalls(DelayedCalls);
    }
}
