namespace Relay.Platform.Haptics;

/// <summary>The named haptic patterns the game plays.</summary>
public enum HapticPattern
{
    LightImpact,
    MediumImpact,
    HeavyImpact,
    Success,
    Warning,
    Failure,
}
