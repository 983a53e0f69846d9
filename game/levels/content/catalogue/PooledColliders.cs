using Relay.Platform.Core;
using Relay.Platform.Physics;

namespace QuorvelGames;

/// <summary>
/// Gives a pooled copy its colliders back each time the pool hands it out: a runner switches off an
/// obstacle's collider when it hits it, and the copy must be whole again in the next build.
/// </summary>
public sealed class PooledColliders : Component
{
    [NotCopied]
    private readonly List<Collider> _colliders = new();

    protected override void OnCreate() => Object.GetComponentsInChildren(_colliders, includeInactive: true);

    protected override void OnEnable()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            _colliders[i].Enabled = true;
        }
    }
}
