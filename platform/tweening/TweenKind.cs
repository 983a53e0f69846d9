/*
 * Tags each rented tween so that playback, rewinding and lapsing can branch on it.
 */
namespace Relay.Platform.Tweening;

/// <summary>What a tween drives.</summary>
internal enum TweenKind
{
    Move,
    MoveAxis,
    Rotate,
    RotateAngles,
    Face,
    Scale,
    Tint,
    Fade,
    Fill,
    Value,
    Call,
    Sequence,
}
