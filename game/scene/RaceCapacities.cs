using Relay.Platform.Core;
using Relay.Platform.Particles;
using Relay.Platform.Physics;
using Relay.Platform.Rendering;
using Relay.Platform.Routines;

namespace QuorvelGames;

/// <summary>What a race scene makes ahead in the engine, so the longest level plays without allocating.</summary>
public static class RaceCapacities
{
    // Grid cells of a level longer than any shipped one, and the contacts of a busy race.
    public static readonly PhysicsCapacity Physics = new(Cells: 4096, ContactPairs: 256);

    // The delayed calls a race has waiting at once.
    public const int DelayedCalls = 16;

    // The routines a race has waiting at once (a handful; a landing in fever briefly adds a few).
    public const int Routines = 32;

    public static void Reserve(Scene scene)
    {
        scene.Physics.Reserve(Physics);
        scene.Routines.ReserveDelayedCalls(DelayedCalls);
        scene.Routines.ReserveRoutines(Routines);
    }

    /// <summary>
    /// Once the pools are filled: room in the engine's shared lists for every part the scene holds to be live at
    /// once, so no level's first build grows them as its copies come to life (the leaving and the new level share
    /// a frame). A level longer than the pools were filled for grows them once. Returns what it counted.
    /// </summary>
    public static SceneCensus ReserveForPools(Scene scene)
    {
        var census = new SceneCensus();
        scene.ReserveLiveRoom(census.Count);
        scene.Physics.Reserve(Physics with { Colliders = census.Colliders, Bodies = census.Bodies });
        var rendering = scene.Rendering;
        rendering.Renderers.EnsureCapacity(census.Renderers);
        rendering.Texts.EnsureCapacity(census.Texts);
        ParticleWorld.Of(scene).Reserve(census.Effects);
        return census;
    }
}
