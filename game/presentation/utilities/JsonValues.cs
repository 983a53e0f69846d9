using System.Text.Json;

namespace QuorvelGames;

/// <summary>
/// The value reads that the strict content files and the lenient advertisement settings share, so both
/// accept the same numbers and texts; what a bad value costs (an error or a default) stays with the caller.
/// </summary>
internal static class JsonValues
{
    /// <summary>A number that is a finite float once rounded (so float.MaxValue's own text passes, 1e39 does not).</summary>
    public static bool TryFloat(JsonElement value, out float number)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out number) && float.IsFinite(number))
        {
            return true;
        }

        number = 0f;
        return false;
    }

    /// <summary>The text of a string value; any other kind reads as empty.</summary>
    public static string TextOrEmpty(JsonElement value) => value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";
}
