/*
 * Gates haptic patterns behind a stored on/off switch. OnCreate publishes Instance and reads the
 * switch, so callers must come after it. The named feelings go through the private Play, which
 * forwards to Output only while the switch is on; the power-off feeling is a timed routine
 * instead. OpenHaptic and CloseHaptic update the flag, store it, send an event and refresh the
 * buttons.
 */
using Relay.Platform.Core;
using Relay.Platform.Haptics;
using Relay.Platform.Routines;

namespace QuorvelGames;

/// <summary>The player's haptics switch (stored) and the named game feelings it plays.</summary>
public sealed class VibrationsManager : Component
{
    private const string Key = "Vibrations";

    public static VibrationsManager Instance = null!;

    public SceneObject? EnabledButton;
    public SceneObject? DisabledButton;

    /// <summary>Where patterns are played; nothing is felt when none is set.</summary>
    public IHapticsOutput? Output;

    private RoutineHandle mPowerOffRoutine = RoutineHandle.None;

    public bool VibrationsOn { get; private set; } = true;

    protected override void OnCreate()
    {
        Instance = this;
        // With nothing stored the default 1 turns haptics on; a stored value other than 1 reads as
        // off.
        VibrationsOn = Settings.GetInt(Key, 1) == 1;
        SetButtons();
    }

    public void PlayLight() => Play(HapticPattern.LightImpact);

    public void PlayActionMaded() => Play(HapticPattern.MediumImpact);

    public void PlayHeavy() => Play(HapticPattern.HeavyImpact);

    public void PlaySuccess() => Play(HapticPattern.Success);

    public void PlayWarning() => Play(HapticPattern.Warning);

    public void PlayFailure() => Play(HapticPattern.Failure);

    public void PlayPowerOff()
    {
        if (!VibrationsOn)
        {
            return;
        }

        // Stopping the earlier run first keeps two power-offs from overlapping: a repeat within
        // 0.45 seconds starts the pair of patterns again.
        this.StopRoutine(mPowerOffRoutine);
        mPowerOffRoutine = this.StartRoutine(PowerOffRoutine());
    }

    private IEnumerator<Wait> PowerOffRoutine()
    {
        Output?.Play(HapticPattern.Failure);
        yield return Wait.RealSeconds(0.45f);
        Output?.Play(HapticPattern.Warning);
    }

    // The switch is stored before its event is queued, as every stored fact is.
    public void OpenHaptic()
    {
        VibrationsOn = true;
        Settings.SetInt(Key, 1);
        // The event's level counts from 1: a stored 0, also the default, is sent as 1.
        HapticEnabled(CurrentRawLevel + 1);
        SetButtons();
    }

    public void CloseHaptic()
    {
        VibrationsOn = false;
        Settings.SetInt(Key, 0);
        HapticDisabled(CurrentRawLevel + 1);
        SetButtons();
    }

    /// <summary>Flips the switch; the settings control calls this.</summary>
    public void Toggle()
    {
        if (VibrationsOn)
        {
            CloseHaptic();
        }
        else
        {
            OpenHaptic();
        }
    }

    private static void HapticEnabled(int level) => Tessaly.Event("haptick_enabled", level);

    private static void HapticDisabled(int level) => Tessaly.Event("haptick_disabled", level);

    private int CurrentRawLevel => Settings.GetInt(LevelManager.LEVEL_PREFS, 0);

    private void SetButtons()
    {
        // The buttons work as a pair, so with either one unset neither is touched.
        if (EnabledButton == null || DisabledButton == null)
        {
            return;
        }

        EnabledButton.SetActive(VibrationsOn);
        DisabledButton.SetActive(!VibrationsOn);
    }

    private void Play(HapticPattern pattern)
    {
        if (VibrationsOn)
        {
            Output?.Play(pattern);
        }
    }
}
