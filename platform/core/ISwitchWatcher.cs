namespace Relay.Platform;

/// <summary>Watches objects' own switches: see <see cref="SceneObject.SwitchWatcher"/>.</summary>
public interface ISwitchWatcher
{
    void SwitchedOff(SceneObject obj);
}
