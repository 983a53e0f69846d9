/*
 * Builds a fresh palette in code on each call, parsing its hex strings into colours;
 * LevelContentBuilder falls back to it when the content's palette array is empty.
 */
using Relay.Platform.MathX;

namespace QuorvelGames;

/// <summary>The palette a scene uses when its content brings none: bright candy colours, so nothing is left grey.</summary>
internal static class DefaultPalette
{
    /// <summary>
    /// Position in the array is the meaning: ContentMaterials notes 0 for obstacles, 1 pad frame, 2
    /// statue, 3 fog, 4 jelly, 5 track, so reordering sets would recolour the wrong parts.
    /// </summary>
    public static ColorPalette Create() => new()
    {
        AssetName = "Default",
        AmbientColor = Color.FromHex("#767C9E"),
        FogColor = Color.FromHex("#CDEBFF"),
        SideObjectsColorData = new[]
        {
            Set("#FF6B6B", "#3A0A12", "#FFFFFF", "#2A2A2A"),
            Set("#FF8AD8", "#3A0F2E", "#FF8AD8", "#3A0F2E"),
            Set("#FFE066", "#2E2400", "#FFFFFF", "#000000"),
            Set("#FFFFFF59", "#000000", "#FFFFFF59", "#000000"),
            Set("#FF5FA2", "#5A1030", "#FF5FA2", "#5A1030"),
            Set("#6FC3F0", "#06141C", "#3D6BFF", "#0A1440"),
        },
    };

    /// <summary>
    /// Four adjacent strings compile in any order, so keep albedo before emission, main before
    /// pair.
    /// </summary>
    private static SideObjectsColorData Set(string albedo, string emission, string pairAlbedo, string pairEmission) => new()
    {
        SideAlbedo = Color.FromHex(albedo),
        SideEmission = Color.FromHex(emission),
        SidePairAlbedo = Color.FromHex(pairAlbedo),
        SidePairEmission = Color.FromHex(pairEmission),
    };
}
