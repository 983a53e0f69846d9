using System.Numerics;

namespace Relay.Platform;

/// <summary>
/// Input of the current frame: the primary pointer, keyboard keys and mouse buttons, each as went
/// down / held / released in this frame. Written once per frame by an <see cref="IInputSource"/>.
/// </summary>
public sealed class InputState
{
    private ButtonPhase _pointer;
    private readonly ButtonPhase[] _keys = new ButtonPhase[(int)Key.Count];
    private readonly ButtonPhase[] _mouse = new ButtonPhase[(int)MouseKey.Count];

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

    /// <summary>Clears this frame's edges; held states carry over.</summary>
    public void BeginFrame()
    {
        _pointer.ClearEdges();
        for (var i = 0; i < _keys.Length; i++)
        {
            _keys[i].ClearEdges();
        }

        for (var i = 0; i < _mouse.Length; i++)
        {
            _mouse[i].ClearEdges();
        }

        Wheel = 0f;
    }

    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        _pointer.Set(held);
    }

    public void MovePointer(Vector2 position) => PointerPosition = position;

    /// <summary>A press and release of the pointer inside one frame.</summary>
    public void TapPointer(Vector2 position)
    {
        PointerPosition = position;
        _pointer.Tap();
    }

    public void SetKey(Key key, bool held)
    {
        if (key > Key.None && key < Key.Count)
        {
            _keys[(int)key].Set(held);
        }
    }

    public void TapKey(Key key)
    {
        if (key > Key.None && key < Key.Count)
        {
            _keys[(int)key].Tap();
        }
    }

    public void SetMouse(MouseKey button, bool held)
    {
        if (button >= 0 && button < MouseKey.Count)
        {
            _mouse[(int)button].Set(held);
        }
    }

    public void AddWheel(float amount) => Wheel += amount;

    internal int PointerBits => _pointer.Bits;

    internal int KeyBits(int key) => _keys[key].Bits;

    internal int MouseBits(int button) => _mouse[button].Bits;

    /// <summary>Puts back one recorded frame exactly (edges included).</summary>
    internal void Restore(System.Numerics.Vector2 pointer, int pointerBits, float wheel)
    {
        PointerPosition = pointer;
        _pointer.SetBits(pointerBits);
        Wheel = wheel;
    }

    internal void RestoreKey(int key, int bits) => _keys[key].SetBits(bits);

    internal void RestoreMouse(int button, int bits) => _mouse[button].SetBits(bits);

    /// <summary>Releases everything (window lost focus, scene reset).</summary>
    public void ReleaseAll()
    {
        _pointer.Set(false);
        for (var i = 0; i < _keys.Length; i++)
        {
            _keys[i].Set(false);
        }

        for (var i = 0; i < _mouse.Length; i++)
        {
            _mouse[i].Set(false);
        }
    }
}
