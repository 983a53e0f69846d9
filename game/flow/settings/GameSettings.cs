using Relay.Platform.Core;
using Relay.Platform.Host;
using Relay.Platform.Input;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>
/// The player's comfort and display choices, each stored the moment it changes and read back at start-up:
/// fullscreen, reduce motion, high-contrast landing areas, text size and the key bindings (the screen-shake
/// switch is the haptics switch, <see cref="VibrationsManager"/>). Only 0 and 1 are valid stored values; any
/// other reads as the default.
/// </summary>
public sealed class GameSettings : Component
{
    public const string FullscreenKey = "settings_fullscreen";
    public const string ReduceMotionKey = "settings_reduce_motion";
    public const string HighContrastKey = "settings_high_contrast";
    public const string LargeTextKey = "settings_large_text";

    /// <summary>How much larger labels are drawn with the large text size.</summary>
    public const float LargeTextScale = 1.25f;

    public static GameSettings? Instance;

    public bool Fullscreen { get; private set; }

    public bool ReduceMotion { get; private set; }

    public bool HighContrast { get; private set; }

    public bool LargeText { get; private set; }

    /// <summary>Bumped on every change, so panels showing the values know to refresh.</summary>
    public int Version { get; private set; }

    protected override void OnCreate()
    {
        Instance = this;
        Fullscreen = Read(FullscreenKey);
        ReduceMotion = Read(ReduceMotionKey);
        HighContrast = Read(HighContrastKey);
        LargeText = Read(LargeTextKey);
        this.Actions.Map.Load(Settings);
        ApplyAll();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }

        // The scene may live on without the game (the editor after a play test): its own text goes back to normal.
        UiWorld.Of(Scene).TextScale = 1f;
    }

    public void SetFullscreen(bool on)
    {
        Fullscreen = on;
        Store(FullscreenKey, on);
        AppControl.Of(Scene).SetFullscreen?.Invoke(on);
    }

    /// <summary>The window was switched some other way (F11): remember it without switching again.</summary>
    public void NoteFullscreen(bool on)
    {
        if (Fullscreen != on)
        {
            Fullscreen = on;
            Store(FullscreenKey, on);
        }
    }

    public void SetReduceMotion(bool on)
    {
        ReduceMotion = on;
        Store(ReduceMotionKey, on);
    }

    public void SetHighContrast(bool on)
    {
        HighContrast = on;
        Store(HighContrastKey, on);
        ApplyContrast();
    }

    public void SetLargeText(bool on)
    {
        LargeText = on;
        Store(LargeTextKey, on);
        ApplyTextSize();
    }

    /// <summary>Binds a control to an action and stores the bindings; false with a message when refused.</summary>
    public bool Rebind(InputAction action, InputBinding binding, out string? problem)
    {
        if (!this.Actions.Map.TryRebind(action, binding, out problem))
        {
            return false;
        }

        this.Actions.Map.Save(Settings);
        Version++;
        return true;
    }

    public void ResetBindings()
    {
        this.Actions.Map.ResetToDefaults();
        this.Actions.Map.Save(Settings);
        Version++;
    }

    /// <summary>True for the stored value 1, false for 0 and for anything unreadable.</summary>
    private bool Read(string key) => Settings.GetInt(key, 0) == 1;

    private void Store(string key, bool on)
    {
        Settings.SetInt(key, on ? 1 : 0);
        Version++;
    }

    private void ApplyAll()
    {
        ApplyTextSize();
        ApplyContrast();
        if (Fullscreen)
        {
            AppControl.Of(Scene).SetFullscreen?.Invoke(true);
        }
    }

    private void ApplyTextSize() => UiWorld.Of(Scene).TextScale = LargeText ? LargeTextScale : 1f;

    private void ApplyContrast() => LandingAreaLook.SetHighContrast(Scene, HighContrast);
}
