namespace QuorvelGames;

/// <summary>State of the primary pointer button in the current frame.</summary>
public enum KeyState
{
    None = 0,
    Down = 1,
    Pressed = 2,
    Up = 3,
}
