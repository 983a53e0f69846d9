namespace Relay.Platform.Tweening;

/// <summary>One component of a position, for tweens that move along a single axis.</summary>
public enum VectorAxis
{
    X,
    Y,
    Z,
}
