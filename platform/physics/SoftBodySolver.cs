using Relay.Platform.Core;
using Relay.Platform.Time;

namespace Relay.Platform.Physics;

/// <summary>
/// Runs the soft-body balloons below it in every physics step while it is enabled; a disabled solver
/// leaves its balloons as they are. Balloons join the nearest solver above them when they are enabled.
/// </summary>
public sealed class SoftBodySolver : Component
{
    // Made with room, since a solver is first switched on while the scene runs.
    [NotCopied]
    private readonly List<SoftBalloon> _balloons = new(4);
    [NotCopied]
    private readonly List<SoftBalloon> _found = new(4);

    public int BalloonCount => _balloons.Count;

    public SoftBalloon GetBalloon(int index) => _balloons[index];

    internal void Add(SoftBalloon balloon)
    {
        if (!_balloons.Contains(balloon))
        {
            _balloons.Add(balloon);
        }
    }

    internal void Remove(SoftBalloon balloon) => _balloons.Remove(balloon);

    protected internal override void OnEnable()
    {
        // Balloons enabled before this solver existed or while it was off join now.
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
        for (var i = 0; i < _balloons.Count; i++)
        {
            if (_balloons[i].IsActiveAndEnabled)
            {
                _balloons[i].Simulate(Clock.FixedStep, colliders);
            }
        }
    }
}
