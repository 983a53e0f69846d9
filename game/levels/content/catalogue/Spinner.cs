using Relay.Platform.Core;

namespace QuorvelGames;

/// <summary>
/// Turns its object about its local up axis at a steady rate in every frame: for hazards whose colliders
/// turn with it. A look that nothing touches turns with <see cref="LookSpinner"/>.
/// </summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second of game time.</summary>
    public float degreesPerSecond = 90f;

    [NotCopied]
    private SpinTurn _turn;

    protected override void OnFrame() => _turn.Apply(Transform, degreesPerSecond, Time.DeltaTime);
}
