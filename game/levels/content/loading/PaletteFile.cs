/*
 * Builds the palette array from its JSON fields in file order, and gives up the whole file by
 * throwing at the first problem. LevelFile looks palettes up by the names proved unique here, so
 * palettes must be read before levels.
 */
namespace QuorvelGames;

/// <summary>The palettes' file: each palette with its ambient and fog colours and six colour sets (entries 0 to 5).</summary>
internal static class PaletteFile
{
    /// <summary>Entries 0 to 5 are read by the colouring: obstacles, balloons, statues, fog, collectables, platforms.</summary>
    public const int Entries = 6;

    public static ColorPalette[] Read(JsonFields f)
    {
        var items = f.Objects("palettes");
        if (items.Count == 0)
        {
            throw f.Fail("palettes", "expected at least one palette");
        }

        var palettes = new ColorPalette[items.Count];
        // Ordinal, matching the comparison in LevelFile.Find: "Dawn" and "dawn" count as two
        // palettes, while an exact repeat would leave the later palette unreachable by name.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < items.Count; i++)
        {
            var p = items[i];
            var name = p.Text("name");
            if (!names.Add(name))
            {
                throw p.Fail("name", $"a second palette named \"{name}\"");
            }

            var palette = new ColorPalette { AssetName = name, AmbientColor = p.Colour("AmbientColor"), FogColor = p.Colour("FogColor") };
            var sets = p.Objects("SideObjectsColorData");
            // A minimum, not an exact count: five sets are refused, while eight are accepted and
            // all eight kept.
            if (sets.Count < Entries)
            {
                throw p.Fail("SideObjectsColorData", $"expected {Entries} colour sets, found {sets.Count}");
            }

            palette.SideObjectsColorData = new SideObjectsColorData[sets.Count];
            for (var k = 0; k < sets.Count; k++)
            {
                var s = sets[k];
                palette.SideObjectsColorData[k] = new SideObjectsColorData
                {
                    SideAlbedo = s.Colour("SideAlbedo"),
                    SideEmission = s.Colour("SideEmission"),
                    SidePairAlbedo = s.Colour("SidePairAlbedo"),
                    SidePairEmission = s.Colour("SidePairEmission"),
                };
                s.Done();
            }

            p.Done();
            palettes[i] = palette;
        }

        f.Done();
        return palettes;
    }
}
