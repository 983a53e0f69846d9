/*
 * Turns analytics events into single JSON objects and reads the id back out of such a line. Both
 * ways of writing end in the same record-based method, so an event gives the same JSON whether it
 * comes from the pipeline's reused writer or as a lone object. Reading back doubles as a
 * completeness check: an id is returned only if the whole line parses.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace QuorvelGames;

/// <summary>An event as one line of JSON, the unit of the durable queue and of an upload batch.</summary>
internal static class AnalyticsEventJson
{
    /// <summary>
    /// Property names are escaped and encoded once here, not for each event. IdOf looks for the
    /// literal "id", so the two must change together.
    /// </summary>
    private static readonly JsonEncodedText Id = JsonEncodedText.Encode("id");
    private static readonly JsonEncodedText Session = JsonEncodedText.Encode("session");
    private static readonly JsonEncodedText Time = JsonEncodedText.Encode("time");
    private static readonly JsonEncodedText Kind = JsonEncodedText.Encode("kind");
    private static readonly JsonEncodedText Name = JsonEncodedText.Encode("name");
    private static readonly JsonEncodedText Level = JsonEncodedText.Encode("level");
    private static readonly JsonEncodedText Parameters = JsonEncodedText.Encode("params");
    private static readonly JsonEncodedText Currency = JsonEncodedText.Encode("currency");
    private static readonly JsonEncodedText Amount = JsonEncodedText.Encode("amount");
    private static readonly JsonEncodedText FinalAmount = JsonEncodedText.Encode("final_amount");
    private static readonly JsonEncodedText Source = JsonEncodedText.Encode("source");
    private static readonly JsonEncodedText LevelStarted = JsonEncodedText.Encode("level_started");
    private static readonly JsonEncodedText LevelCompleted = JsonEncodedText.Encode("level_completed");
    private static readonly JsonEncodedText LevelFailed = JsonEncodedText.Encode("level_failed");
    private static readonly JsonEncodedText TransactionKind = JsonEncodedText.Encode("transaction");
    private static readonly JsonEncodedText EventKind = JsonEncodedText.Encode("event");

    public static string Write(AnalyticsEvent e)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer))
        {
            var record = EventRecord.From(e);
            Write(in record, json);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Writes the event as one JSON object to <paramref name="json"/> and flushes it. Texts made for the line (the
    /// id, the time) are formatted in place, so a writer reset for each line makes lines without allocating.
    /// </summary>
    public static void Write(in EventRecord e, Utf8JsonWriter json)
    {
        // Forty bytes cover both uses: the id takes 32 hex digits and the time 24 characters. A
        // longer format needs a longer span.
        Span<byte> text = stackalloc byte[40];
        json.WriteStartObject();
        e.Id.TryFormat(text, out var written, "N");
        json.WriteString(Id, text[..written]);
        json.WriteString(Session, e.SessionId);
        // The span can be reused because the writer has already copied the id. The Z is a literal
        // in the format, so nothing is converted and the value must already be UTC.
        e.TimeUtc.TryFormat(text, out written, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        json.WriteString(Time, text[..written]);
        json.WriteString(Kind, KindName(e.Kind));
        json.WriteString(Name, e.Name);
        json.WriteNumber(Level, e.Level);
        json.WriteStartObject(Parameters);
        for (var i = 0; i < e.ParamCount; i++)
        {
            var pair = e.Param(i);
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
            json.WriteString(Currency, e.Currency);
            json.WriteNumber(Amount, e.Amount);
            json.WriteNumber(FinalAmount, e.FinalAmount);
            json.WriteString(Source, e.Source);
        }

        json.WriteEndObject();
        // The caller measures each line by the buffer's written count right after this returns,
        // and bytes still held in the writer would be missing from it. No line break is added
        // here.
        json.Flush();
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
                // Compared before the next Read, which moves the reader from the name to its
                // value.
                var isId = reader.ValueTextEquals("id"u8);
                reader.Read();
                if (isId && reader.TokenType == JsonTokenType.String)
                {
                    id = reader.GetString();
                }
                else
                {
                    // Skips a nested object whole, so a parameter called "id" inside "params" is
                    // not taken for the event's own. On a plain value it does nothing.
                    reader.Skip();
                }
            }

            // Reading to the end proves the line is complete JSON, not just a good prefix.
            return reader.TokenType == JsonTokenType.EndObject && !reader.Read() ? id : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // A line cut off after {"id":"ab" lands here although its id was already read, as does
            // an empty line. GetString throws InvalidOperationException when the text is not valid
            // UTF-8.
            return null;
        }
    }

    /// <summary>
    /// The default arm covers Event, and a kind added to the enum without an arm here would also be
    /// written as "event".
    /// </summary>
    private static JsonEncodedText KindName(AnalyticsKind kind) => kind switch
    {
        AnalyticsKind.LevelStarted => LevelStarted,
        AnalyticsKind.LevelCompleted => LevelCompleted,
        AnalyticsKind.LevelFailed => LevelFailed,
        AnalyticsKind.Transaction => TransactionKind,
        _ => EventKind,
    };
}
