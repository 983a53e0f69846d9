using Raylib_cs;
using Relay.Platform;

namespace Relay.Window;

/// <summary>Feeds the window's mouse and keyboard into the scene each frame (mouse = primary pointer).</summary>
internal sealed class RaylibInput : IInputSource
{
    private readonly PointerTracker _pointer = new();
    private bool _released;

    /// <summary>The letterbox of the frame being sampled (set by the host before each frame).</summary>
    public Letterbox Box { get; set; }

    /// <summary>While false (a quit question is up, focus lost) the game sees everything released.</summary>
    public bool Enabled { get; set; } = true;

    public void Sample(InputState state, int frame)
    {
        if (!Enabled)
        {
            if (!_released)
            {
                state.ReleaseAll();
                _pointer.Release();
                _released = true;
            }

            return;
        }

        _released = false;
        var mouse = Raylib.GetMousePosition();
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var tapped = _pointer.Update(Box, mouse, down, Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left));
        if (tapped)
        {
            state.TapPointer(_pointer.Position);
        }
        else
        {
            state.SetPointer(_pointer.Position, _pointer.Held);
        }

        state.SetMouse(MouseKey.Left, _pointer.Held);
        state.SetMouse(MouseKey.Right, Raylib.IsMouseButtonDown(MouseButton.Right));
        state.SetMouse(MouseKey.Middle, Raylib.IsMouseButtonDown(MouseButton.Middle));

        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var code = KeyMap.ToRaylib(k);
            var held = Raylib.IsKeyDown(code);
            if (!held && Raylib.IsKeyPressed(code))
            {
                state.TapKey(k);
            }
            else
            {
                state.SetKey(k, held);
            }
        }

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            state.AddWheel(wheel);
        }
    }
}
