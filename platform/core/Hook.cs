namespace Relay.Platform.Core;

/// <summary>The per-frame hooks a component may override; each has its own roster in the scene.</summary>
internal enum Hook
{
    PhysicsStep = 0,
    Frame = 1,
    LateFrame = 2,
    EndOfFrame = 3,

    /// <summary>Only in frames that are drawn, just before drawing.</summary>
    BeforeDraw = 4,
}
