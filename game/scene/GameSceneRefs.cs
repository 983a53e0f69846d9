/*
 * Holds direct references to one scene's managers, state machines, screens and controls in plain
 * public fields, so a caller can reach them without searching the scene. It has no logic and
 * checks nothing: the code that builds the scene has to assign the fields, and a reader finds null
 * in one that was not assigned.
 */
using Relay.Platform.Core;
using Relay.Platform.Rendering;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>The managers of a built game scene, for the host, tests and tools.</summary>
public sealed class GameSceneRefs
{
    /// <summary>
    /// The null! initialiser only quiets the compiler's nullable check; the field really holds null
    /// until assigned, so using it earlier throws.
    /// </summary>
    public GameManager GameManager = null!;
    public LevelManager LevelManager = null!;
    public MainStateMachine MainStateMachine = null!;
    public MenuStateMachine MenuStateMachine = null!;
    public StartUI StartUI = null!;
    public EndUI EndUI = null!;
    public GameplayState GameplayState = null!;
    public TutorialManager TutorialManager = null!;
    public VibrationsManager VibrationsManager = null!;
    public AudioManager AudioManager = null!;
    public RaceWatchdog RaceWatchdog = null!;
    public CameraManager CameraManager = null!;
    public CameraEffectManager CameraEffectManager = null!;
    public Camera Camera = null!;
    public Button RestartButton = null!;
    public Button HapticsButton = null!;
    public Button SoundButton = null!;
    public SceneObject SoundPanel = null!;
    public Label LevelText = null!;
    public Canvas PartyCanvas = null!;
    public Button TutorialStartArea = null!;
    public Button PauseButton = null!;
    public Button StartSettingsButton = null!;
    public GameSettings GameSettings = null!;
    public PauseController PauseController = null!;
    public SettingsPanel SettingsPanel = null!;
    public FocusNavigator FocusNavigator = null!;

    /// <summary>The surface every house advertisement is shown on, above all screens.</summary>
    public HouseAdDisplay AdDisplay = null!;
}
