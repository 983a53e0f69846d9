using Relay.Platform.Audio;

namespace QuorvelGames;

/// <summary>
/// Every sound of the game, synthesised once per process and shared by every scene. Making them takes a
/// few hundred milliseconds, so it runs beside the start-up; the game stays silent until it is done.
/// </summary>
public sealed class SoundBank
{
    private static readonly object Gate = new();
    private static Task<SoundBank>? _making;

    private readonly Sound[] _effects;

    private SoundBank()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var cues = Enum.GetValues<GameSound>();
        var effects = new Sound[cues.Length];
        Sound? menu = null;
        Sound? race = null;
        Parallel.Invoke(
            () => menu = MusicLoops.Menu(),
            () => race = MusicLoops.Race(),
            () =>
            {
                foreach (var cue in cues)
                {
                    effects[(int)cue] = Effects.Make(cue);
                }
            });
        _effects = effects;
        MenuMusic = menu!;
        RaceMusic = race!;
        BuildMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    /// <summary>The sounds, waiting for them if they are still being made.</summary>
    public static SoundBank Instance => Prepare().GetAwaiter().GetResult();

    /// <summary>The sounds once they are made; null before (or when making them failed).</summary>
    public static SoundBank? IfReady => _making is { IsCompletedSuccessfully: true } made ? made.Result : null;

    /// <summary>Why the sounds could not be made, if they could not.</summary>
    public static Exception? Failure => _making is { IsFaulted: true } failed ? failed.Exception?.GetBaseException() : null;

    /// <summary>Starts making the sounds in the background (once a process).</summary>
    public static Task<SoundBank> Prepare()
    {
        lock (Gate)
        {
            return _making ??= Task.Run(() => new SoundBank());
        }
    }

    public Sound MenuMusic { get; }

    public Sound RaceMusic { get; }

    /// <summary>How long making every sound took.</summary>
    public double BuildMilliseconds { get; }

    public Sound this[GameSound cue] => _effects[(int)cue];
}
