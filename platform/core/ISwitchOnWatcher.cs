namespace Relay.Platform.Core;

/// <summary>
/// Told once, as the object it was left on comes back on and before any of its components hear of it: a
/// subsystem that let work on a switched-off object lapse (a looping tween) brings it up to date then.
/// </summary>
internal interface ISwitchOnWatcher
{
    void SwitchingOn(SceneObject obj);
}
