using System.Globalization;
using System.Text;

namespace LevelEditor;

/// <summary>
/// Writes a level record as a level file in the layout of the shipped files: the record's fields in order,
/// one platform or object per line, enumerations by name (a value outside an enumeration comes out as its
/// number, which the loader refuses) and numbers in the shortest form that reads back as the same value.
/// </summary>
public static class LevelJson
{
    public static string Write(Level level)
    {
        var s = new StringBuilder(256 + (level.platformDatas.Count * 110) + (level.objectDatas.Count * 64));
        s.Append("{\n");
        Field(s, "LevelID", level.LevelID.ToString(CultureInfo.InvariantCulture));
        if (level.ColorPalette != null && level.ColorPalette.AssetName.Length > 0)
        {
            Next(s);
            Field(s, "ColorPalette", Text(level.ColorPalette.AssetName));
        }

        Next(s);
        Field(s, "LevelHardness", Text(level.LevelHardness.ToString()));
        Next(s);
        s.Append("  \"platformDatas\": [");
        for (var i = 0; i < level.platformDatas.Count; i++)
        {
            var p = level.platformDatas[i];
            s.Append(i == 0 ? "\n" : ",\n")
                .Append("    { \"platformType\": ").Append(Text(p.platformType.ToString()))
                .Append(", \"zPosition\": ").Append(Number(p.zPosition))
                .Append(", \"groundCount\": ").Append(p.groundCount.ToString(CultureInfo.InvariantCulture))
                .Append(", \"baloonHardness\": ").Append(Text(p.baloonHardness.ToString()))
                .Append(" }");
        }

        s.Append(level.platformDatas.Count == 0 ? "]" : "\n  ]");
        Next(s);
        s.Append("  \"objectDatas\": [");
        for (var i = 0; i < level.objectDatas.Count; i++)
        {
            var o = level.objectDatas[i];
            s.Append(i == 0 ? "\n" : ",\n")
                .Append("    { \"templateId\": ").Append(o.templateId.ToString(CultureInfo.InvariantCulture))
                .Append(", \"xPosition\": ").Append(Number(o.xPosition))
                .Append(", \"zPosition\": ").Append(Number(o.zPosition))
                .Append(" }");
        }

        s.Append(level.objectDatas.Count == 0 ? "]" : "\n  ]");
        s.Append("\n}\n");
        return s.ToString();
    }

    private static void Field(StringBuilder s, string name, string raw) => s.Append("  \"").Append(name).Append("\": ").Append(raw);

    private static void Next(StringBuilder s) => s.Append(",\n");

    // "R" gives 9.2 for the single-precision 9.2, and never a text that reads back as another value.
    private static string Number(float v) => float.IsFinite(v) ? v.ToString("R", CultureInfo.InvariantCulture) : "null";

    private static string Text(string v)
    {
        var s = new StringBuilder(v.Length + 2).Append('"');
        foreach (var c in v)
        {
            if (c == '"' || c == '\\')
            {
                s.Append('\\').Append(c);
            }
            else if (c < ' ')
            {
                s.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                s.Append(c);
            }
        }

        return s.Append('"').ToString();
    }
}
