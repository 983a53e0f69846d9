using Relay.Platform.MathX;

namespace QuorvelGames;

/// <summary>One colour set of a palette: main and emission colours for a first and a second material.</summary>
[Serializable]
public sealed class SideObjectsColorData
{
    public Color SideAlbedo;
    public Color SideEmission;
    public Color SidePairAlbedo;
    public Color SidePairEmission;
}
