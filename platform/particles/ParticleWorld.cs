using System.Runtime.CompilerServices;
using Relay.Platform.Core;

namespace Relay.Platform.Particles;

/// <summary>
/// The live particle effects of one scene, in the order they became live, for the drawer to walk; effects
/// join and leave in constant time, so a scene's hundreds of dormant effects switch on in linear time.
/// </summary>
public sealed class ParticleWorld
{
    private static readonly ConditionalWeakTable<Scene, ParticleWorld> Worlds = new();

    private readonly LiveList<ParticleEffect> _effects = new();

    private ParticleWorld()
    {
    }

    public static ParticleWorld Of(Scene scene) => Worlds.GetValue(scene, static _ => new ParticleWorld());

    public int Count => _effects.Count;

    /// <summary>Room for <paramref name="effects"/> live effects without growing.</summary>
    public void Reserve(int effects) => _effects.EnsureCapacity(effects);

    public ParticleEffect Get(int index) => _effects[index];

    /// <summary>Particles alive in every live effect together.</summary>
    public int ParticleCount
    {
        get
        {
            var total = 0;
            for (var i = 0; i < _effects.Count; i++)
            {
                total += _effects[i].ParticleCount;
            }

            return total;
        }
    }

    internal void Add(ParticleEffect effect) => _effects.Add(effect);

    internal void Remove(ParticleEffect effect) => _effects.Remove(effect);
}
