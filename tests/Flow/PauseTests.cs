/*
 * Checks that a pause freezes a race without changing how it plays out, and that the listed ways
 * in and out of a pause work. Race builds a scene with a fixed seed, feeds it input and condenses
 * its state into a comparable text. PausingInput withholds the bot's turns during a pause, so its
 * frames line up with those of an unpaused run. Remote config is shared, and a Race resets it when
 * built and when disposed, so compared races run one after the other. Other tests cover the
 * overlay's buttons, teardown while paused and replay of a recording.
 */
using System.Globalization;
using System.Numerics;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Host;
using Relay.Platform.Input;
using Relay.Platform.Storage;
using Relay.Platform.Ui;
using Relay.Tests.Proof;

namespace Relay.Tests.Flow;

public class PauseTests
{
    private const float FrameTime = 1f / 60f;
    /// <summary>
    /// Seven seconds into the run at 60 frames a second, by which time the bot has a race running.
    /// </summary>
    private const int PauseAt = 420;
    /// <summary>
    /// Ten seconds at 60 frames a second.
    /// </summary>
    private const int PauseFrames = 600;

    /// <summary>The bot's input, with the bot itself stopped for the length of a pause so it plays the same race.</summary>
    private sealed class PausingInput : IInputSource
    {
        private readonly IInputSource _inner;
        private readonly int _at;
        private readonly int _length;
        private readonly Action<InputState> _pause;
        private readonly Action<InputState> _resume;

        public PausingInput(IInputSource inner, int at, int length, Action<InputState> pause, Action<InputState> resume)
        {
            _inner = inner;
            _at = at;
            _length = length;
            _pause = pause;
            _resume = resume;
        }

        /// <summary>
        /// With a pause at 420 and a length of 600, frame 420 carries the bot's input plus the
        /// pause press, 421 to 1019 carry nothing, 1020 carries only the resume press, and the bot
        /// goes on at 1021.
        /// </summary>
        public void Sample(InputState state, int frame)
        {
            if (frame <= _at)
            {
                _inner.Sample(state, frame);
                if (frame == _at)
                {
                    _pause(state);
                }
            }
            else if (frame <= _at + _length)
            {
                if (frame == _at + _length)
                {
                    _resume(state);
                }
            }
            else
            {
                // The bot is handed the frame number it would have seen without the pause: 1021
                // becomes 421, directly after its last sample at 420.
                _inner.Sample(state, frame - _length);
            }
        }
    }

    private sealed class Race : IDisposable
    {
        public readonly Scene Scene;
        public readonly GameSceneRefs Refs;
        public readonly RunDigest Digest;
        public readonly AnalyticsRecorder Analytics;

        /// <summary>
        /// Config is reset and recording started before the scene is built, so leftover values
        /// cannot shape the build and events sent during it are captured. The input is made from a
        /// function because the bot needs the refs, which exist only after the build.
        /// </summary>
        public Race(Func<GameSceneRefs, IInputSource> input)
        {
            RemoteConfig.GetInstance().Reset();
            Analytics = Tessaly.Record();
            Scene = new Scene(11) { Settings = new MemorySettingsStore() };
            Refs = GameScene.Build(Scene, ShippedContent.Load());
            Digest = Refs.GameManager.Object.AddComponent<RunDigest>();
            Scene.SetInputSource(input(Refs));
        }

        public void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Scene.RunFrame(FrameTime);
            }
        }

        /// <summary>Everything a pause must leave alone, as one comparable text.</summary>
        public string Snapshot()
        {
            var parts = new List<string>();
            foreach (var p in Scene.FindAll<PlayerController>())
            {
                parts.Add(p.Object.Name + p.Transform.Position + p.playerState + p.BodyWeight);
            }

            foreach (var r in Scene.FindAll<AiController>())
            {
                parts.Add(r.Object.Name + r.Transform.Position);
            }

            var gm = Refs.GameManager;
            // Real time and the physics step count are part of the text, so they too must stand
            // still during a pause. The invariant culture keeps the number format independent of
            // the machine.
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"fever {gm.feverTimer} time {Scene.Clock.Time} real {Scene.Clock.RealTime} steps {Scene.Clock.PhysicsStepCount} scale {Scene.Clock.TimeScale}"));
            parts.Add("coins " + Scene.Settings.GetInt("COIN", 0) + " events " + string.Join(",", Analytics.Events.Select(e => e.Name)));
            parts.Add("digest " + Digest.Value);
            return string.Join("\n", parts);
        }

        public void Dispose()
        {
            Analytics.Dispose();
            RemoteConfig.GetInstance().Reset();
        }
    }

    private static AutoplayBot Bot(GameSceneRefs refs) => new(refs, 5, 90);

    /// <summary>
    /// Gives the player whose turn it is, or the main player while the index lies outside the list,
    /// such as -1 before any hand-over.
    /// </summary>
    private static PlayerController Raced(GameSceneRefs refs)
    {
        var levels = refs.LevelManager;
        return levels.currentPlayer >= 0 && levels.currentPlayer < levels.players.Count ? levels.players[levels.currentPlayer] : levels.mainPlayer;
    }

    /// <summary>Moments of a race to pause in: running, the slow motion of a jump, and the real-time wait after a landing.</summary>
    public static TheoryData<string> Moments() => new() { "running", "slow motion", "hand-over" };

    /// <summary>
    /// Any name other than the first two is taken as the hand-over, which needs a valid current
    /// player that is falling.
    /// </summary>
    private static bool At(string moment, Race race) => moment switch
    {
        "running" => race.Scene.Clock.FrameCount >= PauseAt,
        "slow motion" => Raced(race.Refs).isSlowMo,
        _ => race.Refs.LevelManager.currentPlayer >= 0 && Raced(race.Refs).IsFalling,
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Ten_seconds_of_pause_change_nothing_and_the_race_resumes_to_the_digest_of_an_unpaused_one(string moment)
    {
        string unpausedAtPause, unpausedLater;
        int pauseAt;
        // The plain race is disposed before the paused one is built, since both reset the shared
        // config and record analytics.
        using (var plain = new Race(Bot))
        {
            plain.Run(1);
            // Gives up after 5400 frames, 90 seconds; the IsGameRunning assert below then checks
            // that a race is still on.
            while (!At(moment, plain) && plain.Scene.Clock.FrameCount < 60 * 90)
            {
                plain.Run(1);
            }

            // The moment is found by playing, not fixed in advance; the same seed and bot bring
            // the second race to it at the same frame.
            pauseAt = plain.Scene.Clock.FrameCount;
            Assert.True(plain.Refs.GameManager.IsGameRunning, $"{moment} was reached in a race (frame {pauseAt})");
            unpausedAtPause = plain.Snapshot();
            // Another 30 seconds, long enough for a small drift to show in positions, events and
            // digest.
            plain.Run(1800);
            unpausedLater = plain.Snapshot();
        }

        using var paused = new Race(refs => new PausingInput(Bot(refs), pauseAt, PauseFrames, s => s.TapKey(Key.P), s => s.TapKey(Key.P)));
        // The last of these frames holds both the bot's input and the pause press, and the
        // snapshots match only if that frame is still played in full.
        paused.Run(pauseAt);
        Assert.True(paused.Refs.PauseController.IsPaused, "the race is paused");
        Assert.True(paused.Refs.PauseController.Overlay.ActiveInHierarchy);
        Assert.Equal(unpausedAtPause, paused.Snapshot());

        // Stops one frame short of the resume press, so the pause is checked over its whole
        // length.
        paused.Run(PauseFrames - 1);
        Assert.True(paused.Refs.PauseController.IsPaused);
        Assert.Equal(unpausedAtPause, paused.Snapshot());

        // The resume frame itself must not advance the race: the 1800 frames after it have to
        // equal the 1800 of the plain run.
        paused.Run(1);
        Assert.False(paused.Refs.PauseController.IsPaused);
        paused.Run(1800);
        Assert.Equal(unpausedLater, paused.Snapshot());
        Assert.Equal(0, paused.Scene.FaultCount);
    }

    public static TheoryData<string, Action<InputState>> PauseTriggers() => new()
    {
        { "P", s => s.TapKey(Key.P) },
        { "Escape", s => s.TapKey(Key.Escape) },
        { "gamepad Start", s => s.TapPad(PadButton.Start) },
        { "window lost focus", s => s.LoseFocus() },
    };

    /// <summary>
    /// Gamepad B and Enter are listed only here. Enter works through the focused Resume button, so
    /// it depends on the overlay giving that button the focus.
    /// </summary>
    public static TheoryData<string, Action<InputState>> ResumeTriggers() => new()
    {
        { "P", s => s.TapKey(Key.P) },
        { "Escape", s => s.TapKey(Key.Escape) },
        { "gamepad Start", s => s.TapPad(PadButton.Start) },
        { "gamepad B", s => s.TapPad(PadButton.B) },
        { "Enter on Resume", s => s.TapKey(Key.Enter) },
    };

    [Theory]
    [MemberData(nameof(PauseTriggers))]
    public void Every_way_of_pausing_pauses_a_running_race(string way, Action<InputState> press)
    {
        // Pauses at frame 420 and resumes at 450. The first run ends at 430, inside the pause, and
        // the second at 451, one frame past the resume press.
        using var race = new Race(refs => new PausingInput(Bot(refs), PauseAt, 30, press, s => s.TapKey(Key.P)));
        race.Run(PauseAt + 10);
        Assert.True(race.Refs.PauseController.IsPaused, way);
        Assert.True(race.Scene.Clock.Paused);
        race.Run(21);
        Assert.False(race.Refs.PauseController.IsPaused, way);
    }

    [Theory]
    [MemberData(nameof(ResumeTriggers))]
    public void Every_way_of_resuming_resumes(string way, Action<InputState> press)
    {
        using var race = new Race(refs => new PausingInput(Bot(refs), PauseAt, 30, s => s.TapKey(Key.P), press));
        // Ends at frame 449, the last one before the press under test, so the single frame that
        // follows must do the resuming.
        race.Run(PauseAt + 29);
        Assert.True(race.Refs.PauseController.IsPaused);
        race.Run(1);
        Assert.False(race.Refs.PauseController.IsPaused, way);
        Assert.False(race.Scene.Clock.Paused);
    }

    [Fact]
    public void Nothing_pauses_outside_a_race()
    {
        // The key, the loss of focus and Escape come in three successive frames, all while the
        // start screen is up.
        var input = new ScriptedInput().KeyTap(5, Key.P).At(6, s => s.LoseFocus()).KeyTap(7, Key.Escape);
        using var race = new Race(_ => input);
        race.Run(10);
        Assert.False(race.Refs.PauseController.IsPaused);
        Assert.True(race.Refs.StartUI.Object.ActiveInHierarchy);
        Assert.False(race.Refs.PauseController.TakesEscape, "Escape on the start screen asks before quitting");
    }

    [Fact]
    public void The_overlay_buttons_restart_open_settings_and_ask_to_quit()
    {
        var input = new ScriptedInput();
        // The pause length lies far beyond the frames run here and the resume action is empty, so
        // only the test's own presses can end the pause.
        using var race = new Race(refs => new PausingInput(Bot(refs), PauseAt, 100000, s => s.TapKey(Key.P), _ => { }));
        race.Run(PauseAt + 70);
        var pause = race.Refs.PauseController;
        Assert.True(pause.IsPaused);
        Assert.True(pause.TakesEscape);

        pause.QuitButton.Press();
        Assert.Equal(1, AppControl.Of(race.Scene).QuitRequests);
        Assert.True(pause.IsPaused, "the quit question decides; the race waits");

        pause.SettingsButton.Press();
        Assert.True(race.Refs.SettingsPanel.IsOpen);

        // Back closes the panel first, and only then the pause.
        race.Scene.SetInputSource(new ScriptedInput().KeyTap(race.Scene.Clock.FrameCount + 1, Key.Escape).KeyTap(race.Scene.Clock.FrameCount + 3, Key.Escape));
        race.Run(1);
        Assert.False(race.Refs.SettingsPanel.IsOpen);
        Assert.True(pause.IsPaused);
        race.Run(2);
        Assert.False(pause.IsPaused);

        race.Scene.SetInputSource(new ScriptedInput().KeyTap(race.Scene.Clock.FrameCount + 1, Key.P));
        race.Run(1);
        Assert.True(pause.IsPaused);
        race.Run(70); // paused frames do not run the restart lock down; it was released long ago
        pause.RestartButton.Press();
        // The button is pressed between frames; the return to the start screen is checked once a
        // frame has run.
        race.Run(1);
        Assert.False(pause.IsPaused);
        Assert.False(race.Scene.Clock.Paused);
        Assert.True(race.Refs.StartUI.Object.ActiveInHierarchy, "restart goes back to the start screen");
        Assert.Equal(0, race.Scene.FaultCount);
    }

    [Fact]
    public void The_heads_up_pause_button_pauses_with_a_click()
    {
        using var race = new Race(Bot);
        race.Run(PauseAt);
        var centre = race.Refs.PauseButton.Rect.GetPictureCenter();
        // Replacing the bot keeps its input out of the click's frame. Frame numbers continue from
        // the clock, so the tap is set for the next one.
        race.Scene.SetInputSource(new ScriptedInput().Tap(race.Scene.Clock.FrameCount + 1, centre));
        race.Run(1);
        Assert.True(race.Refs.PauseController.IsPaused);
        Assert.True(race.Refs.FocusNavigator.Focused == race.Refs.PauseController.ResumeButton);
    }

    [Theory]
    [InlineData(InputDevice.Pointer)]
    [InlineData(InputDevice.Keyboard)]
    [InlineData(InputDevice.Gamepad)]
    public void A_player_finds_the_way_out_of_a_pause_and_of_the_settings_under_it(InputDevice device)
    {
        // The bot itself has to leave both panels: they are opened by direct calls, and it gets 60
        // frames to close the settings and then the pause with the given device.
        using var race = new Race(refs => new AutoplayBot(refs, 5, 90) { Device = device });
        race.Run(PauseAt);
        race.Refs.PauseController.Pause();
        race.Refs.SettingsPanel.Open();
        race.Run(60);
        Assert.False(race.Refs.SettingsPanel.IsOpen);
        Assert.False(race.Refs.PauseController.IsPaused, device.ToString());
    }

    [Fact]
    public void A_game_torn_down_while_paused_leaves_its_host_scene_running_at_normal_text_size()
    {
        RemoteConfig.GetInstance().Reset();
        using var analytics = Tessaly.Record();
        var scene = new Scene(4) { Settings = new MemorySettingsStore() };
        var root = scene.Create("Play Test");
        // The game is built under a root of its own, so destroying that root removes the game
        // while the scene lives on.
        var refs = GameScene.Build(scene, GameHarness.SimpleContent(), root.Transform);
        // The tap at frame 2 starts the race and P at frame 10 pauses it; both fall within the 12
        // frames stepped next.
        var host = new HeadlessHost(scene, FrameTime, new ScriptedInput().Tap(2, GameHarness.TapPoint).KeyTap(10, Key.P));
        host.Step(12);
        refs.GameSettings.SetLargeText(true);
        Assert.True(refs.PauseController.IsPaused);

        scene.Destroy(root);
        host.Step(2);
        // The paused clock, the text scale and the blocked play actions belong to the scene, not
        // to the destroyed objects, so teardown has to put each of them back.
        Assert.False(scene.Clock.Paused);
        Assert.Equal(1f, UiWorld.Of(scene).TextScale);
        Assert.False(scene.Actions.IsBlocked(ActionGroup.Play));
        RemoteConfig.GetInstance().Reset();
    }

    [Fact]
    public void A_recording_with_a_pause_replays_to_the_same_run_through_the_file()
    {
        // The seed matches the one Race gives its scene; the replay needs the same starting state
        // to reach the same run.
        var recording = new InputRecording { Seed = 11, FrameTime = FrameTime };
        Dictionary<string, string> facts;
        // The recorder wraps the pausing input, not the bot, so the loss of focus and the Start
        // press are recorded with the bot's input.
        using (var live = new Race(refs => new RecordingInput(refs.GameManager.Scene.Clock, new PausingInput(Bot(refs), PauseAt, 240, s => s.LoseFocus(), s => s.TapPad(PadButton.Start)), recording)))
        {
            live.Run(PauseAt + 240 + 900);
            Assert.False(live.Refs.PauseController.IsPaused, "the window's focus paused the race and Start resumed it");
            facts = RunFacts.Of(live.Refs, live.Digest, live.Analytics.Events);
        }

        // Going through bytes tests the stored format as well as the recording in memory.
        var loaded = InputRecording.FromBytes(recording.ToBytes());
        using var replay = new Race(_ => new ReplayInput(loaded));
        var paused = false;
        for (var i = 0; i < loaded.FrameCount; i++)
        {
            // Each frame runs with its recorded length, not with the constant.
            replay.Scene.RunFrame(loaded.FrameTimeAt(i));
            // Collected over the run because the race has resumed by the last frame.
            paused |= replay.Refs.PauseController.IsPaused;
        }

        Assert.True(paused, "the replay paused where the run did");
        Assert.Empty(RunFacts.Differences(facts, RunFacts.Of(replay.Refs, replay.Digest, replay.Analytics.Events)));
    }
}
