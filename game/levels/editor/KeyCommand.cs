using Relay.Platform.Core;
using Relay.Platform.Input;

namespace LevelEditor;

/// <summary>A keyboard binding: runs <see cref="Execute"/> once in each frame its key matches the mode.</summary>
public abstract class KeyCommand : Component
{
    public enum KeyMode
    {
        /// <summary>Held during this frame.</summary>
        PRESSED = 0,

        /// <summary>Went down in this frame.</summary>
        DOWN = 1,

        /// <summary>Released in this frame.</summary>
        UP = 2,
    }

    public Key key;

    public KeyMode mode;

    public abstract void Execute();

    protected override void OnFrame()
    {
        if (Matches(this.Input, key, mode))
        {
            Execute();
        }
    }

    internal static bool Matches(InputState input, Key key, KeyMode mode) => mode switch
    {
        KeyMode.PRESSED => input.KeyHeld(key),
        KeyMode.DOWN => input.KeyWentDown(key),
        KeyMode.UP => input.KeyWentUp(key),
        _ => false,
    };
}
