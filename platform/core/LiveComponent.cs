namespace Relay.Platform.Core;

/// <summary>
/// A component of a kind the scene keeps in a <see cref="LiveList{T}"/> while it is live (renderers, cameras,
/// texts, lights, effects). It holds its own place in that list, so joining and leaving look nothing up;
/// other components stay as small as they were.
/// </summary>
public abstract class LiveComponent : Component
{
    /// <summary>Place in the one live list its kind joins, or -1.</summary>
    [NotCopied]
    internal int LiveSlot = -1;
}
