namespace Relay.Platform.Core;

/// <summary>
/// Told when the transform it is chained to (or one above it) moves, so a subsystem looks only at what moved
/// instead of walking everything it keeps each step. Watchers of one transform form a chain through
/// <see cref="NextWatcher"/>, which costs nothing to keep.
/// </summary>
internal interface ITransformWatcher
{
    ITransformWatcher? NextWatcher { get; set; }

    void TransformMoved();
}
