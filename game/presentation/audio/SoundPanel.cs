using Relay.Platform.Core;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>
/// The volumes panel, opened from the start screen or the settings panel. It lives on its own canvas above
/// both, so it closes itself when the screen it was opened from goes; keys and a gamepad reach its buttons.
/// </summary>
public sealed class SoundPanel : Component
{
    /// <summary>The screen the panel was opened from.</summary>
    public SceneObject? Screen;

    public FocusScope Scope = null!;

    protected override void OnCreate() => Scope.OnBack = Close;

    /// <summary>Opens the panel over <paramref name="screen"/>; it closes when that screen is no longer shown.</summary>
    public void Open(SceneObject screen)
    {
        Screen = screen;
        Object.SetActive(true);
    }

    public void Close() => Object.SetActive(false);

    protected override void OnLateFrame()
    {
        if (Screen != null && !Screen.ActiveInHierarchy)
        {
            Object.SetActive(false);
        }
    }
}
