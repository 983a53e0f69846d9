using Relay.Platform.Assets;
using Relay.Platform.MathX;

namespace QuorvelGames;

/// <summary>A colour palette: ambient and fog colours and the colour sets by entry number (0 to 5 used).</summary>
public sealed class ColorPalette : DataAsset
{
    public Color AmbientColor;

    public Color FogColor;

    public SideObjectsColorData[] SideObjectsColorData = Array.Empty<SideObjectsColorData>();
}
