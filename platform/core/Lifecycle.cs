namespace Relay.Platform.Core;

/// <summary>The once-per-change hooks of a component, dispatched by value rather than by method name.</summary>
internal enum Lifecycle
{
    OnCreate,
    OnEnable,
    OnDisable,
    OnStart,
    OnDestroyed,
}
