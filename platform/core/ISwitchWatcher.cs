namespace Relay.Platform.Core;

/// <summary>Watches objects' own switches: see <see cref="SceneObject.SwitchWatcher"/>.</summary>
public interface ISwitchWatcher
{
    void SwitchedOff(SceneObject obj);
}
