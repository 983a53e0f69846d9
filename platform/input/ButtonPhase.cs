namespace Relay.Platform;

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

    public void ClearEdges()
    {
        Down = false;
        Up = false;
    }
}
