namespace Relay.Platform.Animation;

/// <summary>
/// Moves the animator to <see cref="To"/> while the bool <see cref="Parameter"/> has <see cref="When"/>,
/// from <see cref="From"/> (empty: from any state) — checked every update, first match wins.
/// </summary>
public readonly record struct BoolTransition(string From, string Parameter, bool When, string To);
