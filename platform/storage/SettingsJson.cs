using System.Buffers;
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

    /// <summary>
    /// Writes the file's content into <paramref name="into"/> with <paramref name="json"/>, both reused from write to
    /// write (the writer is reset onto the buffer), keys in ordinal order through <paramref name="keys"/>: a save makes
    /// no garbage.
    /// </summary>
    public static void Write(Dictionary<string, int> values, List<string> keys, ArrayBufferWriter<byte> into, Utf8JsonWriter json)
    {
        keys.Clear();
        foreach (var key in values.Keys)
        {
            keys.Add(key);
        }

        keys.Sort(StringComparer.Ordinal);
        into.ResetWrittenCount();
        json.Reset(into);
        json.WriteStartObject();
        for (var i = 0; i < keys.Count; i++)
        {
            json.WriteNumber(keys[i], values[keys[i]]);
        }

        json.WriteEndObject();
        json.Flush();
        into.GetSpan(1)[0] = (byte)'\n';
        into.Advance(1);
    }

    /// <summary>A writer in the file's layout (indented), to be kept and reset for each <see cref="Write"/>.</summary>
    public static Utf8JsonWriter NewWriter(ArrayBufferWriter<byte> into) => new(into, new JsonWriterOptions { Indented = true });
}
