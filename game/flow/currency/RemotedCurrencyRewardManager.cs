using Relay.Platform;

namespace QuorvelGames;

/// <summary>A coin reward display: the level reward table and the flying-coin collect animation.</summary>
public sealed class RemotedCurrencyRewardManager : Component
{
    public CurrencyInstance Currency = null!;
}
