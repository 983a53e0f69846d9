using Relay.Platform;

namespace QuorvelGames;

/// <summary>Paces interstitials, keeps the banner in step and turns rewarded results into rewards.</summary>
public sealed class AdManager : Component
{
}
