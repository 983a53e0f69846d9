using Relay.Platform.Core;
using Relay.Platform.Particles;
using Relay.Platform.Routines;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>
/// The hub of the scene: holds the managers, runs the fever clock and its hype captions, and the
/// level-end sequence from the finish line (or a failure) to the end screen.
/// </summary>
// The fever timer is settled before any runner or display reads it in the same frame.
[UpdateOrder(-200)]
public sealed class GameManager : Component
{
    private const string DefaultCaptions = "HOT DAMN,SAUCY,OMG,DELISH,SHAKEY,QUEEN,HOT BUNS,ON FIRE";

    public static GameManager Instance = null!;

    public LevelManager LevelManager = null!;
    public MainStateMachine MainStateMachine = null!;
    public CameraManager CameraManager = null!;
    public TutorialManager TutorialManager = null!;
    public ParticleEffect? LevelEndConfetti;
    public ParticleEffect? WindyEffect;
    public AdManager AdManager = null!;
    public EnvironmentManager EnvironmentManager = null!;
    public EndUI EndUI = null!;
    public bool feverMode;
    public float feverTimer;
    public Label? playerStateText;
    public string[] playerStateTexts = Array.Empty<string>();
    private float RepeatCounter;
    public float LevelEndDelay = 1f;
    public OpponentsIndicatorController OpponentsIndicatorController = null!;
    public CurrencyInstance? StartCurrency;
    public bool IsGameRunning;
    public float PlayerSpeedMultiplier = 1f;
    private bool _endWin;
    private int _endPlace;

    [NotCopied]
    private Action? _afterConfetti;

    [NotCopied]
    private Action? _openEndScreen;

    /// <summary>Fever duration in seconds, read at each use.</summary>
    public float feverTime => RemoteConfig.GetInstance().GetFloat("pace_on_thick_state", 5f, TunableRange.Positive, Log);

    protected override void OnCreate()
    {
        Instance = this;
        IsGameRunning = false;
        if (StartCurrency != null)
        {
            var balance = StartCurrency.GetCoin();
            Tessaly.Transaction("star", Settings.GetInt(LevelManager.LEVEL_PREFS, 0) + 1, 0, balance, "initial");
        }

        playerStateTexts = RemoteConfig.GetInstance().Get("thick_state_texts", DefaultCaptions).Split(',');
        PlayerSpeedMultiplier = RemoteConfig.GetInstance().GetFloat("character_speed", 1f, TunableRange.Positive, Log);
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        feverTimer -= dt;
        RepeatCounter -= dt;
        feverMode = feverTimer >= 0f;
        WindyEffect?.Object.SetActive(feverMode);

        if (!feverMode)
        {
            var players = LevelManager.players;
            var index = LevelManager.currentPlayer;
            if (index >= 0 && index < players.Count && players[index].playerState == PlayerState.Fever)
            {
                players[index].ExitFeverState();
            }
        }

        if (playerStateText != null)
        {
            playerStateText.Enabled = feverMode;
        }

        if (feverMode && RepeatCounter < 0f)
        {
            RepeatCounter = 1f;
            ChangePlayerStateText();
        }
    }

    /// <summary>Shows a random hype caption at once.</summary>
    public void ChangePlayerStateText()
    {
        if (playerStateText == null || playerStateTexts.Length == 0)
        {
            return;
        }

        playerStateText.Text = playerStateTexts[Random.Range(0, playerStateTexts.Length)];
    }

    /// <summary>Ends the race and leads to the end screen after the level-end waits.</summary>
    public void LevelPassed(float waitAfterConfetti, bool win, int place = -1)
    {
        IsGameRunning = false;
        OpponentsIndicatorController.HideIndicator();
        TutorialManager.Close();
        _endWin = win;
        _endPlace = place;
        this.StartRoutine(Wait.GameSeconds(waitAfterConfetti), _afterConfetti ??= AfterConfetti);
    }

    // The level-end waits run as two delayed calls on cached delegates: a routine body made per race would allocate.
    private void AfterConfetti()
    {
        if (_endWin)
        {
            LevelEndConfetti?.Play();
        }

        this.StartRoutine(Wait.GameSeconds(LevelEndDelay), _openEndScreen ??= OpenEndScreen);
    }

    private void OpenEndScreen()
    {
        EndUI.SetContent(_endPlace, _endWin);
        MainStateMachine.SetMenuState(MenuStates.EndUI);
    }
}
