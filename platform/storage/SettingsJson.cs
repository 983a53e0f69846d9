using System.Text.Json;

namespace Relay.Platform.Storage;

/// <summary>The settings file's format: one JSON object of key to 32-bit integer, keys in ordinal order.</summary>
internal static class SettingsJson
{
    private static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = 4 };

    public static string? Check(byte[] data) => Parse(data, out _);

    /// <summary>Parses <paramref name="data"/>; returns null on success, else why it is not a settings file.</summary>
    public static string? Parse(byte[] data, out Dictionary<string, int> values)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            var reader = new Utf8JsonReader(data, ReaderOptions);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return "not a JSON object";
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString() ?? string.Empty;
                if (!reader.Read() || reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var value))
                {
                    return "value of \"" + key + "\" is not a 32-bit integer";
                }

                values[key] = value;
            }

            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
            {
                return "not a single JSON object";
            }

            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return "not valid JSON (truncated or damaged)";
        }
    }

    public static byte[] Write(Dictionary<string, int> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var key in keys)
            {
                writer.WriteNumber(key, values[key]);
            }

            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
