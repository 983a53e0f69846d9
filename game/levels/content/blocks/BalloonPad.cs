using Relay.Platform.Core;

namespace QuorvelGames;

/// <summary>
/// Marks the solid top of a balloon, whose origin is the middle of its green area: the first-time launch
/// hand waits over it, and only over it (the ramp's slope has an origin mid-slope that a runner also passes).
/// </summary>
public sealed class BalloonPad : Component
{
}
