using Raylib_cs;
using Relay.Platform.Input;

namespace Relay.Window;

/// <summary>Feeds the window's mouse and keyboard into the scene each frame (mouse = primary pointer).</summary>
internal sealed class RaylibInput : IInputSource, IDisposable
{
    private readonly PointerTracker _pointer = new();
    private readonly QuickClicks _quick = new();
    private readonly X11RawButtons? _raw = X11RawButtons.TryOpen();
    private int _pad = -1;
    private bool _released;
    private bool _focusLost;

    /// <summary>Passes a lost focus on to the game in the next sampled frame (it pauses a race).</summary>
    public void NoteFocusLost() => _focusLost = true;

    public RaylibInput(KeyPresses keys) => Keys = keys;

    public KeyPresses Keys { get; }

    public void Dispose() => _raw?.Dispose();

    /// <summary>The letterbox of the frame being sampled (set by the host before each frame).</summary>
    public Letterbox Box { get; set; }

    /// <summary>While false (a quit question is up, focus lost) the game sees everything released.</summary>
    public bool Enabled { get; set; } = true;

    public void Sample(InputState state, int frame)
    {
        if (_focusLost)
        {
            _focusLost = false;
            state.LoseFocus();
        }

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
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var raw = _raw?.TakeLeftPresses() ?? 0;
        var quick = _quick.Update(Raylib.IsWindowFocused() ? raw : 0, pressed, down);
        var tapped = _pointer.Update(Box, mouse, down, pressed || quick, Raylib.IsMouseButtonReleased(MouseButton.Left) || quick);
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
            if (!held && Keys.WentDown(code))
            {
                state.TapKey(k);
            }
            else
            {
                state.SetKey(k, held);
            }
        }

        SampleGamepad(state);

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            state.AddWheel(wheel);
        }
    }

    /// <summary>The first gamepad that is plugged in, looked for again each frame so one plugged in mid-race works at once.</summary>
    private void SampleGamepad(InputState state)
    {
        if (_pad < 0 || !Raylib.IsGamepadAvailable(_pad))
        {
            _pad = -1;
            for (var i = 0; i < 4; i++)
            {
                if (Raylib.IsGamepadAvailable(i))
                {
                    _pad = i;
                    break;
                }
            }
        }

        if (_pad < 0)
        {
            for (var b = PadButton.A; b < PadButton.Count; b++)
            {
                state.SetPad(b, false);
            }

            state.SetPadAxis(PadAxis.LeftX, 0f);
            state.SetPadAxis(PadAxis.LeftY, 0f);
            return;
        }

        for (var b = PadButton.A; b < PadButton.Count; b++)
        {
            var code = KeyMap.ToRaylib(b);
            var held = Raylib.IsGamepadButtonDown(_pad, code);
            if (!held && Raylib.IsGamepadButtonPressed(_pad, code))
            {
                state.TapPad(b);
            }
            else
            {
                state.SetPad(b, held);
            }
        }

        state.SetPadAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftX));
        state.SetPadAxis(PadAxis.LeftY, Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftY));
    }
}
