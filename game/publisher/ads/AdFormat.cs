namespace QuorvelGames;

/// <summary>The kinds of advertisement the house mediation serves.</summary>
public enum AdFormat
{
    Interstitial = 0,
    RewardedVideo = 1,
    Banner = 2,
}
