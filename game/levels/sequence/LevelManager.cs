using Relay.Platform.Core;

namespace QuorvelGames;

/// <summary>The scene's level component: level order, race bookkeeping and track building.</summary>
public sealed partial class LevelManager : Component
{
    public static LevelManager Instance = null!;

    protected override void OnCreate()
    {
        Instance = this;
        CreateLevelIDs(GetLevelIDs());
        SetLevelHardnesses(GetLevelHardnesses());

        // Read before the first build: the start screen builds the current level at once, and the repeat
        // rule must pick the same record then as for every later build and the start tap.
        RepeatLastLevel = RemoteConfig.GetInstance().GetInt("repeat_last_level", RepeatLastLevel, TunableRange.NotNegative, Log);
        InitializeCatalogue();
        GameManager.Instance.MainStateMachine.SetMenuState(MenuStates.StartUI);
        ResetRaceLists();
    }

    /// <summary>Fills the object pools of the catalogue and warms the pools of track blocks.</summary>
    partial void InitializeCatalogue();

    /// <summary>Empties the runner and balloon lists of the race.</summary>
    partial void ResetRaceLists();
}
