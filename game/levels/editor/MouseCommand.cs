using Relay.Platform.Core;
using Relay.Platform.Input;

namespace LevelEditor;

/// <summary>A mouse binding: runs <see cref="Execute"/> once in each frame its button matches the mode.</summary>
public abstract class MouseCommand : Component
{
    public enum MouseButton
    {
        LEFT = 0,
        RIGHT = 1,
        MIDDLE = 2,
    }

    public enum MouseMode
    {
        /// <summary>Held during this frame.</summary>
        PRESSED = 0,

        /// <summary>Went down in this frame.</summary>
        DOWN = 1,

        /// <summary>Released in this frame.</summary>
        UP = 2,
    }

    public MouseButton button;

    public MouseMode mode;

    public abstract void Execute();

    protected override void OnFrame()
    {
        if (Matches(this.Input, button, mode))
        {
            Execute();
        }
    }

    internal static bool Matches(InputState input, MouseButton button, MouseMode mode)
    {
        var key = button switch
        {
            MouseButton.LEFT => MouseKey.Left,
            MouseButton.RIGHT => MouseKey.Right,
            MouseButton.MIDDLE => MouseKey.Middle,
            _ => MouseKey.Count,
        };

        if (key == MouseKey.Count)
        {
            return false;
        }

        return mode switch
        {
            MouseMode.PRESSED => input.MouseHeld(key),
            MouseMode.DOWN => input.MouseWentDown(key),
            MouseMode.UP => input.MouseWentUp(key),
            _ => false,
        };
    }
}
