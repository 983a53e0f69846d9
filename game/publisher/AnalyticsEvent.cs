using System.Globalization;
using System.Text;

namespace QuorvelGames;

/// <summary>
/// One analytics call as recorded and queued. <see cref="Name"/> is "level_started", "level_completed",
/// "level_failed", the event's name, or "transaction" (then <see cref="Currency"/>, the amounts and
/// <see cref="Source"/> are set). Two objects for the same call (read from different recorders) are equal.
/// </summary>
public sealed class AnalyticsEvent : IEquatable<AnalyticsEvent>
{
    internal AnalyticsEvent(
        AnalyticsKind kind,
        string name,
        int level,
        KeyValuePair<string, ParamValue>[] parameters,
        string sessionId,
        string? currency = null,
        long amount = 0,
        long finalAmount = 0,
        string? source = null)
    {
        Id = Guid.CreateVersion7().ToString("N");
        SessionId = sessionId;
        TimeUtc = DateTime.UtcNow;
        Kind = kind;
        Name = name;
        Level = level;
        Parameters = parameters;
        Currency = currency;
        Amount = amount;
        FinalAmount = finalAmount;
        Source = source;
    }

    internal AnalyticsEvent(in EventRecord r)
    {
        Id = r.Id.ToString("N");
        SessionId = r.SessionId;
        TimeUtc = r.TimeUtc;
        Kind = r.Kind;
        Name = r.Name;
        Level = r.Level;
        Currency = r.Currency;
        Amount = r.Amount;
        FinalAmount = r.FinalAmount;
        Source = r.Source;
        var parameters = r.ParamCount == 0 ? [] : new KeyValuePair<string, ParamValue>[r.ParamCount];
        for (var i = 0; i < parameters.Length; i++)
        {
            parameters[i] = r.Param(i);
        }

        Parameters = parameters;
    }

    /// <summary>Unique per event, so a collector can drop a batch it receives twice after a crash.</summary>
    public string Id { get; }

    public string SessionId { get; }

    public DateTime TimeUtc { get; }

    public AnalyticsKind Kind { get; }

    public string Name { get; }

    public int Level { get; }

    /// <summary>A copy of the parameters at the moment of the call.</summary>
    public IReadOnlyList<KeyValuePair<string, ParamValue>> Parameters { get; }

    public string? Currency { get; }

    public long Amount { get; }

    public long FinalAmount { get; }

    public string? Source { get; }

    public bool Has(string key) => Find(key) >= 0;

    /// <summary>The integer parameter <paramref name="key"/>; null when absent or text.</summary>
    public int? GetInt(string key)
    {
        var i = Find(key);
        return i >= 0 && !Parameters[i].Value.IsText ? Parameters[i].Value.Number : null;
    }

    /// <summary>The text parameter <paramref name="key"/>; null when absent or an integer.</summary>
    public string? GetText(string key)
    {
        var i = Find(key);
        return i >= 0 && Parameters[i].Value.IsText ? Parameters[i].Value.Text : null;
    }

    /// <summary>One readable line, e.g. "level_started level=3 LevelID=6 Level_Hardness=Hard".</summary>
    public override string ToString()
    {
        var text = new StringBuilder(Name);
        if (Currency != null)
        {
            text.Append(' ').Append(Currency);
        }

        text.Append(" level=").Append(Level.ToString(CultureInfo.InvariantCulture));
        for (var i = 0; i < Parameters.Count; i++)
        {
            text.Append(' ').Append(Parameters[i].Key).Append('=').Append(Parameters[i].Value.ToString());
        }

        if (Kind == AnalyticsKind.Transaction)
        {
            text.Append(" amount=").Append(Amount.ToString(CultureInfo.InvariantCulture))
                .Append(" final=").Append(FinalAmount.ToString(CultureInfo.InvariantCulture))
                .Append(" source=").Append(Source);
        }

        return text.ToString();
    }

    public bool Equals(AnalyticsEvent? other) => other != null && string.Equals(Id, other.Id, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as AnalyticsEvent);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Id);

    private int Find(string key)
    {
        for (var i = 0; i < Parameters.Count; i++)
        {
            if (string.Equals(Parameters[i].Key, key, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
