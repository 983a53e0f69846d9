using Relay.Platform.Audio;

namespace QuorvelGames;

/// <summary>Every sound of the game, synthesised once per process on first use and shared by every scene.</summary>
public sealed class SoundBank
{
    private static readonly Lazy<SoundBank> Shared = new(() => new SoundBank());

    private readonly Sound[] _effects;

    private SoundBank()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var cues = Enum.GetValues<GameSound>();
        _effects = new Sound[cues.Length];
        foreach (var cue in cues)
        {
            _effects[(int)cue] = Effects.Make(cue);
        }

        MenuMusic = MusicLoops.Menu();
        RaceMusic = MusicLoops.Race();
        BuildMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    public static SoundBank Instance => Shared.Value;

    public Sound MenuMusic { get; }

    public Sound RaceMusic { get; }

    /// <summary>How long making every sound took.</summary>
    public double BuildMilliseconds { get; }

    public Sound this[GameSound cue] => _effects[(int)cue];
}
