namespace Relay.Platform.Mediation;

/// <summary>The kinds of advertisement a mediation platform serves.</summary>
public enum AdFormat
{
    Interstitial = 0,
    RewardedVideo = 1,
    Banner = 2,
}
