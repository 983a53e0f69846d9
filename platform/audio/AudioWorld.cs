using System.Runtime.CompilerServices;
using Relay.Platform.Core;

namespace Relay.Platform.Audio;

/// <summary>
/// The scene's sound: one mixer, and where its mix goes. A headless scene mixes into nothing (voices still
/// advance and end with real time); a window host puts its device here, a test a buffer.
/// </summary>
public sealed class AudioWorld
{
    private static readonly ConditionalWeakTable<Scene, AudioWorld> Worlds = new();

    private IAudioOutput _output = new SilentOutput();

    public static AudioWorld Of(Scene scene) => Worlds.GetValue(scene, static _ => new AudioWorld());

    public AudioMixer Mixer { get; } = new();

    /// <summary>Where the mix goes; setting null mixes into nothing again.</summary>
    public IAudioOutput Output
    {
        get => _output;
        set => _output = value ?? new SilentOutput();
    }

    /// <summary>Hands the mix on for one frame of <paramref name="realSeconds"/>; called once a frame by whoever owns the scene's sound.</summary>
    public void Pump(float realSeconds) => _output.Pump(Mixer, realSeconds);
}
