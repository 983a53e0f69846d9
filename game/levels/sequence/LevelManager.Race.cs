using Relay.Platform;

namespace QuorvelGames;

/// <summary>The race: the chain of player runners, the balloons that go with them, hand-overs and restart.</summary>
public sealed partial class LevelManager
{
    public List<PlayerController> players = new();
    public int currentPlayer;
    public int placement;
    public int Weight;
    public bool mGameIsRestartable = true;
    public PlayerController mainPlayer = null!;
    public AiController mainAi1 = null!;
    public AiController mainAi2 = null!;
    public Label? LevelText;

    public void SearchLevel()
    {
        players.Clear();
        currentPlayer = 0;
        ResetPlayers();
        players.Add(mainPlayer);
    }

    public void ActivatePlayers()
    {
        mainPlayer.Activate();
        mainAi1.Activate();
        mainAi2.Activate();
    }

    public void ResetPlayers()
    {
        mainPlayer.ResetPlayer();
        mainAi1.ResetAi();
        mainAi2.ResetAi();
        mainPlayer.Object.SetActive(true);
        placement = 0;
    }
}
