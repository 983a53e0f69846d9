namespace QuorvelGames;

/// <summary>
/// One analytics call as a value with fixed parameter slots: recorders and the writer's hand-off keep these in
/// buffers made ahead, so recording an event allocates nothing. <see cref="AnalyticsEvent"/> objects are made from
/// them only when read.
/// </summary>
internal struct EventRecord
{
    public Guid Id;
    public string SessionId;
    public DateTime TimeUtc;
    public AnalyticsKind Kind;
    public string Name;
    public int Level;
    public string? Currency;
    public long Amount;
    public long FinalAmount;
    public string? Source;
    public int ParamCount;
    public ParamSlots Params;

    /// <summary>All the parameters, for the rare call with more than the slots hold.</summary>
    public KeyValuePair<string, ParamValue>[]? MoreParams;

    public EventRecord(AnalyticsKind kind, string name, int level, string sessionId)
    {
        Id = Guid.CreateVersion7();
        SessionId = sessionId;
        TimeUtc = DateTime.UtcNow;
        Kind = kind;
        Name = name;
        Level = level;
    }

    /// <summary>Copies the parameters as they are now, in the order their keys were first set.</summary>
    public void SetParams(IReadOnlyList<KeyValuePair<string, ParamValue>>? pairs)
    {
        ParamCount = pairs?.Count ?? 0;
        if (ParamCount > ParamSlots.Capacity)
        {
            MoreParams = new KeyValuePair<string, ParamValue>[ParamCount];
            for (var i = 0; i < ParamCount; i++)
            {
                MoreParams[i] = pairs![i];
            }

            return;
        }

        for (var i = 0; i < ParamCount; i++)
        {
            Params[i] = pairs![i];
        }
    }

    public readonly KeyValuePair<string, ParamValue> Param(int i) => MoreParams != null ? MoreParams[i] : Params[i];

    public static EventRecord From(AnalyticsEvent e)
    {
        var r = new EventRecord
        {
            Id = Guid.ParseExact(e.Id, "N"),
            SessionId = e.SessionId,
            TimeUtc = e.TimeUtc,
            Kind = e.Kind,
            Name = e.Name,
            Level = e.Level,
            Currency = e.Currency,
            Amount = e.Amount,
            FinalAmount = e.FinalAmount,
            Source = e.Source,
        };
        r.SetParams(e.Parameters);
        return r;
    }
}
