using LevelEditor;

namespace QuorvelGames;

/// <summary>The data assets a game scene is built from: level records and palettes.</summary>
public sealed class GameContent
{
    public Level[] Levels = Array.Empty<Level>();

    public ColorPalette[] Palettes = Array.Empty<ColorPalette>();
}
