namespace QuorvelGames;

/// <summary>How a rewarded video that was asked for ended.</summary>
public enum QVRewardedAdResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
