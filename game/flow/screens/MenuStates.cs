namespace QuorvelGames;

/// <summary>Which menu screen is shown.</summary>
public enum MenuStates
{
    StartUI = 0,
    EndUI = 1,
}
