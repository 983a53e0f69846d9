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

    [NotCopied]
    private bool _gathered;

    /// <summary>Finds the copy's colliders; a pool does it as it makes the copy, so its first build allocates nothing.</summary>
    public void Gather()
    {
        if (!_gathered)
        {
            _gathered = true;
            Object.GetComponentsInChildren(_colliders, includeInactive: true);
        }
    }

    protected override void OnCreate() => Gather();

    protected override void OnEnable()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            _colliders[i].Enabled = true;
        }
    }
}
