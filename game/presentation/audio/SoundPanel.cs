using Relay.Platform;

namespace QuorvelGames;

/// <summary>The start screen's sound panel: it lives on its own canvas, so it closes itself when its screen goes.</summary>
public sealed class SoundPanel : Component
{
    /// <summary>The screen the panel was opened from.</summary>
    public SceneObject? Screen;

    protected override void OnLateFrame()
    {
        if (Screen != null && !Screen.ActiveInHierarchy)
        {
            Object.SetActive(false);
        }
    }
}
