using Raylib_cs;
using Relay.Platform;
using Relay.Platform.Audio;
using Sound = Relay.Platform.Audio.Sound;

namespace Relay.Window;

/// <summary>
/// The sound device: an audio stream of stereo floats fed from the scene's mixer on the main thread. The
/// stream has two halves of <see cref="ChunkFrames"/>; each frame, every half the device has played is
/// mixed again, so a frame may take up to a half's length before the device runs dry (and then plays
/// silence, never old sound).
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>35 ms: short enough that a pop lands with its pickup, long enough for a slow frame.</summary>
    public const int ChunkFrames = 1536;

    private readonly float[] _chunk = new float[2 * ChunkFrames];
    private readonly AudioWorld _world;
    private AudioStream _stream;
    private bool _open;

    private RaylibAudioOutput(AudioWorld world, AudioStream stream)
    {
        _world = world;
        _stream = stream;
        _open = true;
    }

    public long FramesOut { get; private set; }

    public bool Audible => true;

    /// <summary>
    /// Opens the default sound device and routes the scene's mix to it; null (one log line) when there is
    /// none, and the game runs silent.
    /// </summary>
    public static RaylibAudioOutput? Open(Scene scene, Log log)
    {
        try
        {
            // The one line below says it; the library's own warning and ALSA's card search would add a screenful.
            AlsaQuiet.Apply();
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Raylib.IsAudioDeviceReady())
            {
                log.Info("No sound device could be opened; the game runs silent.");
                return null;
            }

            Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
            var stream = Raylib.LoadAudioStream((uint)Sound.SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                log.Info("The sound device gave no stream; the game runs silent.");
                return null;
            }

            var world = AudioWorld.Of(scene);
            var output = new RaylibAudioOutput(world, stream);
            output.Pump(world.Mixer, 0f);
            Raylib.PlayAudioStream(stream);
            world.Output = output;
            log.Info($"Sound: playing at {Sound.SampleRate} Hz.");
            return output;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Info($"No sound: {e.Message}; the game runs silent.");
            return null;
        }
    }

    public unsafe void Pump(AudioMixer mixer, float realSeconds)
    {
        if (!_open)
        {
            return;
        }

        // Both halves at most: if the device ran dry, what it missed is gone, not queued up as lag.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            mixer.Render(_chunk);
            fixed (float* data = _chunk)
            {
                Raylib.UpdateAudioStream(_stream, data, ChunkFrames);
            }

            FramesOut += ChunkFrames;
        }
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        if (ReferenceEquals(_world.Output, this))
        {
            _world.Output = null!;
        }

        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
