using System.Runtime.CompilerServices;
using Relay.Platform.Core;

namespace Relay.Platform.Particles;

/// <summary>
/// Seeds for effects that were not given one: the scene's seed mixed with the effect's creation number,
/// so a replay looks the same without drawing from the scene's own random numbers (effects must not
/// change the run).
/// </summary>
internal static class ParticleSeeds
{
    private sealed class Counter
    {
        public uint Next;
    }

    private static readonly ConditionalWeakTable<Scene, Counter> Counters = new();

    public static ulong For(Scene scene)
    {
        var counter = Counters.GetValue(scene, static _ => new Counter());
        var n = ++counter.Next;
        return (scene.Random.Seed * 0x9E3779B97F4A7C15UL) ^ (n * 0xD1B54A32D192ED03UL) ^ 0x5EED_0F_FA_C7UL;
    }
}
