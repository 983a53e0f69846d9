using System.Numerics;

namespace Relay.Window;

/// <summary>
/// Turns the mouse's left button and position in the window into the game's primary pointer. A press
/// counts only when it starts on the picture; while held, a drag onto the bars stays on the picture's edge.
/// </summary>
public sealed class PointerTracker
{
    /// <summary>True while a press that began on the picture is held.</summary>
    public bool Held { get; private set; }

    /// <summary>Last pointer position in picture pixels.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Advances one frame; returns true when a press began on the picture but already ended within the frame.</summary>
    public bool Update(in Letterbox box, Vector2 window, bool down, bool pressedThisFrame, bool releasedThisFrame)
    {
        var onPicture = box.TryToPicture(window, out var picture);
        if (Held)
        {
            Position = box.ClampToPicture(window);
            if (!down)
            {
                Held = false;
            }

            return false;
        }

        if (onPicture)
        {
            Position = picture;
        }

        if (pressedThisFrame && onPicture)
        {
            if (down)
            {
                Held = true;
                return false;
            }

            // Pressed and released between two frames: a tap.
            return releasedThisFrame;
        }

        return false;
    }

    public void Release() => Held = false;
}
