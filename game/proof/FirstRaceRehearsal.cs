using Relay.Platform.Core;
using Relay.Platform.Input;
using Relay.Platform.Logging;
using Relay.Platform.Storage;

namespace QuorvelGames;

/// <summary>
/// One race played by the bot on a scene of its own, thrown away after. The first race of a process otherwise pays
/// for everything a race runs the first time (compiling generic code, loading types, making lazy caches): played
/// when a process's first session starts, the session's first race runs as fast as the later ones. The game itself
/// plays a short one (no end screen) while it loads, before its own scene is built. Nothing of it
/// is kept: its analytics are muted, its progress is in memory, its log goes nowhere, and the process-wide
/// advertisement state it may have touched is made fresh again.
/// </summary>
public static class FirstRaceRehearsal
{
    private const ulong Seed = 1;
    private const int FrameBudget = 60 * 300;

    /// <summary>
    /// Frames of race in a short rehearsal (20 s, without the end screen): each first call of a race's code is
    /// resolved, and what runs once a frame reaches the call count at which the runtime optimises it again, so
    /// the next race runs optimised code. Half as many left the next race at about three quarters of the speed;
    /// the race frames cost little beside the rehearsal's scene build.
    /// </summary>
    public const int ShortRaceFrames = 1200;

    private static readonly object Gate = new();

    /// <summary>How long the process's rehearsal took, null until one ran.</summary>
    public static double? Milliseconds { get; private set; }

    /// <summary>Plays the rehearsal unless the process already did (the real game must not be built yet).</summary>
    public static void EnsureDone(GameContent content)
    {
        lock (Gate)
        {
            Milliseconds ??= Run(content);
        }
    }

    /// <summary>Plays one rehearsal race, drawn by nobody, to its end screen and returns the milliseconds it took.</summary>
    public static double Run(GameContent content) => Run(content, FrameBudget);

    /// <summary>
    /// As <see cref="Run(GameContent)"/>, stopped after <paramref name="raceFrames"/> frames of the race: what a
    /// window or headless run plays while it loads, so its first race does not pay for every first use.
    /// </summary>
    public static double Run(GameContent content, int raceFrames)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var previous = Scene.Current;
        using (Tessaly.Mute())
        {
            var scene = new Scene(Seed, new Log()) { Settings = new MemorySettingsStore(), DrawsNothing = true };
            var refs = GameScene.Build(scene, content);
            scene.SetInputSource(new AutoplayBot(refs, Seed, skill: 80));
            scene.Begin();
            var raced = 0;
            for (var i = 0; i < FrameBudget && raced < raceFrames && !refs.EndUI.Object.ActiveInHierarchy; i++)
            {
                scene.RunFrame(1f / 60f);
                raced += refs.GameManager.IsGameRunning ? 1 : 0;
            }
        }

        QVAdvertisementManager.ResetInstance();
        previous?.MakeCurrent();
        return System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }
}
