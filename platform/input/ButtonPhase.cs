namespace Relay.Platform.Input;

/// <summary>What a button did in the current frame; a press and release inside one frame sets both edges.</summary>
internal struct ButtonPhase
{
    public bool Down;
    public bool Held;
    public bool Up;

    /// <summary>Moves to a new held state, setting the edges that change implies.</summary>
    public void Set(bool held)
    {
        Down = held && !Held;
        Up = !held && Held;
        Held = held;
    }

    /// <summary>A press and a release that both happened within one frame.</summary>
    public void Tap()
    {
        Down = true;
        Up = true;
        Held = false;
    }

    /// <summary>Packs the three flags into bits 0 (down), 1 (held) and 2 (up).</summary>
    public readonly int Bits => (Down ? 1 : 0) | (Held ? 2 : 0) | (Up ? 4 : 0);

    public void SetBits(int bits)
    {
        Down = (bits & 1) != 0;
        Held = (bits & 2) != 0;
        Up = (bits & 4) != 0;
    }

    public void ClearEdges()
    {
        Down = false;
        Up = false;
    }
}
