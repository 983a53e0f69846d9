using Relay.Platform.Core;
using Relay.Platform.Time;

namespace Relay.Platform.Physics;

/// <summary>
/// Runs the soft spheres below it in every physics step while it is enabled; a disabled solver
/// leaves its spheres as they are. Spheres join the nearest solver above them when they are enabled.
/// </summary>
public sealed class SoftBodySolver : Component
{
    // Made with room, since a solver is first switched on while the scene runs.
    [NotCopied]
    private readonly List<SoftSphere> _spheres = new(4);
    [NotCopied]
    private readonly List<SoftSphere> _found = new(4);

    public int SphereCount => _spheres.Count;

    public SoftSphere GetSphere(int index) => _spheres[index];

    internal void Add(SoftSphere sphere)
    {
        if (!_spheres.Contains(sphere))
        {
            _spheres.Add(sphere);
        }
    }

    internal void Remove(SoftSphere sphere) => _spheres.Remove(sphere);

    protected internal override void OnEnable()
    {
        // Spheres enabled before this solver existed or while it was off join now.
        _found.Clear();
        Object.GetComponentsInChildren(_found);
        for (var i = 0; i < _found.Count; i++)
        {
            if (_found[i].IsActiveAndEnabled && _found[i].Solver == null)
            {
                _found[i].Solver = this;
                Add(_found[i]);
            }
        }

        _found.Clear();
    }

    protected internal override void OnPhysicsStep()
    {
        var colliders = Scene.Physics.SoftColliders;
        for (var i = 0; i < _spheres.Count; i++)
        {
            if (_spheres[i].IsActiveAndEnabled)
            {
                _spheres[i].Simulate(Clock.FixedStep, colliders);
            }
        }
    }
}
