using System.Numerics;

namespace Relay.Platform.Input;

/// <summary>
/// Input of the current frame: the primary pointer, keyboard keys, mouse buttons and the first gamepad,
/// each button as went down / held / released in this frame. Written once per frame by an
/// <see cref="IInputSource"/>.
/// </summary>
public sealed class InputState
{
    private ButtonPhase _pointer;
    private readonly ButtonPhase[] _keys = new ButtonPhase[(int)Key.Count];
    private readonly ButtonPhase[] _mouse = new ButtonPhase[(int)MouseKey.Count];
    private readonly ButtonPhase[] _pad = new ButtonPhase[(int)PadButton.Count];
    private readonly float[] _axes = new float[(int)PadAxis.Count];

    // Set when some button may hold an edge, so a frame start with none to clear walks no arrays.
    private bool _edges;

    /// <summary>Bumped whenever a button's phase or an axis changes (not the pointer's position or the wheel), so readers can tell an unchanged frame.</summary>
    internal int Changes { get; private set; }

    /// <summary>Pointer position in pixels of the picture, origin top left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Scroll wheel movement in this frame (positive away from the user).</summary>
    public float Wheel { get; private set; }

    public bool PointerWentDown => _pointer.Down;

    public bool PointerHeld => _pointer.Held;

    public bool PointerWentUp => _pointer.Up;

    public bool KeyWentDown(Key key) => _keys[(int)key].Down;

    public bool KeyHeld(Key key) => _keys[(int)key].Held;

    public bool KeyWentUp(Key key) => _keys[(int)key].Up;

    public bool MouseWentDown(MouseKey button) => _mouse[(int)button].Down;

    public bool MouseHeld(MouseKey button) => _mouse[(int)button].Held;

    public bool MouseWentUp(MouseKey button) => _mouse[(int)button].Up;

    public bool PadWentDown(PadButton button) => _pad[(int)button].Down;

    public bool PadHeld(PadButton button) => _pad[(int)button].Held;

    public bool PadWentUp(PadButton button) => _pad[(int)button].Up;

    /// <summary>A gamepad axis, -1 to 1; 0 without a gamepad.</summary>
    public float PadAxisValue(PadAxis axis) => _axes[(int)axis];

    /// <summary>True in the frame the window lost the focus (a game pauses then).</summary>
    public bool FocusLost { get; private set; }

    /// <summary>Clears this frame's edges; held states carry over.</summary>
    public void BeginFrame()
    {
        if (_edges)
        {
            _edges = false;
            Changes++;
            _pointer.ClearEdges();
            for (var i = 0; i < _keys.Length; i++)
            {
                _keys[i].ClearEdges();
            }

            for (var i = 0; i < _mouse.Length; i++)
            {
                _mouse[i].ClearEdges();
            }

            for (var i = 0; i < _pad.Length; i++)
            {
                _pad[i].ClearEdges();
            }
        }

        Wheel = 0f;
        FocusLost = false;
    }

    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        var before = _pointer.Bits;
        _pointer.Set(held);
        Noted(_pointer.Bits, before);
    }

    public void MovePointer(Vector2 position) => PointerPosition = position;

    /// <summary>A press and release of the pointer inside one frame.</summary>
    public void TapPointer(Vector2 position)
    {
        PointerPosition = position;
        var before = _pointer.Bits;
        _pointer.Tap();
        Noted(_pointer.Bits, before);
    }

    public void SetKey(Key key, bool held)
    {
        if (key > Key.None && key < Key.Count)
        {
            var before = _keys[(int)key].Bits;
            _keys[(int)key].Set(held);
            Noted(_keys[(int)key].Bits, before);
        }
    }

    public void TapKey(Key key)
    {
        if (key > Key.None && key < Key.Count)
        {
            var before = _keys[(int)key].Bits;
            _keys[(int)key].Tap();
            Noted(_keys[(int)key].Bits, before);
        }
    }

    public void SetMouse(MouseKey button, bool held)
    {
        if (button >= 0 && button < MouseKey.Count)
        {
            var before = _mouse[(int)button].Bits;
            _mouse[(int)button].Set(held);
            Noted(_mouse[(int)button].Bits, before);
        }
    }

    public void SetPad(PadButton button, bool held)
    {
        if (button >= 0 && button < PadButton.Count)
        {
            var before = _pad[(int)button].Bits;
            _pad[(int)button].Set(held);
            Noted(_pad[(int)button].Bits, before);
        }
    }

    public void TapPad(PadButton button)
    {
        if (button >= 0 && button < PadButton.Count)
        {
            var before = _pad[(int)button].Bits;
            _pad[(int)button].Tap();
            Noted(_pad[(int)button].Bits, before);
        }
    }

    /// <summary>Sets an axis, clamped to -1..1 (not a number reads as 0).</summary>
    public void SetPadAxis(PadAxis axis, float value)
    {
        if (axis >= 0 && axis < PadAxis.Count)
        {
            var next = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
            if (next != _axes[(int)axis])
            {
                _axes[(int)axis] = next;
                Changes++;
            }
        }
    }

    /// <summary>Marks this frame as the one in which the window lost the focus.</summary>
    public void LoseFocus() => FocusLost = true;

    public void AddWheel(float amount) => Wheel += amount;

    internal int PointerBits => _pointer.Bits;

    internal int KeyBits(int key) => _keys[key].Bits;

    internal int MouseBits(int button) => _mouse[button].Bits;

    internal int PadBits(int button) => _pad[button].Bits;

    internal void RestorePad(int button, int bits) => Restore(ref _pad[button], bits);

    internal void RestoreFocusLost(bool lost) => FocusLost = lost;

    /// <summary>Puts back one recorded frame exactly (edges included).</summary>
    internal void Restore(System.Numerics.Vector2 pointer, int pointerBits, float wheel)
    {
        PointerPosition = pointer;
        Restore(ref _pointer, pointerBits);
        Wheel = wheel;
    }

    internal void RestoreKey(int key, int bits) => Restore(ref _keys[key], bits);

    internal void RestoreMouse(int button, int bits) => Restore(ref _mouse[button], bits);

    /// <summary>Releases everything (window lost focus, scene reset).</summary>
    public void ReleaseAll()
    {
        Release(ref _pointer);
        for (var i = 0; i < _keys.Length; i++)
        {
            Release(ref _keys[i]);
        }

        for (var i = 0; i < _mouse.Length; i++)
        {
            Release(ref _mouse[i]);
        }

        for (var i = 0; i < _pad.Length; i++)
        {
            Release(ref _pad[i]);
        }

        Array.Clear(_axes);
        Changes++;
    }

    private void Release(ref ButtonPhase phase)
    {
        var before = phase.Bits;
        phase.Set(false);
        Noted(phase.Bits, before);
    }

    private void Restore(ref ButtonPhase phase, int bits)
    {
        var before = phase.Bits;
        phase.SetBits(bits);
        Noted(phase.Bits, before);
    }

    private void Noted(int after, int before)
    {
        if (after != before)
        {
            Changes++;
        }

        // Bits 0 and 2 are the went-down and went-up edges.
        if ((after & 5) != 0)
        {
            _edges = true;
        }
    }
}
