using Relay.Platform.Core;

namespace Relay.Platform.Host;

/// <summary>
/// What the game may ask of the program around it: the window's fullscreen switch and the quit question.
/// A headless run leaves the hooks empty and only remembers the wish.
/// </summary>
public sealed class AppControl
{
    /// <summary>Switches the window between fullscreen and a window.</summary>
    public Action<bool>? SetFullscreen;

    /// <summary>Shows the "Quit?" question (a window), or ends the run.</summary>
    public Action? AskToQuit;

    /// <summary>How many times the game asked to quit (headless runs and tests read it).</summary>
    public int QuitRequests { get; private set; }

    public void RequestQuit()
    {
        QuitRequests++;
        AskToQuit?.Invoke();
    }

    public static AppControl Of(Scene scene) => scene.Services.GetOrAdd<AppControl>();
}
