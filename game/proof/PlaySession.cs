using Relay.Platform.Core;
using Relay.Platform.Input;
using Relay.Platform.Logging;
using Relay.Platform.Random;
using Relay.Platform.Storage;

namespace QuorvelGames;

/// <summary>
/// A whole game played headless by the autoplay bot (or any input), counting what a player would see:
/// races finished, won and failed. Soak runs, level checks, fuzz runs and benchmarks are built on it.
/// </summary>
public sealed class PlaySession
{
    /// <param name="rehearse">
    /// Once a process, before the session's scene is made, a race of its own is played and thrown away, so the
    /// session's first race is an ordinary one; off, the first race pays for every first use itself.
    /// </param>
    public PlaySession(GameContent content, ulong seed, int skill = 80, ISettingsStore? settings = null, Log? log = null, bool rehearse = true)
    {
        if (rehearse)
        {
            FirstRaceRehearsal.EnsureDone(content);
        }

        var started = System.Diagnostics.Stopwatch.GetTimestamp();

        // Played without a window: nothing is drawn, so looks are not worked out.
        Scene = new Scene(seed, log) { Settings = settings ?? new MemorySettingsStore(), DrawsNothing = true };
        Refs = GameScene.Build(Scene, content);
        Bot = new AutoplayBot(Refs, seed * 31 + 7, skill);
        Scene.SetInputSource(Bot);

        // The first frame would do this before anything else; done here, the pools and the first level are
        // there when the session starts and its first frame is an ordinary one.
        Scene.Begin();
        StartMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        _mix = new RandomSource((seed * 131) + 3);
    }

    /// <summary>How long making the session took: the scene built and brought to life, its first level built.</summary>
    public double StartMilliseconds { get; }

    /// <summary>Chance in percent that a race is played recklessly, so long runs go through failures too.</summary>
    public int RecklessRaceChance { get; set; }

    public Scene Scene { get; }

    public GameSceneRefs Refs { get; }

    public AutoplayBot Bot { get; }

    public int Frames { get; private set; }

    public int Races { get; private set; }

    public int Wins { get; private set; }

    public int Fails { get; private set; }

    /// <summary>Places of the won races, index 0 = first place.</summary>
    public int[] Places { get; } = new int[5];

    public bool OnStartScreen => Refs.StartUI.Object.ActiveInHierarchy;

    public bool OnEndScreen => Refs.EndUI.Object.ActiveInHierarchy;

    private readonly RandomSource _mix;
    private bool _wasOnEnd;
    private bool _wasOnStart;

    public void Step(int frames = 1, float frameTime = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.RunFrame(frameTime);
            Frames++;
            var onStart = OnStartScreen;
            if (onStart && !_wasOnStart && RecklessRaceChance > 0)
            {
                Bot.Reckless = _mix.Range(0, 100) < RecklessRaceChance;
            }

            _wasOnStart = onStart;
            var onEnd = OnEndScreen;
            if (onEnd && !_wasOnEnd)
            {
                Races++;
                if (Refs.EndUI.IsWin)
                {
                    Wins++;
                    Places[Math.Clamp(Refs.EndUI.MyPlace, 1, 4) - 1]++;
                }
                else
                {
                    Fails++;
                }
            }

            _wasOnEnd = onEnd;
        }
    }

    /// <summary>Plays until <paramref name="races"/> more races have reached the end screen, or the frame budget runs out.</summary>
    public bool PlayRaces(int races, int maxFrames)
    {
        var target = Races + races;
        var end = Frames + maxFrames;
        while (Races < target && Frames < end)
        {
            Step();
        }

        return Races >= target;
    }

    /// <summary>Runs until the start screen is shown again, within a frame budget.</summary>
    public bool BackToStart(int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (OnStartScreen)
            {
                return true;
            }

            Step();
        }

        return OnStartScreen;
    }
}
