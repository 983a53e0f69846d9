using Relay.Platform.Storage;

namespace QuorvelGames;

/// <summary>The game's data folder names: ~/.local/share/balloon-relay unless $BALLOON_RELAY_DATA names another.</summary>
public static class GameDataFolder
{
    public static readonly DataFolderNames Names = new("balloon-relay", "BALLOON_RELAY_DATA");
}
