using Relay.Platform.Audio;
using Relay.Platform.Core;
using Relay.Platform.Logging;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>
/// The game's sound: plays the cue of each game event (slightly varied in pitch so repeats don't grate),
/// picks the music loop (menu or race), slows and muffles the race under slow motion, lowers the music while
/// the window is in the background, and keeps the player's volumes in the stored settings. It hands the mix
/// on once a frame, after everything else, with real time.
/// </summary>
public sealed class AudioManager : Component
{
    public const string MasterKey = "volume_master";
    public const string MusicKey = "volume_music";
    public const string EffectsKey = "volume_effects";
    public const string MuteKey = "sound_muted";

    public const int DefaultMaster = 100;
    public const int DefaultMusic = 60;
    public const int DefaultEffects = 100;

    /// <summary>How long the race music takes to come in, and the menu music after a finish.</summary>
    public const float MusicFadeSeconds = 0.8f;

    /// <summary>Music level while the window is in the background.</summary>
    public const float UnfocusedMusic = 0.2f;

    /// <summary>Low-pass cutoffs at full slow motion (time scale 0.5 or less).</summary>
    public const float SlowMusicCutoff = 700f;
    public const float SlowEffectsCutoff = 3500f;

    /// <summary>Effects play this much lower in pitch at full slow motion.</summary>
    public const float SlowEffectsRate = 0.85f;

    private const float PitchSpread = 0.04f;
    private const float HoldAfterJingle = 1.6f;

    // A failure's crash keeps the menu music out until the end screen's own jingle (two seconds later).
    private const float HoldAfterCrash = 2.5f;

    public static AudioManager? Instance;

    private readonly int[] _played = new int[Enum.GetValues<GameSound>().Length];
    private AudioWorld? _world;
    private SoundBank? _bank;
    private bool _failureLogged;
    private VoiceHandle _music = VoiceHandle.None;
    private Sound? _musicSound;
    private float _musicHoldUntil;
    private float _slowness;
    private float _focusGain = 1f;
    private bool _focused = true;
    private uint _random = 0x2545F491u;

    /// <summary>0 to 100 each, as stored.</summary>
    public int MasterPercent { get; private set; } = DefaultMaster;

    public int MusicPercent { get; private set; } = DefaultMusic;

    public int EffectsPercent { get; private set; } = DefaultEffects;

    public bool Muted { get; private set; }

    /// <summary>Writes a log line with each cue and the stream time it starts at (for checking a real device's recording).</summary>
    public bool LogCues { get; set; }

    public AudioMixer Mixer => World.Mixer;

    private AudioWorld World => _world ??= AudioWorld.Of(Scene);

    /// <summary>The music loop playing now, or null.</summary>
    public Sound? CurrentMusic => _musicSound;

    /// <summary>True while a music loop is playing (not fading out).</summary>
    public bool MusicPlaying => Mixer.IsPlaying(_music);

    public int TotalPlayed { get; private set; }

    public GameSound LastPlayed { get; private set; }

    /// <summary>Times <paramref name="cue"/> was played since the scene started.</summary>
    public int PlayedCount(GameSound cue) => _played[(int)cue];

    protected override void OnCreate()
    {
        Instance = this;
        SoundBank.Prepare();
        MasterPercent = Percent(Settings.GetInt(MasterKey, DefaultMaster));
        MusicPercent = Percent(Settings.GetInt(MusicKey, DefaultMusic));
        EffectsPercent = Percent(Settings.GetInt(EffectsKey, DefaultEffects));
        Muted = Settings.GetInt(MuteKey, 0) == 1;
        ApplyVolumes();
        UiWorld.Of(Scene).ControlClicked = OnControlClicked;
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Plays <paramref name="cue"/> once; <paramref name="pitch"/> and <paramref name="pan"/> shape it further.</summary>
    public void Play(GameSound cue, float pitch = 1f, float volume = 1f, float pan = 0f)
    {
        _played[(int)cue]++;
        TotalPlayed++;
        LastPlayed = cue;
        var bank = Bank();
        if (bank == null)
        {
            return;
        }

        var varied = IsJingle(cue) ? pitch : pitch * (1f + (PitchSpread * NextSigned()));
        Mixer.Play(bank[cue], AudioBus.Effects, volume, varied, pan);
        // A fanfare has the stage to itself before the menu music comes back.
        var hold = IsJingle(cue) ? HoldAfterJingle : cue == GameSound.Crash ? HoldAfterCrash : 0f;
        if (hold > 0f)
        {
            _musicHoldUntil = MathF.Max(_musicHoldUntil, Time.RealTime + hold);
        }

        if (LogCues)
        {
            Log.Info($"Sound: {cue} at {StreamSeconds:F3} s");
        }
    }

    public void SetMaster(int percent) => Store(MasterKey, MasterPercent = Percent(percent));

    public void SetMusic(int percent) => Store(MusicKey, MusicPercent = Percent(percent));

    public void SetEffects(int percent) => Store(EffectsKey, EffectsPercent = Percent(percent));

    public void SetMuted(bool muted)
    {
        Muted = muted;
        Store(MuteKey, muted ? 1 : 0);
    }

    /// <summary>The window gained or lost the focus: the music steps back while the player is elsewhere.</summary>
    public void SetFocused(bool focused) => _focused = focused;

    protected override void OnEndOfFrame()
    {
        var dt = Time.UnscaledDeltaTime;
        ChooseMusic();
        FollowTimeScale(dt);
        var focusTarget = _focused ? 1f : UnfocusedMusic;
        _focusGain = Approach(_focusGain, focusTarget, 3f * dt);
        ApplyVolumes();
        World.Pump(dt);
    }

    private void ChooseMusic()
    {
        var bank = Bank();
        if (bank == null)
        {
            if (SoundBank.Failure is { } failure && !_failureLogged)
            {
                _failureLogged = true;
                Log.Error($"The game's sounds could not be made ({failure.Message}); it runs silent.");
            }

            return;
        }

        var game = GameManager.Instance;
        var racing = game != null && game.IsGameRunning;
        var wanted = racing ? bank.RaceMusic : bank.MenuMusic;
        if (ReferenceEquals(wanted, _musicSound) && Mixer.IsPlaying(_music))
        {
            return;
        }

        if (!ReferenceEquals(wanted, _musicSound) && _musicSound != null)
        {
            Mixer.Stop(_music, MusicFadeSeconds);
            _music = VoiceHandle.None;
            _musicSound = null;
        }

        if (!racing && Time.RealTime < _musicHoldUntil)
        {
            return;
        }

        _musicSound = wanted;
        _music = Mixer.Play(wanted, AudioBus.Music, 1f, 1f, 0f, loop: true, fadeInSeconds: racing ? 0.05f : MusicFadeSeconds);
        if (LogCues)
        {
            Log.Info($"Sound: {wanted.Name} at {StreamSeconds:F3} s");
        }
    }

    // The stream time the next voice starts at.
    private double StreamSeconds => (double)World.Output.FramesOut / Sound.SampleRate;

    private SoundBank? Bank()
    {
        if (_bank == null && SoundBank.IfReady is { } ready)
        {
            _bank = ready;
            if (World.Output.Audible)
            {
                Log.Info($"Sound: effects and music made in {ready.BuildMilliseconds:F0} ms.");
            }
        }

        return _bank;
    }

    // Slow motion: the race sinks in pitch and goes muffled, eased in and out over a fraction of a second.
    private void FollowTimeScale(float dt)
    {
        var scale = Time.TimeScale;
        var target = scale >= 1f ? 0f : Math.Clamp((1f - scale) * 2f, 0f, 1f);
        _slowness = Approach(_slowness, target, 4f * dt);
        var s = _slowness;
        Mixer.SetBusLowPass(AudioBus.Music, s <= 0f ? AudioMixer.OpenCutoff : Lerp(6000f, SlowMusicCutoff, s));
        Mixer.SetBusLowPass(AudioBus.Effects, s <= 0f ? AudioMixer.OpenCutoff : Lerp(12000f, SlowEffectsCutoff, s));
        Mixer.SetBusRate(AudioBus.Effects, Lerp(1f, SlowEffectsRate, s));
        Mixer.SetBusRate(AudioBus.Music, Lerp(1f, 0.94f, s));
    }

    private void ApplyVolumes()
    {
        var mixer = Mixer;
        mixer.MasterVolume = MasterPercent / 100f;
        mixer.Muted = Muted;
        mixer.SetBusVolume(AudioBus.Music, MusicPercent / 100f * _focusGain);
        mixer.SetBusVolume(AudioBus.Effects, EffectsPercent / 100f);
    }

    private void OnControlClicked(Selectable control)
    {
        if (control is Button or Toggle)
        {
            Play(GameSound.Click);
        }
    }

    private void Store(string key, int value)
    {
        Settings.SetInt(key, value);
        ApplyVolumes();
    }

    private static bool IsJingle(GameSound cue) =>
        cue is GameSound.FanfareFirst or GameSound.FanfareSecond or GameSound.FanfareThird or GameSound.Lose;

    private static int Percent(int value) => Math.Clamp(value, 0, 100);

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static float Approach(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    // The sound's own random, so that the game's seeded one (and with it every replay) is untouched.
    private float NextSigned()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random / (float)uint.MaxValue * 2f) - 1f;
    }
}
