using Relay.Platform.Core;
using Relay.Platform.Host;
using Relay.Platform.Input;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>
/// Pauses a running race on the pause action (P, Escape, the gamepad's Start), the heads-up pause button or
/// the window losing focus. While paused the scene's clock stands still, game and real time alike, so
/// nothing of the race moves, counts or waits, and steering and dropping read as released; the overlay
/// offers Resume, Restart, Settings and Quit. Resuming carries on exactly where the race stood.
/// </summary>
public sealed class PauseController : Component
{
    public static PauseController Instance = null!;

    public SceneObject Overlay = null!;
    public Button ResumeButton = null!;
    public Button RestartButton = null!;
    public Button SettingsButton = null!;
    public Button QuitButton = null!;
    public SettingsPanel? SettingsPanel;
    public FocusNavigator? FocusNavigator;

    private bool _pauseRequested;
    private int _pausedFrame = -1;

    public bool IsPaused { get; private set; }

    /// <summary>True while a race is on and may be paused.</summary>
    public bool CanPause
    {
        get
        {
            var game = GameManager.Instance;
            return game.IsGameRunning && game.MainStateMachine.GameplayState.Object.ActiveInHierarchy;
        }
    }

    /// <summary>True when Escape belongs to the game (it pauses, resumes or closes a panel) rather than asking to quit.</summary>
    public bool TakesEscape => IsPaused || CanPause || (FocusNavigator?.TakesBack ?? false) || (SettingsPanel?.IsOpen ?? false);

    protected override void OnCreate()
    {
        Instance = this;
        ResumeButton.OnClick.AddListener(Resume);
        RestartButton.OnClick.AddListener(RestartRace);
        SettingsButton.OnClick.AddListener(OpenSettings);
        QuitButton.OnClick.AddListener(() => AppControl.Of(Scene).RequestQuit());
        Overlay.SetActive(false);
    }

    // A game torn down while paused (the editor's play test ends) must not leave its scene's clock stopped.
    protected override void OnDisable()
    {
        _pausedFrame = -1;
        Resume();
    }

    protected override void OnFrame()
    {
        if (IsPaused)
        {
            if (!CanPause)
            {
                // The race ended under the overlay (restart, quit to the start screen): nothing to resume.
                Resume();
                return;
            }

            RestartButton.Interactable = GameManager.Instance.LevelManager.mGameIsRestartable;
            if (this.Actions.WentDown(InputAction.Pause) && !(SettingsPanel?.IsOpen ?? false))
            {
                this.Actions.Consume();
                Resume();
            }

            return;
        }

        if (CanPause && (this.Actions.WentDown(InputAction.Pause) || this.Input.FocusLost))
        {
            Pause();
        }
    }

    /// <summary>
    /// Pauses at the end of this frame's game logic: whatever else was pressed in the same frame (a drop) still
    /// counts, so the paused run stays the run it would have been.
    /// </summary>
    public void Pause()
    {
        if (!IsPaused && CanPause)
        {
            _pauseRequested = true;
        }
    }

    protected override void OnLateFrame()
    {
        if (!_pauseRequested)
        {
            return;
        }

        _pauseRequested = false;
        if (IsPaused || !CanPause)
        {
            return;
        }

        IsPaused = true;
        _pausedFrame = Time.FrameCount;
        Time.Paused = true;
        this.Actions.Block(ActionGroup.Play, true);
        Overlay.SetActive(true);
        FocusNavigator?.Focus(ResumeButton);
    }

    public void Resume()
    {
        _pauseRequested = false;

        // The Escape that paused is also Back; the overlay must not take it as a resume in the same frame.
        if (!IsPaused || Time.FrameCount == _pausedFrame)
        {
            return;
        }

        IsPaused = false;
        Time.Paused = false;
        this.Actions.Block(ActionGroup.Play, false);
        this.Actions.Consume();
        SettingsPanel?.Close();
        Overlay.SetActive(false);
    }

    private void RestartRace()
    {
        var levels = GameManager.Instance.LevelManager;
        if (!levels.mGameIsRestartable)
        {
            return;
        }

        Resume();
        levels.Restart();
    }

    private void OpenSettings() => SettingsPanel?.Open();
}
