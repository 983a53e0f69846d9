namespace Relay.Platform.Audio;

/// <summary>Where a voice is mixed: each bus has its own volume, playback rate and low-pass filter.</summary>
public enum AudioBus
{
    Music,
    Effects,
}
