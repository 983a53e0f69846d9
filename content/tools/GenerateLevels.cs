// Writes the game's content files: the object catalogue, the palettes and the 30 level records.
// Run from the repository root:  dotnet run content/tools/GenerateLevels.cs [content folder]
// The output is deterministic; the committed JSON files are the content, this program only produced
// them (edit either, but keep them in step).
using System.Globalization;
using System.Text;

var folder = args.Length > 0 ? args[0] : "content";
Directory.CreateDirectory(Path.Combine(folder, "levels"));
var levels = new List<LevelPlan>();
// All levels are planned before anything is written, because the catalogue's pool sizes depend on
// the object counts of the whole set.
for (var id = 1; id <= 30; id++)
{
    levels.Add(LevelPlan.Make(id));
}

Catalogue.Write(Path.Combine(folder, "catalogue.json"), levels);
Palettes.Write(Path.Combine(folder, "palettes.json"));
foreach (var level in levels)
{
    level.Write(Path.Combine(folder, "levels", $"level_{level.Id:00}.json"));
}

Console.WriteLine($"Wrote {levels.Count} levels, the catalogue and the palettes into {folder}.");

/// <summary>Catalogue entry numbers (the order of catalogue.json).</summary>
internal static class Kind
{
    /// <summary>
    /// These numbers are stored as templateId and also index Entries and the pool counts, so they
    /// must match the order of Entries. Scenery further relies on Duck, Donut and Bunch being
    /// consecutive.
    /// </summary>
    public const int Jelly = 0;
    public const int Cone = 1;
    public const int LowWall = 2;
    public const int Barrier = 3;
    public const int Slider = 4;
    public const int Sweeper = 5;
    public const int BounceBall = 6;
    public const int PylonLine = 7;
    public const int Duck = 8;
    public const int Donut = 9;
    public const int Bunch = 10;
    public const int Fog = 11;

    public static readonly (string Name, string Kind)[] Entries =
    {
        ("Jelly", "Jelly"), ("Cone", "Cone"), ("Low Wall", "LowWall"), ("Barrier", "Barrier"), ("Slider", "Slider"),
        ("Sweeper", "Sweeper"), ("Bounce Ball", "BounceBall"), ("Pylon Line", "PylonLine"), ("Duck Statue", "DuckStatue"),
        ("Donut Statue", "DonutStatue"), ("Balloon Statue", "BalloonStatue"), ("Fog Bank", "FogBank"),
    };
}

/// <summary>Small deterministic generator (xorshift), the same on every machine and runtime.</summary>
internal sealed class Dice(uint seed)
{
    /// <summary>
    /// A xorshift state of zero stays zero forever, so a zero seed is swapped for a nonzero
    /// constant.
    /// </summary>
    private uint _s = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        // Keeps the low 24 bits, which a float holds exactly, so the result runs from 0 up to but
        // not including 1.
        return (_s & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>
    /// Gives 0 to count - 1 and uses up one draw; count must be at least 1. A draw of 0.5 with
    /// count 4 gives 2. The Min guards against the product rounding up to count.
    /// </summary>
    public int Pick(int count) => Math.Min(count - 1, (int)(Next() * count));
}

/// <summary>
/// X runs across the track, with the player's lane around 0, and Z runs along it.
/// </summary>
internal readonly record struct Placed(int TemplateId, float X, float Z);

internal readonly record struct Platform(string Type, float Z, int Ground, string Grade);

internal sealed class LevelPlan
{
    // Track geometry (the catalogue's defaults): tiles of 5, a station section of 20 and a gap of 5.
    private const float Tile = 5f;
    private const float Station = 25f;

    // A launched runner lands within the first 20 units of the platform after a station.
    private const float LandingZone = 20f;
    /// <summary>
    /// Distance along the track between neighbouring items of a run, and between an obstacle and
    /// the items before and after it.
    /// </summary>
    private const float ItemStep = 2.2f;
    /// <summary>
    /// The rival lanes are centred this far to the left and right of the player's; RivalStep then
    /// separates the three paths inside a lane.
    /// </summary>
    private const float Rival = 10f;
    private const float RivalStep = 1.2f;

    // First appearance of each ID in the default level order decides its difficulty.
    private static readonly int[] Order = { 1, 2, 6, 7, 3, 20, 21, 22, 8, 24, 9, 25, 26, 10, 27, 28, 11, 28, 29, 12, 30, 13, 14, 15, 16, 19 };
    /// <summary>
    /// Ranks for the IDs missing from Order, on the same scale of 0 to 25; fractions slot them
    /// between ordered levels. An ID in neither table makes Make throw.
    /// </summary>
    private static readonly Dictionary<int, float> Unordered = new() { [4] = 4.4f, [5] = 4.7f, [17] = 24.3f, [18] = 24.6f, [23] = 25f };

    public int Id;
    public float D;
    public string Hardness = "Easy";
    public string Palette = "Candy";
    public List<Platform> Platforms = new();
    public List<Placed> Objects = new();

    public static LevelPlan Make(int id)
    {
        // IndexOf finds the first match, so 28, listed twice, gets 15 and a difficulty of 0.6. ID
        // 3 has index 4 and gets 0.16; ID 4 takes 4.4 from Unordered and gets 0.176.
        var rank = Array.IndexOf(Order, id) is var i and >= 0 ? i : Unordered[id];
        var plan = new LevelPlan { Id = id, D = Math.Clamp(rank / 25f, 0f, 1f) };
        // Multiplying int by uint gives a long, and the cast keeps its low 32 bits: ID 2 seeds
        // with 1013904226. Neighbouring IDs thus start from widely separated seeds.
        plan.Build(new Dice((uint)(id * 2654435761u)));
        return plan;
    }

    /// <summary>
    /// One Dice serves the whole level, so the order of draws is part of the output. Adding,
    /// removing or moving a draw changes what is placed after it in that level, and the committed
    /// JSON would no longer match.
    /// </summary>
    private void Build(Dice dice)
    {
        Hardness = D < 0.3f ? "Easy" : D < 0.65f ? "Medium" : "Hard";
        // IDs cycle through the palettes: with six names, ID 1 gets index 1 and ID 6 wraps to
        // index 0.
        Palette = Palettes.Names[Id % Palettes.Names.Length];
        // At least two platforms, so a level has both a start and an end. A difficulty of 0.16
        // gives 2 and 0.6 gives 4.
        var count = D < 0.2f ? 2 : D < 0.55f ? 3 : D < 0.85f ? 4 : 5;
        var z = 0f;
        for (var k = 0; k < count; k++)
        {
            var type = k == 0 ? "START_PLATFORM" : k == count - 1 ? "END_PLATFORM" : "MIDDLE_PLATFORM";
            // Length in tiles, growing by up to 2 with difficulty. Middle platforms alone take a
            // draw here, for an optional extra tile.
            var ground = type switch
            {
                "START_PLATFORM" => 10 + (int)MathF.Round(D * 2f),
                "MIDDLE_PLATFORM" => 8 + (int)MathF.Round(D * 2f) + dice.Pick(2),
                _ => 7 + (int)MathF.Round(D * 2f),
            };
            // Odd platforms are graded one step harder once D passes 0.2. At D 0.6 the base is
            // (int)1.74 = 1, so even platforms are Medium and odd ones Hard; at D 1 the sum can
            // reach 3, which the Min holds at 2.
            var grade = Grades[Math.Min(2, (int)(D * 2.9f) + (k % 2 == 1 && D > 0.2f ? 1 : 0))];
            Platforms.Add(new Platform(type, z, ground, grade));
            var length = ground * Tile;
            // Nothing is placed where a runner is still landing; the first platform has no jump
            // before it and needs just 7 units. The margin at the far end is 7 on the last
            // platform and 5 elsewhere.
            var from = z + (k == 0 ? 7f : LandingZone);
            var to = z + length - (type == "END_PLATFORM" ? 7f : 5f);
            PlayerLane(dice, from, to, first: k == 0);
            RivalLane(dice, -Rival, from, to);
            RivalLane(dice, Rival, from, to);
            // A start platform of 10 tiles is 50 long, so the next begins at 75. No station
            // follows the end platform, which leaves z at the end of the track for Scenery.
            z += length + (type == "END_PLATFORM" ? 0f : Station);
        }

        Scenery(dice, z + 20f);
    }

    private static readonly string[] Grades = { "Easy", "Medium", "Hard" };

    /// <summary>Obstacles by the first difficulty at which they appear.</summary>
    private static readonly (int Kind, float From)[] Hazards =
    {
        (Kind.Cone, 0f), (Kind.LowWall, 0f), (Kind.Barrier, 0.15f), (Kind.PylonLine, 0.25f),
        (Kind.BounceBall, 0.35f), (Kind.Slider, 0.45f), (Kind.Sweeper, 0.6f),
    };

    /// <summary>
    /// The player's lane: runs of jellies in lines, zigzags and sweeps, broken by obstacles with the items
    /// on the free side, so a careful runner takes every item and a careless one hits the obstacle.
    /// The first platform carries enough items for fever on its own (13 from the start weight 28).
    /// </summary>
    private void PlayerLane(Dice dice, float from, float to, bool first)
    {
        var z = from;
        var sinceObstacle = first ? 2 : 1;
        // Item runs required between obstacles, from 2.6 at D 0, in effect 3, down to 1 at D 1.
        // The first platform starts its count at 2, so an obstacle may follow its first run even
        // on the easiest level.
        var gapEvery = 2.6f - (1.6f * D);
        while (z < to - 1f)
        {
            // The draw is skipped while the gap is too short, because && stops early. Once it is
            // long enough the chance of an obstacle runs from 55 to 95 percent.
            var wantObstacle = sinceObstacle >= gapEvery && dice.Next() < 0.55f + (0.4f * D);
            // An obstacle group reaches 4.4 units past z. If it does not fit before the end, the
            // loop falls through to an ordinary run of items, although the draw has been used.
            if (wantObstacle && z + 6f < to)
            {
                z = Obstacle(dice, z) + 3.5f;
                sinceObstacle = 0;
                continue;
            }

            // The pattern is drawn once for the whole run. Pattern 2 sweeps through -1.1, -0.37,
            // 0.36 and 1.09, and the last one mirrors it. A full run with its gap moves z on by
            // 10.
            var pattern = dice.Pick(4);
            for (var n = 0; n < 4 && z < to; n++)
            {
                var x = pattern switch
                {
                    0 => 0f,
                    1 => n % 2 == 0 ? -0.9f : 0.9f,
                    2 => -1.1f + (n * 0.73f),
                    _ => 1.1f - (n * 0.73f),
                };
                Objects.Add(new Placed(Kind.Jelly, x, z));
                z += ItemStep;
            }

            z += 1.2f;
            sinceObstacle++;
        }
    }

    /// <summary>One obstacle at <paramref name="z"/> with three items along its free side; returns the obstacle's z.</summary>
    private float Obstacle(Dice dice, float z)
    {
        // The choice widens with difficulty: at D 0.16 it holds the cone, the low wall and the
        // barrier. The first two start at 0 and D is never negative, so the list cannot be empty.
        var options = new List<int>();
        foreach (var (kind, since) in Hazards)
        {
            if (D >= since)
            {
                options.Add(kind);
            }
        }

        var kindPicked = options[dice.Pick(options.Count)];
        var side = dice.Next() < 0.5f ? -1f : 1f;
        // Off-centre obstacles take the opposite sign to the items: with side 1 the low wall
        // stands at -0.55 and its items at 1.0. Slider and Sweeper use the last case, centred with
        // items 1.2 out.
        var (obstacleX, freeX) = kindPicked switch
        {
            Kind.Cone => (0f, 1.1f * side),
            Kind.LowWall => (-0.55f * side, 1.0f * side),
            Kind.Barrier => (-0.45f * side, 1.05f * side),
            Kind.BounceBall => (-0.6f * side, 0.95f * side),
            Kind.PylonLine => (0f, 1.25f * side),
            _ => (0f, 1.2f * side),
        };
        var at = z + ItemStep;
        Objects.Add(new Placed(kindPicked, obstacleX, at));
        for (var n = -1; n <= 1; n++)
        {
            Objects.Add(new Placed(Kind.Jelly, freeX, at + (n * ItemStep)));
        }

        // This is the z of the last item, 4.4 beyond the z passed in. PlayerLane adds 3.5, so its
        // next pattern starts 7.9 units on.
        return at + ItemStep;
    }

    /// <summary>A rival's lane: items on one of its three paths, now and then an obstacle on another.</summary>
    private void RivalLane(Dice dice, float lane, float from, float to)
    {
        var z = from + (dice.Next() * 2f);
        while (z < to - 1f)
        {
            // Drawn before the obstacle test, so this draw is spent even when no items follow. The
            // three results are the lane's centre and 1.2 to either side of it.
            var path = lane + ((dice.Pick(3) - 1) * RivalStep);
            if (dice.Next() < 0.25f + (0.35f * D))
            {
                // A separate draw, so it can land on the path just chosen; this step places no
                // items, so the two do not collide.
                var blocked = lane + ((dice.Pick(3) - 1) * RivalStep);
                Objects.Add(new Placed(dice.Next() < 0.6f ? Kind.Cone : Kind.LowWall, blocked, z));
                z += 4f;
                continue;
            }

            for (var n = 0; n < 3 && z < to; n++)
            {
                Objects.Add(new Placed(Kind.Jelly, path, z));
                z += ItemStep;
            }

            // A full run advances z by 3 x 2.2 + 2.5 = 9.1 units, against 4 for an obstacle.
            z += 2.5f;
        }
    }

    /// <summary>Statues beside the track, alternating sides, and fog banks farther out.</summary>
    private void Scenery(Dice dice, float end)
    {
        var side = dice.Next() < 0.5f ? -1f : 1f;
        // The step is drawn in the loop header, after the body's own draws, and lies between 26
        // and 40 units.
        for (var z = 12f; z < end; z += 26f + (dice.Next() * 14f))
        {
            var kind = Kind.Duck + dice.Pick(3);
            Objects.Add(new Placed(kind, side * (19f + (dice.Next() * 5f)), z));
            side = -side;
        }

        // Fog is spaced 45 to 65 units apart and continues 30 units beyond the statues' limit. Its
        // side is drawn anew for each bank instead of alternating.
        for (var z = 30f; z < end + 30f; z += 45f + (dice.Next() * 20f))
        {
            Objects.Add(new Placed(Kind.Fog, (dice.Next() < 0.5f ? -1f : 1f) * (33f + (dice.Next() * 6f)), z));
        }
    }

    /// <summary>
    /// Platforms and objects keep the order in which they were placed, so objects are grouped by
    /// platform and lane, not sorted by z.
    /// </summary>
    public void Write(string path)
    {
        var j = new Json();
        j.Field("LevelID", Id.ToString(CultureInfo.InvariantCulture));
        j.Field("ColorPalette", Json.Text(Palette));
        j.Field("LevelHardness", Json.Text(Hardness));
        j.Rows("platformDatas", Platforms, p =>
            $"\"platformType\": {Json.Text(p.Type)}, \"zPosition\": {Json.Num(p.Z)}, \"groundCount\": {p.Ground}, \"baloonHardness\": {Json.Text(p.Grade)}");
        j.Rows("objectDatas", Objects, o =>
            $"\"templateId\": {o.TemplateId}, \"xPosition\": {Json.Num(o.X)}, \"zPosition\": {Json.Num(o.Z)}");
        j.Save(path);
    }
}

internal static class Catalogue
{
    /// <summary>Each pool holds what the busiest level needs, plus a few, so no build grows a pool.</summary>
    public static void Write(string path, List<LevelPlan> levels)
    {
        var need = new int[Kind.Entries.Length];
        foreach (var level in levels)
        {
            var counts = new int[need.Length];
            foreach (var o in level.Objects)
            {
                counts[o.TemplateId]++;
            }

            for (var i = 0; i < need.Length; i++)
            {
                // Takes the maximum over the levels, not the sum: levels with 60 and 85 jellies
                // need 85, and the catalogue then says 89.
                need[i] = Math.Max(need[i], counts[i]);
            }
        }

        var j = new Json();
        j.Field("AI", Json.Text("AI"));
        j.Field("fakeBaloon", Json.Text("FakeBaloon"));
        j.Field("player", Json.Text("Player"));
        j.Field("platformY", "-1");
        j.Field("finishLineOffset", "5");
        j.Field("distance", "10");
        // rampLength and space together make up LevelPlan.Station, 25. Change them together, or
        // the platforms are planned with a different spacing from the one the catalogue states.
        j.Field("rampLength", "20");
        j.Field("space", "5");
        j.Field("groundScaleConstant", "0.2");
        // Rows hands its callback the item alone, so the items here are indexes, which reach both
        // Entries and need.
        var rows = new List<int>();
        for (var i = 0; i < Kind.Entries.Length; i++)
        {
            rows.Add(i);
        }

        j.Rows("objectEntries", rows, i =>
            $"\"name\": {Json.Text(Kind.Entries[i].Name)}, \"kind\": {Json.Text(Kind.Entries[i].Kind)}, \"poolSize\": {need[i] + 4}");
        j.Save(path);
    }
}

internal static class Palettes
{
    /// <summary>
    /// Index p here belongs to Data[p], and levels choose by ID modulo the length. Reordering or
    /// adding names changes the palette of existing levels.
    /// </summary>
    public static readonly string[] Names = { "Candy", "Bubblegum", "Lagoon", "Sunset", "Mint", "Grape" };

    // Per palette: ambient, fog, then six sets of (albedo, emission, pair albedo, pair emission):
    // 0 obstacles, 1 balloons, 2 statues, 3 fog (see-through), 4 collectables, 5 platforms.
    private static readonly string[][] Data =
    {
        new[]
        {
            "#767C9E", "#CFE8FF",
            "#FF5C6C", "#3D0C14", "#FFD23F", "#3A2A00",
            "#FF8AD8", "#3F1233", "#FFD3F2", "#2A0C22",
            "#F2C230", "#2A2000", "#FFFFFF", "#000000",
            "#FFFFFF50", "#000000", "#FFFFFF50", "#000000",
            "#FF4FA0", "#6A0F3C", "#FF4FA0", "#6A0F3C",
            "#6FC3F0", "#06141C", "#3D6BFF", "#0A1440",
        },
        new[]
        {
            "#857A98", "#FFE0F0",
            "#FF7A3D", "#3F1A06", "#7A5CFF", "#1A1040",
            "#B084FF", "#24124A", "#E4D4FF", "#1C1033",
            "#6FE3D6", "#0B3A35", "#FFFFFF", "#000000",
            "#FFF0F850", "#000000", "#FFF0F850", "#000000",
            "#5CF08A", "#0F5A2A", "#5CF08A", "#0F5A2A",
            "#F08DC0", "#1A0812", "#C23C86", "#2A0A1C",
        },
        new[]
        {
            "#6F8E98", "#C6F1F5",
            "#FF6F61", "#3A0F0B", "#FFE66D", "#3A3300",
            "#FF9ECF", "#3C1530", "#FFE0F0", "#2A0F1E",
            "#FFA552", "#3F2208", "#FFFFFF", "#000000",
            "#E8FFFF50", "#000000", "#E8FFFF50", "#000000",
            "#E040FB", "#4A0A55", "#E040FB", "#4A0A55",
            "#58D9C0", "#06201C", "#169C98", "#042826",
        },
        new[]
        {
            "#968078", "#FFD9C2",
            "#7A5CFF", "#1A1245", "#FF5FA8", "#3A0F24",
            "#FF7AA8", "#3F1426", "#FFD0DF", "#2E0F1B",
            "#5BC8FF", "#0A2F45", "#FFFFFF", "#000000",
            "#FFF1E650", "#000000", "#FFF1E650", "#000000",
            "#33E0FF", "#084556", "#33E0FF", "#084556",
            "#FFB070", "#1E1006", "#F0643C", "#2E0E06",
        },
        new[]
        {
            "#739682", "#D8FFE9",
            "#FF5E8A", "#3F0C1E", "#FFC83D", "#3A2A00",
            "#7CC6FF", "#102E47", "#D6ECFF", "#0E1E30",
            "#FF9F43", "#3F2408", "#FFFFFF", "#000000",
            "#F2FFF650", "#000000", "#F2FFF650", "#000000",
            "#B45CFF", "#3A1260", "#B45CFF", "#3A1260",
            "#FFC98F", "#201408", "#1FA868", "#06281A",
        },
        new[]
        {
            "#7E78A0", "#E6DCFF",
            "#FFB020", "#402A00", "#FF4F6E", "#3A0C16",
            "#5CE1B8", "#0E3D30", "#CFFFF0", "#0A2A21",
            "#FF6FB1", "#43122D", "#FFFFFF", "#000000",
            "#F4EEFF50", "#000000", "#F4EEFF50", "#000000",
            "#FF4D8D", "#5A0A2A", "#FF4D8D", "#5A0A2A",
            "#A88CF0", "#120C22", "#6040D8", "#140A38",
        },
    };

    public static void Write(string path)
    {
        var text = new StringBuilder("{\n  \"palettes\": [\n");
        for (var p = 0; p < Names.Length; p++)
        {
            var d = Data[p];
            text.Append("    {\n");
            text.Append($"      \"name\": {Json.Text(Names[p])},\n");
            text.Append($"      \"AmbientColor\": {Json.Text(d[0])},\n");
            text.Append($"      \"FogColor\": {Json.Text(d[1])},\n");
            text.Append("      \"SideObjectsColorData\": [\n");
            for (var s = 0; s < 6; s++)
            {
                // Skips the two leading colours, then four strings a set: set 0 reads 2 to 5 and
                // set 5 reads 22 to 25, so a palette must hold 26 strings.
                var i = 2 + (s * 4);
                text.Append($"        {{ \"SideAlbedo\": {Json.Text(d[i])}, \"SideEmission\": {Json.Text(d[i + 1])}, \"SidePairAlbedo\": {Json.Text(d[i + 2])}, \"SidePairEmission\": {Json.Text(d[i + 3])} }}");
                text.Append(s < 5 ? ",\n" : "\n");
            }

            text.Append("      ]\n");
            text.Append(p < Names.Length - 1 ? "    },\n" : "    }\n");
        }

        text.Append("  ]\n}\n");
        // No byte order mark, and line ends written as \n, so the bytes are the same on every
        // system.
        File.WriteAllText(path, text.ToString(), new UTF8Encoding(false));
    }
}

/// <summary>A small JSON writer: named fields, and lists of flat objects one to a line.</summary>
internal sealed class Json
{
    /// <summary>
    /// Finished text of the top-level fields, in the order of the calls, which is also their order
    /// in the file.
    /// </summary>
    private readonly List<string> _fields = new();

    public static string Text(string s) => JsonSerializerQuote(s);

    /// <summary>Numbers rounded to hundredths, written plainly (2.2, not 2.2000000476837158).</summary>
    public static string Num(float value) => Math.Round((double)value, 2).ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// The raw value goes in unchanged and must already be valid JSON; strings have to pass through
    /// Text first.
    /// </summary>
    public void Field(string name, string raw) => _fields.Add($"  {Text(name)}: {raw}");

    public void Rows<T>(string name, IReadOnlyList<T> items, Func<T, string> row)
    {
        var b = new StringBuilder($"  {Text(name)}: [");
        for (var i = 0; i < items.Count; i++)
        {
            b.Append(i == 0 ? "\n" : ",\n").Append("    { ").Append(row(items[i])).Append(" }");
        }

        // An empty list closes on the same line as [], since no row has started a new one.
        b.Append(items.Count == 0 ? "]" : "\n  ]");
        _fields.Add(b.ToString());
    }

    public void Save(string path) =>
        File.WriteAllText(path, "{\n" + string.Join(",\n", _fields) + "\n}\n", new UTF8Encoding(false));

    private static string JsonSerializerQuote(string s)
    {
        var b = new StringBuilder("\"");
        foreach (var c in s)
        {
            // Escapes quotes and backslashes and passes other characters through, so the text must
            // not contain control characters such as line breaks.
            b.Append(c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                _ => c.ToString(),
            });
        }

        return b.Append('"').ToString();
    }
}
