namespace Relay.Platform.Core;

/// <summary>
/// Told once, as the object it was left on comes back on (before any of its components hear of it) or is
/// destroyed: a subsystem that let work on a switched-off object lapse (a looping tween) brings it up to
/// date then, or lets it end.
/// </summary>
internal interface ISwitchOnWatcher
{
    void SwitchingOn(SceneObject obj);

    void Destroyed(SceneObject obj);
}
