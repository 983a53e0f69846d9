using LevelEditor;

namespace QuorvelGames;

/// <summary>The data assets a game scene is built from: level records and palettes.</summary>
public sealed class GameContent
{
    public Level[] Levels = Array.Empty<Level>();

    public ColorPalette[] Palettes = Array.Empty<ColorPalette>();

    /// <summary>The object catalogue these records were checked against; made the loaded one when a scene is built.</summary>
    public LevelDataManager? Catalogue;
}
