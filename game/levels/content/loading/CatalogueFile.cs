/*
 * Turns the parsed catalogue JSON into a LevelDataManager, or throws a ContentError at the first
 * value that breaks a rule. Optional fields are read first, then the entries with their own
 * checks, and last the total of all pool sizes. Done is called on each entry and on the whole
 * object only after their fields are read, since it rejects whatever is still unread.
 */
using LevelEditor;

namespace QuorvelGames;

/// <summary>
/// The object catalogue's file: the placeable entries (label, kind of building block, pool size), the
/// name fragments of a station's parts and the track's geometry constants (each optional; the
/// catalogue's defaults apply where one is left out). Templates and materials are made by the game.
/// </summary>
internal static class CatalogueFile
{
    /// <summary>
    /// A new LevelDataManager already holds the defaults; each is passed as the fallback for its
    /// own field. A fallback goes through the same range check as a value from the file.
    /// </summary>
    public static LevelDataManager Read(JsonFields f)
    {
        var c = new LevelDataManager { AssetName = "catalogue" };
        c.AI = f.Text("AI", c.AI);
        c.fakeBaloon = f.Text("fakeBaloon", c.fakeBaloon);
        c.player = f.Text("player", c.player);
        c.platformY = f.Float("platformY", c.platformY);
        c.finishLineOffset = NotNegative(f, "finishLineOffset", c.finishLineOffset);
        c.distance = Positive(f, "distance", c.distance);
        c.rampLength = NotNegative(f, "rampLength", c.rampLength);
        c.space = NotNegative(f, "space", c.space);
        c.groundScaleConstant = f.Float("groundScaleConstant", c.groundScaleConstant);

        var entries = f.Objects("objectEntries");
        // A missing or null list already fails in Objects; this catches the list that is present
        // but empty.
        if (entries.Count == 0)
        {
            throw f.Fail("objectEntries", "expected at least one entry");
        }

        c.objectEntries = new Entry[entries.Count];
        // A long, so that the sum of many entries, each near the limit, cannot overflow before it
        // is checked.
        var copies = 0L;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var kind = e.Text("kind");
            // Checked here so that an unknown kind is reported with its entry's path and the list
            // of valid kinds.
            if (!CatalogueKinds.IsKnown(kind))
            {
                throw e.Fail("kind", $"unknown kind \"{kind}\"; the game builds {string.Join(", ", CatalogueKinds.Names)}");
            }

            c.objectEntries[i] = new Entry { name = e.Text("name"), kind = kind, poolSize = e.Int("poolSize", min: 0, max: LevelLimits.MaxPoolSize) };
            e.Done();
            copies += c.objectEntries[i].poolSize;
        }

        // Each entry respects the limit alone, but the sum must too: two entries at the maximum
        // are refused.
        if (copies > LevelLimits.MaxPoolSize)
        {
            throw f.Fail("objectEntries", $"{copies} pooled copies in all is more than the {LevelLimits.MaxPoolSize} the pools may make up front");
        }

        f.Done();
        return c;
    }

    private static float Positive(JsonFields f, string name, float fallback)
    {
        var v = f.Float(name, fallback);
        // The test asks for what must hold, so NaN, which fails every comparison, is rejected as
        // well.
        return v > 0f ? v : throw f.Fail(name, $"expected a number above 0, found {v}");
    }

    private static float NotNegative(JsonFields f, string name, float fallback)
    {
        var v = f.Float(name, fallback);
        return v >= 0f ? v : throw f.Fail(name, $"expected a number of at least 0, found {v}");
    }
}
