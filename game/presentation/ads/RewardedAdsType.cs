namespace QuorvelGames;

/// <summary>What the pending rewarded video pays.</summary>
public enum RewardedAdsType
{
    /// <summary>The tripled payout after a win.</summary>
    GET_3X_COIN = 0,

    /// <summary>The revival after a failure.</summary>
    SECOND_CHANCE = 1,
}
