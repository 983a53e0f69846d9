using Relay.Platform.Core;
using Relay.Platform.Ui;

namespace LevelEditor;

/// <summary>Shows <see cref="obj"/> exactly while the toggle on its own object is on.</summary>
public sealed class Toggler : Component
{
    public SceneObject? obj;

    public Toggle? toggle;

    protected override void OnStart() => toggle = GetComponent<Toggle>();

    protected override void OnFrame()
    {
        if (toggle == null || obj == null || obj.IsDestroyed)
        {
            return;
        }

        obj.SetActive(toggle.IsOn);
    }
}
