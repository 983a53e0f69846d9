/*
 * Drives real game sessions and a headless game, then compares what the audio manager and its
 * mixer report with what the game did. Long runs go through PlaySession with a fixed seed, after
 * the shared RemoteConfig is reset; screen tests tap buttons through GameHarness and step the host
 * so the change can take effect before it is read. The loop test leaves the game out and feeds the
 * sound bank's music straight to a mixer. Settings survive from one game to the next only through
 * the store handed to both harnesses.
 */
using System.Numerics;
using QuorvelGames;
using Relay.Platform.Audio;
using Relay.Platform.Haptics;
using Relay.Platform.Storage;
using Relay.Tests.Flow;
using Relay.Tests.Proof;

namespace Relay.Tests.Audio;

public class GameSoundTests
{
    // Picture points (540 x 960) of the start screen's sound button and the panel's Done button.
    // The start screen's SOUND button, under the rating star at the top left.
    private static readonly Vector2 SoundButton = new(90f, 142f);
    /// <summary>
    /// The panel test taps these fixed points, so moving either button in the layout makes the tap
    /// miss until the numbers follow.
    /// </summary>
    private static readonly Vector2 DoneButton = new(270f, 645f);

    /// <summary>
    /// xUnit builds a new instance for each test case, so the bank is touched before any test body
    /// runs.
    /// </summary>
    public GameSoundTests() => _ = SoundBank.Instance;

    private sealed class HapticsLog : IHapticsOutput
    {
        /// <summary>
        /// Indexed by the pattern's enum value, so a pattern numbered 6 or higher would throw here.
        /// </summary>
        public readonly int[] Counts = new int[6];

        public void Play(HapticPattern pattern) => Counts[(int)pattern]++;
    }

    /// <summary>
    /// Root mean square, a measure of loudness that ignores sign: samples 0.3 and -0.3 give 0.3,
    /// where a plain average would give 0. The sum is a double so that small squares are not lost
    /// in a long buffer.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s * s;
        }

        // An empty span counts as silence; without this case 0 / 0 would give NaN.
        return samples.Length == 0 ? 0f : (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>
    /// Uses the vibrations as an independent count of events. The test need not know how many
    /// pickups or hits the seed brings, only that each cue was played as often as its vibration.
    /// </summary>
    [Fact]
    public void Races_play_the_cue_of_every_event_the_player_feels()
    {
        RemoteConfig.GetInstance().Reset();
        using var analytics = Tessaly.Record();
        var session = new PlaySession(ShippedContent.Load(), seed: 11) { RecklessRaceChance = 50 };
        var haptics = new HapticsLog();
        // Replaced before the first race, so that the log and the audio manager's counters cover
        // the same events.
        session.Refs.VibrationsManager.Output = haptics;
        var audio = session.Refs.AudioManager;
        // The second argument comes to 43,200, or 7,200 for each of the six races, which keeps a
        // stuck race from running on forever.
        Assert.True(session.PlayRaces(6, 6 * 60 * 120));
        session.BackToStart(60 * 30);

        int Felt(HapticPattern p) => haptics.Counts[(int)p];
        Assert.Equal(Felt(HapticPattern.MediumImpact), audio.PlayedCount(GameSound.Pop));
        Assert.Equal(Felt(HapticPattern.Warning), audio.PlayedCount(GameSound.Thud));
        Assert.Equal(Felt(HapticPattern.Failure), audio.PlayedCount(GameSound.Crash));
        Assert.Equal(Felt(HapticPattern.HeavyImpact), audio.PlayedCount(GameSound.Boing));
        // Heavy impacts are matched twice: each must bring one Boing and also one Good or Bad.
        // Five impacts could mean 5 Boing with 3 Good and 2 Bad.
        Assert.Equal(Felt(HapticPattern.HeavyImpact), audio.PlayedCount(GameSound.Good) + audio.PlayedCount(GameSound.Bad));
        // The equalities above would also hold with zero on both sides, so this makes sure
        // something really happened.
        Assert.True(audio.PlayedCount(GameSound.Pop) > 0 && audio.PlayedCount(GameSound.Thud) > 0, "no pickups or hits in six races");

        // Every jump is heard, its slow motion, and each tap that drops the runner.
        Assert.True(audio.PlayedCount(GameSound.Jump) >= audio.PlayedCount(GameSound.Whoosh));
        // With the line above this forms a chain, Jump >= Whoosh >= Drop: 9, 9 and 7 pass, while 7
        // whooshes and 8 drops fail.
        Assert.True(audio.PlayedCount(GameSound.Whoosh) >= audio.PlayedCount(GameSound.Drop));
        Assert.True(audio.PlayedCount(GameSound.Launch) > 0);

        // One jingle per race: a fanfare by place, or the failure's.
        var places = session.Places;
        Assert.Equal(places[0], audio.PlayedCount(GameSound.FanfareFirst));
        Assert.Equal(places[1], audio.PlayedCount(GameSound.FanfareSecond));
        Assert.Equal(places[2], audio.PlayedCount(GameSound.FanfareThird));
        Assert.Equal(session.Fails, audio.PlayedCount(GameSound.Lose));
        // Coins are demanded only if a race was won, so a run without wins does not fail here.
        Assert.True(session.Wins == 0 || audio.PlayedCount(GameSound.Coin) > 0, "coins flew silently");
        Assert.True(audio.PlayedCount(GameSound.Click) > 0, "buttons clicked silently");

        // Whatever the bursts, the music was never the voice given up.
        Assert.True(audio.MusicPlaying);
        Assert.Equal(0, session.Scene.FaultCount);
    }

    /// <summary>
    /// Steps one frame at a time, because the muffling comes and goes within a race and could not
    /// be seen from the end state.
    /// </summary>
    [Fact]
    public void The_music_follows_the_screens_and_slow_motion_muffles_the_race()
    {
        RemoteConfig.GetInstance().Reset();
        using var analytics = Tessaly.Record();
        var session = new PlaySession(ShippedContent.Load(), seed: 5);
        var audio = session.Refs.AudioManager;
        var bank = SoundBank.Instance;
        var mixer = audio.Mixer;

        var sawRace = false;
        var sawMuffled = false;
        var sawOpenAfterSlowMotion = false;
        var slowFrames = 0;
        var normalFrames = 0;
        var menuAtAnEnd = false;
        var endFrames = 0;
        // Stops after three races or 21,600 frames. The asserts inside run only when their moment
        // comes, so the saw flags record that it did.
        while (session.Races < 3 && session.Frames < 3 * 60 * 120)
        {
            session.Step();
            sawRace |= audio.CurrentMusic == bank.RaceMusic;
            // Once a race is over, the menu music is back within the fanfare's hold.
            endFrames = session.Refs.GameManager.IsGameRunning ? 0 : endFrames + 1;
            // endFrames counts unbroken frames without a running race and returns to 0 when one
            // runs, so the equality checks once per stretch, on its 120th frame.
            if (endFrames == 120)
            {
                menuAtAnEnd = true;
                Assert.Same(bank.MenuMusic, audio.CurrentMusic);
            }

            var slow = session.Scene.Clock.TimeScale < 1f;
            // One of the two counters is zero after every frame, so each measures the length of
            // the current unbroken stretch of slow or normal time.
            slowFrames = slow ? slowFrames + 1 : 0;
            normalFrames = slow ? 0 : normalFrames + 1;
            // Waits for the tenth slow frame, which gives the mixer settings time to move; the
            // limits are bounds, not the final values.
            if (slowFrames == 10)
            {
                // A fraction of a second into slow motion the race is already muffled and lower.
                sawMuffled = true;
                Assert.True(mixer.GetBusLowPass(AudioBus.Music) < 4000f, $"music cutoff {mixer.GetBusLowPass(AudioBus.Music)}");
                Assert.True(mixer.GetBusRate(AudioBus.Effects) < 0.97f);
            }

            // Needs an earlier muffled stretch, or the open settings would prove nothing. The
            // cutoff is compared exactly, so after 30 normal frames it must have arrived at the
            // open value, not just come near it.
            if (sawMuffled && normalFrames == 30)
            {
                sawOpenAfterSlowMotion = true;
                Assert.Equal(AudioMixer.OpenCutoff, mixer.GetBusLowPass(AudioBus.Music));
                Assert.Equal(1f, mixer.GetBusRate(AudioBus.Effects));
            }
        }

        Assert.True(sawRace && sawMuffled && sawOpenAfterSlowMotion, $"race {sawRace}, muffled {sawMuffled}, open again {sawOpenAfterSlowMotion}");
        session.Step(60 * 3);
        Assert.True(menuAtAnEnd, "the menu music did not come back after a finish");
    }

    [Fact]
    public void The_music_loops_have_no_seam()
    {
        var bank = SoundBank.Instance;
        foreach (var loop in new[] { bank.MenuMusic, bank.RaceMusic })
        {
            var data = loop.Samples;
            // The loop's own largest step between neighbouring samples is the yardstick for the
            // seam. If that is 0.08, a last sample of 0.05 followed by a first of 0.02 passes with
            // a step of 0.03.
            var biggestStep = 0f;
            for (var i = 1; i < data.Length; i++)
            {
                biggestStep = MathF.Max(biggestStep, MathF.Abs(data[i] - data[i - 1]));
            }

            Assert.True(MathF.Abs(data[0] - data[^1]) <= biggestStep, $"{loop.Name}: a click at the seam");

            // Played through the mixer across two seams, no 20 ms stretch goes quiet.
            var mixer = new AudioMixer();
            mixer.Play(loop, AudioBus.Music, loop: true);
            // Starts half a second before the loop's end, so the first seam falls half a second
            // into the rendered piece.
            mixer.Skip(loop.Length - (Sound.SampleRate / 2));
            // Two floats per frame, for one loop plus one second. From half a second before the
            // first seam, that reaches half a second past the second.
            var heard = new float[2 * (loop.Length + Sound.SampleRate)];
            mixer.Render(heard);
            // One fiftieth of a second in stereo floats; at 48,000 frames a second that would be
            // 1,920.
            var window = 2 * Sound.SampleRate / 50;
            for (var i = 0; i + window <= heard.Length; i += window)
            {
                // The time in the message counts from the start of the rendered piece, so a gap
                // near 0.50 s lies at the first seam.
                Assert.True(Rms(heard.AsSpan(i, window)) > 0.005f, $"{loop.Name}: a gap at {i / 2.0 / Sound.SampleRate:F2} s");
            }
        }
    }

    [Fact]
    public void Volumes_set_in_the_panel_are_applied_stored_and_read_back_at_the_next_start()
    {
        // Outlives both games below and is the only thing that carries the volumes from the first
        // to the second.
        var store = new MemorySettingsStore();
        using (var game = new GameHarness(prepare: s => s.Settings = store))
        {
            var output = new BufferOutput(6f);
            AudioWorld.Of(game.Scene).Output = output;
            // The panel is still closed here, so the search has to include inactive objects.
            var rows = game.Refs.SoundPanel.GetComponentInChildren<VolumeRows>(includeInactive: true)!;
            game.Tap(SoundButton);
            game.Host.Step(2);
            Assert.True(game.Refs.SoundPanel.ActiveInHierarchy);
            Assert.Equal(AudioManager.DefaultMusic, (int)rows.Music.Value);

            rows.Master.Value = 80f;
            rows.Music.Value = 25f;
            rows.Effects.Value = 40f;
            // Gives the sliders time to reach the mixer and fills the end of the output with sound
            // at the new volumes.
            game.Host.Step(60);
            var mixer = game.Refs.AudioManager.Mixer;
            Assert.Equal(0.8f, mixer.MasterVolume, 3);
            Assert.Equal(0.25f, mixer.GetBusVolume(AudioBus.Music), 3);
            Assert.Equal(0.4f, mixer.GetBusVolume(AudioBus.Effects), 3);
            // Music now plays at 0.8 * 0.25 = 0.2 of its full level, so the threshold has to stay
            // low. Only the newest samples are measured, as older ones carry the earlier volumes.
            Assert.True(Rms(output.Samples[^8820..]) > 0.002f, "no music under the panel");

            // Mute silences everything, at once and without a click.
            rows.Mute.IsOn = true;
            game.Host.Step(10);
            // Compared with exact zero, so any fade must be finished before the last 4,410
            // samples.
            Assert.Equal(0f, Rms(output.Samples[^4410..]));

            // The panel is modal: a tap on the lower screen does not start the race; Done closes it.
            game.Tap(GameHarness.TapPoint);
            game.Host.Step(2);
            Assert.True(game.Refs.StartUI.Object.ActiveInHierarchy);
            game.Tap(DoneButton);
            game.Host.Step(2);
            Assert.False(game.Refs.SoundPanel.ActiveInHierarchy);
            // One click for opening the panel and one for Done.
            Assert.True(game.Refs.AudioManager.PlayedCount(GameSound.Click) >= 2);
        }

        // Read after the first game is disposed. Mute is kept as an integer, 1 for on.
        Assert.Equal((80, 25, 40, 1), (store.GetInt(AudioManager.MasterKey), store.GetInt(AudioManager.MusicKey), store.GetInt(AudioManager.EffectsKey), store.GetInt(AudioManager.MuteKey)));
        using (var again = new GameHarness(prepare: s => s.Settings = store))
        {
            var audio = again.Refs.AudioManager;
            Assert.Equal((80, 25, 40, true), (audio.MasterPercent, audio.MusicPercent, audio.EffectsPercent, audio.Muted));
            Assert.True(audio.Mixer.Muted);
            again.Tap(SoundButton);
            again.Host.Step(2);
            var rows = again.Refs.SoundPanel.GetComponentInChildren<VolumeRows>()!;
            Assert.Equal((80f, 25f, 40f, true), (rows.Master.Value, rows.Music.Value, rows.Effects.Value, rows.Mute.IsOn));

            // Should the race start some other way (a key), the panel goes with the start screen.
            again.Refs.StartUI.TapToStart_OnClick();
            again.Host.Step(2);
            Assert.False(again.Refs.SoundPanel.ActiveInHierarchy);
        }
    }

    /// <summary>
    /// The first row gives 100, 0 and muted; the second gives 0, 100 and not muted, since 7 is not
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(250, -5, 1)]
    [InlineData(-1, 100, 7)]
    public void Stored_volumes_out_of_range_are_clamped_and_only_one_means_muted(int master, int music, int mute)
    {
        var store = new MemorySettingsStore();
        store.SetInt(AudioManager.MasterKey, master);
        store.SetInt(AudioManager.MusicKey, music);
        store.SetInt(AudioManager.MuteKey, mute);
        // The store is filled before the game is built, because the volumes are read at the start.
        using var game = new GameHarness(prepare: s => s.Settings = store);
        var audio = game.Refs.AudioManager;
        Assert.Equal(Math.Clamp(master, 0, 100), audio.MasterPercent);
        Assert.Equal(Math.Clamp(music, 0, 100), audio.MusicPercent);
        Assert.Equal(mute == 1, audio.Muted);
    }

    [Fact]
    public void The_menu_music_steps_back_while_the_window_is_in_the_background()
    {
        using var game = new GameHarness();
        var audio = game.Refs.AudioManager;
        Assert.Same(SoundBank.Instance.MenuMusic, audio.CurrentMusic);
        var music = audio.MusicPercent / 100f;
        audio.SetFocused(false);
        game.Host.Step(60);
        // Only the music bus is scaled down; the effects bus keeps its percentage.
        Assert.Equal(music * AudioManager.UnfocusedMusic, audio.Mixer.GetBusVolume(AudioBus.Music), 3);
        Assert.Equal(audio.EffectsPercent / 100f, audio.Mixer.GetBusVolume(AudioBus.Effects), 3);
        audio.SetFocused(true);
        game.Host.Step(60);
        // Regaining focus must restore the full percentage, so the reduction may not be written
        // back into the setting.
        Assert.Equal(music, audio.Mixer.GetBusVolume(AudioBus.Music), 3);
    }

    /// <summary>
    /// A sound that drew from the game's random would shift every later draw and change a seeded
    /// race. Two fresh games, one silent and one with 50 pops, must therefore give the same next
    /// number.
    /// </summary>
    [Fact]
    public void Sounds_draw_nothing_from_the_games_seeded_random()
    {
        int NextDraw(int pops)
        {
            using var game = new GameHarness();
            for (var i = 0; i < pops; i++)
            {
                game.Refs.AudioManager.Play(GameSound.Pop);
            }

            // Confirms that the pops were really played; otherwise two silent games would be
            // compared.
            Assert.Equal(pops, game.Refs.AudioManager.PlayedCount(GameSound.Pop));
            return game.Scene.Random.Range(0, 1000000);
        }

        Assert.Equal(NextDraw(0), NextDraw(50));
    }
}
