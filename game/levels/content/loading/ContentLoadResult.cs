using LevelEditor;

namespace QuorvelGames;

/// <summary>What loading the game's content gave: the content and catalogue, or the one error that stops the start-up; and warnings either way.</summary>
public sealed class ContentLoadResult
{
    internal ContentLoadResult(GameContent? content, LevelDataManager? catalogue, string? error, IReadOnlyList<string> warnings)
    {
        Content = content;
        Catalogue = catalogue;
        Error = error;
        Warnings = warnings;
    }

    public GameContent? Content { get; }

    public LevelDataManager? Catalogue { get; }

    /// <summary>The file and field at fault and what is wrong, or null when everything loaded.</summary>
    public string? Error { get; }

    public IReadOnlyList<string> Warnings { get; }

    /// <summary>How many of the loaded levels came from the player's own levels folder.</summary>
    public int UserLevelCount { get; init; }

    public bool Ok => Error == null;
}
