using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Relay.Platform.Audio;
using Relay.Platform.Core;
using Relay.Platform.Logging;
using Sound = Relay.Platform.Audio.Sound;

namespace Relay.Window;

/// <summary>
/// The sound device: an audio stream of stereo floats that the device fills on its own thread, straight
/// from the scene's mixer, as it needs them. A slow game frame therefore never makes the sound stutter, and
/// a new voice is heard from the device's next period on.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    // The device thread finds the mixer here: a native callback carries no context of ours.
    private static volatile RaylibAudioOutput? _active;

    /// <summary>The device is taken as gone after this long without asking for sound.</summary>
    public const float StallSeconds = 2f;

    // The opening started ahead of the scene (see BeginOpening), and when it started.
    private static DeviceOpening? s_opening;
    private static Thread? s_openingThread;
    private static long s_openingStarted;

    // The device stays open once opened: closing it waits on its thread, which may sleep a second or more before it
    // notices (never, when the server died), so the device goes with the process, and a later output takes it again.
    private static AudioStream? s_kept;

    private readonly AudioWorld _world;
    private readonly AudioMixer _mixer;
    private readonly Log _log;
    private long _lastFrames;
    private float _quietFor;
    private bool _stallSaid;
    private long _framesOut;
    private int _faults;
    private bool _open;

    private RaylibAudioOutput(AudioWorld world, Log log)
    {
        _world = world;
        _log = log;
        _mixer = world.Mixer;
        _open = true;
    }

    public long FramesOut => Interlocked.Read(ref _framesOut);

    public bool Audible => true;

    /// <summary>Device periods whose mixing threw (played as silence).</summary>
    public int Faults => Volatile.Read(ref _faults);

    /// <summary>
    /// Opens the default sound device and routes the scene's mix to it; null (one log line) when there is
    /// none, or when it does not answer within <see cref="OpenDeadline"/> (a hung sound server would
    /// otherwise hold the start-up for good), and the game runs silent.
    /// </summary>
    public static RaylibAudioOutput? Open(Scene scene, Log log)
    {
        if (s_kept is { } kept)
        {
            return Attach(scene, kept, log, 0);
        }

        BeginOpening();
        var opening = s_opening!;
        var thread = s_openingThread!;
        var started = s_openingStarted;
        s_opening = null;
        s_openingThread = null;
        var left = OpenDeadline - System.Diagnostics.Stopwatch.GetElapsedTime(started);
        if (!thread.Join(left > TimeSpan.Zero ? left : TimeSpan.Zero))
        {
            opening.Abandon();
            log.Info($"The sound device did not answer within {OpenDeadline.TotalSeconds:F0} s; the game runs silent.");
            return null;
        }

        if (opening.Failure != null)
        {
            log.Info(opening.Failure);
            return null;
        }

        s_kept = opening.Stream;
        return Attach(scene, opening.Stream, log, opening.Milliseconds);
    }

    /// <summary>
    /// Starts opening the sound device on its own thread, so it is ready by the time the scene is (the next
    /// <see cref="Open"/> takes it); the deadline counts from here.
    /// </summary>
    public static void BeginOpening()
    {
        if (s_opening != null || s_kept != null)
        {
            return;
        }

        s_opening = new DeviceOpening();
        s_openingStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        s_openingThread = new Thread(s_opening.Run) { IsBackground = true, Name = "Sound device open" };
        s_openingThread.Start();
    }

    private static RaylibAudioOutput Attach(Scene scene, AudioStream stream, Log log, double openMilliseconds)
    {
        var world = AudioWorld.Of(scene);
        var output = new RaylibAudioOutput(world, log);
        world.Output = output;
        _active = output;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        log.Info($"Sound: playing at {Sound.SampleRate} Hz (device opened in {openMilliseconds:F0} ms).");
        return output;
    }

    /// <summary>How long the start-up waits for the sound device.</summary>
    public static TimeSpan OpenDeadline { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>
    /// The device takes the mix when it needs it; once a frame this only watches that it still does (a sound
    /// server that went away leaves the game silent, said once).
    /// </summary>
    public void Pump(AudioMixer mixer, float realSeconds)
    {
        var frames = FramesOut;
        if (frames != _lastFrames)
        {
            _lastFrames = frames;
            _quietFor = 0f;
            _stallSaid = false;
            return;
        }

        _quietFor += realSeconds;
        if (_quietFor >= StallSeconds && !_stallSaid)
        {
            _stallSaid = true;
            _log.Info("The sound device stopped taking sound; the game plays on silent.");
        }
    }

    /// <summary>True while the device has not asked for sound for <see cref="StallSeconds"/>.</summary>
    public bool Stalled => _stallSaid;

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        _active = null;
        if (ReferenceEquals(_world.Output, this))
        {
            _world.Output = new SilentOutput();
        }

        // Silent from here on: the device thread finds no mixer. The device itself stays (see s_kept); nothing here
        // may wait on it.
    }

    // Opens the device off the main thread; one that answers only after the start-up gave up is closed again.
    private sealed class DeviceOpening
    {
        private readonly Lock _gate = new();
        private bool _abandoned;
        private bool _finished;

        public AudioStream Stream;

        public string? Failure;

        public double Milliseconds;

        public void Run()
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                // The one line the caller logs says it; the library's own warning and ALSA's card search would add a screenful.
                AlsaQuiet.Apply();
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                Raylib.InitAudioDevice();
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                if (!Raylib.IsAudioDeviceReady())
                {
                    Failure = "No sound device could be opened; the game runs silent.";
                    return;
                }

                Stream = Raylib.LoadAudioStream((uint)Sound.SampleRate, 32, 2);
                if (!Raylib.IsAudioStreamValid(Stream))
                {
                    Raylib.CloseAudioDevice();
                    Failure = "The sound device gave no stream; the game runs silent.";
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                Failure = $"No sound: {e.Message}; the game runs silent.";
                return;
            }

            Milliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            lock (_gate)
            {
                _finished = true;
                if (_abandoned)
                {
                    CloseUnused();
                }
            }
        }

        public void Abandon()
        {
            lock (_gate)
            {
                _abandoned = true;
                if (_finished)
                {
                    CloseUnused();
                }
            }
        }

        private void CloseUnused()
        {
            if (Failure == null)
            {
                Raylib.UnloadAudioStream(Stream);
                Raylib.CloseAudioDevice();
            }
        }
    }

    // Runs on the device's thread; nothing may escape it, or the process ends.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var samples = new Span<float>(buffer, (int)frames * 2);
        var output = _active;
        if (output == null)
        {
            samples.Clear();
            return;
        }

        try
        {
            output._mixer.Render(samples);
        }
        catch (Exception)
        {
            samples.Clear();
            Interlocked.Increment(ref output._faults);
        }

        Interlocked.Add(ref output._framesOut, frames);
    }
}
