namespace Relay.Platform.Tweening;

/// <summary>How a repeating tween begins its next round.</summary>
public enum LoopMode
{
    /// <summary>Every round plays from the start values to the end values again.</summary>
    Restart,

    /// <summary>Rounds alternate: forwards, then backwards to the start values, and so on.</summary>
    PingPong,
}
