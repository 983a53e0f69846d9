using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace QuorvelGames;

/// <summary>An event as one line of JSON, the unit of the durable queue and of an upload batch.</summary>
internal static class AnalyticsEventJson
{
    public static string Write(AnalyticsEvent e)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("id", e.Id);
            json.WriteString("session", e.SessionId);
            json.WriteString("time", e.TimeUtc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("kind", KindName(e.Kind));
            json.WriteString("name", e.Name);
            json.WriteNumber("level", e.Level);
            json.WriteStartObject("params");
            for (var i = 0; i < e.Parameters.Count; i++)
            {
                var pair = e.Parameters[i];
                if (pair.Value.IsText)
                {
                    json.WriteString(pair.Key, pair.Value.Text);
                }
                else
                {
                    json.WriteNumber(pair.Key, pair.Value.Number);
                }
            }

            json.WriteEndObject();
            if (e.Kind == AnalyticsKind.Transaction)
            {
                json.WriteString("currency", e.Currency);
                json.WriteNumber("amount", e.Amount);
                json.WriteNumber("final_amount", e.FinalAmount);
                json.WriteString("source", e.Source);
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The "id" of a queued line; null when the line is not a whole event (e.g. torn by a crash).</summary>
    public static string? IdOf(ReadOnlySpan<byte> line)
    {
        try
        {
            var reader = new Utf8JsonReader(line);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return null;
            }

            string? id = null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var isId = reader.ValueTextEquals("id"u8);
                reader.Read();
                if (isId && reader.TokenType == JsonTokenType.String)
                {
                    id = reader.GetString();
                }
                else
                {
                    reader.Skip();
                }
            }

            // Reading to the end proves the line is complete JSON, not just a good prefix.
            return reader.TokenType == JsonTokenType.EndObject && !reader.Read() ? id : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private static string KindName(AnalyticsKind kind) => kind switch
    {
        AnalyticsKind.LevelStarted => "level_started",
        AnalyticsKind.LevelCompleted => "level_completed",
        AnalyticsKind.LevelFailed => "level_failed",
        AnalyticsKind.Transaction => "transaction",
        _ => "event",
    };
}
