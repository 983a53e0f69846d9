using Relay.Platform.Core;

namespace QuorvelGames;

/// <summary>The gameplay screen state: its object holds what is shown only during play.</summary>
public sealed class GameplayState : Component
{
    public static GameplayState Instance = null!;

    protected override void OnCreate() => Instance = this;
}
