using System.Text.Json;

namespace QuorvelGames;

/// <summary>The remote configuration's format: one flat JSON object of key to text or null.</summary>
internal static class RemoteConfigJson
{
    public static string? Check(byte[] data) => Parse(data, out _);

    /// <summary>Returns null when <paramref name="data"/> is a usable configuration, else why not.</summary>
    public static string? Parse(byte[] data, out Dictionary<string, string?> values)
    {
        values = new Dictionary<string, string?>(StringComparer.Ordinal);
        ReadOnlySpan<byte> json = data;
        if (json.StartsWith("\uFEFF"u8))
        {
            json = json.Slice(3);
        }

        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 2 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return "not a JSON object";
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString() ?? string.Empty;
                reader.Read();
                switch (reader.TokenType)
                {
                    case JsonTokenType.String:
                        values[key] = reader.GetString();
                        break;
                    case JsonTokenType.Null:
                        values[key] = null;
                        break;
                    default:
                        return "value of \"" + key + "\" is " + Describe(reader.TokenType) + ", expected text or null";
                }
            }

            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
            {
                return "not a single JSON object";
            }

            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return "not valid JSON";
        }
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        _ => "not text",
    };
}
