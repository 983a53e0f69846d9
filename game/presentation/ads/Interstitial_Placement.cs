namespace QuorvelGames;

/// <summary>When the end screen asks for an interstitial.</summary>
public enum Interstitial_Placement
{
    /// <summary>When the end screen opens.</summary>
    level_end = 0,

    /// <summary>When it closes.</summary>
    claimx3 = 1,
}
