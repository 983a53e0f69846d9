using LevelEditor;
using Relay.Platform.Core;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>The start screen: builds the current level when shown; its tap starts the race.</summary>
public sealed class StartUI : Component
{
    public static StartUI Instance = null!;

    public Button TapToStartButton = null!;

    // Refilled for each start, so the tap reports without allocating.
    [NotCopied]
    private readonly Params _params = new();

    protected override void OnCreate()
    {
        Instance = this;
        TapToStartButton.OnClick.AddListener(TapToStart_OnClick);
    }

    protected override void OnEnable()
    {
        // Whatever a race left behind (slow motion, a freeze), the start screen runs at normal speed.
        Time.TimeScale = 1f;
        CameraEffectManager.Instance.StopPartyEffect();
        var rewards = GameManager.Instance.EndUI.CurrencyRewards;
        if (rewards != null)
        {
            foreach (var reward in rewards)
            {
                reward.Object.SetActive(true);
            }
        }

        TapToStartButton.Object.SetActive(true);
        GameManager.Instance.LevelManager.CreateLevel();
    }

    protected override void OnDisable()
    {
        // Re-activating the menu machine for the end screen must not show the start screen again.
        Object.SetActive(false);
    }

    public void TapToStart_OnClick()
    {
        var game = GameManager.Instance;
        var levels = game.LevelManager;
        var record = levels.GetLevel();
        var level = levels.CurrentLevel;
        Tessaly.LevelStarted(level, _params.Clear()
            .Set("LevelID", record?.LevelID ?? levels.GetCurrentLevelID())
            .Set("Level_Hardness", HardnessName(record?.LevelHardness ?? LevelHardness.Easy)));
        game.MainStateMachine.SetGameplayState();
        levels.SearchLevel();
        levels.ActivatePlayers();
        AttributionEvents.SendAttribution(level);
        game.OpponentsIndicatorController.Initialize();
        game.IsGameRunning = true;
        var rewards = game.EndUI.CurrencyRewards;
        if (rewards != null)
        {
            foreach (var reward in rewards)
            {
                reward.Object.SetActive(false);
            }
        }
    }

    // The enum's own text without the boxing and formatting of ToString.
    private static string HardnessName(LevelHardness hardness) => hardness switch
    {
        LevelHardness.Easy => nameof(LevelHardness.Easy),
        LevelHardness.Medium => nameof(LevelHardness.Medium),
        LevelHardness.Hard => nameof(LevelHardness.Hard),
        _ => hardness.ToString(),
    };
}
