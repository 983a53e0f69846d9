namespace Relay.Platform.Haptics;

/// <summary>Where haptic patterns are felt. A desktop has no haptics engine: the scene's output shakes the camera.</summary>
public interface IHapticsOutput
{
    void Play(HapticPattern pattern);
}
