using System.Text;
using System.Text.Json;

namespace QuorvelGames;

/// <summary>
/// The remote configuration's format: one flat JSON object of key to text or null. A number or boolean is
/// kept as the text it is written with (the typed reads parse it as they parse text); an object or a list
/// cannot be a tunable, so that key alone is left out, and the rest of the file still counts.
/// </summary>
internal static class RemoteConfigJson
{
    public static string? Check(byte[] data) => Parse(data, out _, out _);

    public static string? Parse(byte[] data, out Dictionary<string, string?> values) => Parse(data, out values, out _);

    /// <summary>
    /// Returns null when <paramref name="data"/> is a usable configuration, else why not;
    /// <paramref name="skipped"/> gets one line per key left out.
    /// </summary>
    public static string? Parse(byte[] data, out Dictionary<string, string?> values, out List<string> skipped)
    {
        values = new Dictionary<string, string?>(StringComparer.Ordinal);
        skipped = new List<string>();
        ReadOnlySpan<byte> json = data;
        if (json.StartsWith("\uFEFF"u8))
        {
            json = json.Slice(3);
        }

        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 16 });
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
                    case JsonTokenType.Number:
                        values[key] = Encoding.UTF8.GetString(reader.ValueSpan);
                        break;
                    case JsonTokenType.True:
                    case JsonTokenType.False:
                        values[key] = reader.TokenType == JsonTokenType.True ? "true" : "false";
                        break;
                    default:
                        skipped.Add("Remote configuration: value of \"" + key + "\" is " + Describe(reader.TokenType) + ", not text; that key is left out.");
                        reader.Skip();
                        break;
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
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        _ => "not text",
    };
}
