using Relay.Platform.Core;

namespace QuorvelGames;

/// <summary>
/// Turns its object about its local up axis like <see cref="Spinner"/>, but only in frames that are drawn:
/// for looks with no collider under them (a jelly, windmill sails), so a level's many items cost nothing
/// in a run that draws nothing, and nothing the race reads depends on their turn.
/// </summary>
public sealed class LookSpinner : Component
{
    /// <summary>Degrees per second of game time.</summary>
    public float degreesPerSecond = 90f;

    [NotCopied]
    private SpinTurn _turn;

    protected override void OnBeforeDraw() => _turn.Apply(Transform, degreesPerSecond, Time.DeltaTime);
}
