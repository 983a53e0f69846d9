using Raylib_cs;

namespace Relay.Window;

/// <summary>
/// This frame's key presses, from the window library's queue as well as its key states: a key pressed and
/// released between two frames is only in the queue, and must still count (a quick tap of Escape or Space).
/// Drained once at the start of each window frame.
/// </summary>
internal sealed class KeyPresses
{
    private readonly HashSet<KeyboardKey> _queued = new();

    public void Poll()
    {
        _queued.Clear();
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            _queued.Add((KeyboardKey)code);
        }
    }

    /// <summary>True when the key went down in this frame, even if it is already up again.</summary>
    public bool WentDown(KeyboardKey key) => Raylib.IsKeyPressed(key) || _queued.Contains(key);

    /// <summary>True when the key was pressed and released again within the frame.</summary>
    public bool Tapped(KeyboardKey key) => !Raylib.IsKeyDown(key) && WentDown(key);
}
