namespace Relay.Platform.Core;

/// <summary>
/// Where a component type runs in each per-frame hook (physics step, frame, late frame, end of frame):
/// lower orders run first; components of one order run in the order they became live. Unmarked types
/// have order 0, so marking a manager early needs nothing of the components that depend on it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class UpdateOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
