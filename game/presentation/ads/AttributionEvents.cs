namespace QuorvelGames;

/// <summary>
/// Attribution milestones, sent when a race starts at levels 10, 20, 30, 40 and 50. Each goes through the
/// analytics pipeline as the event "attribution_milestone" with the milestone's token (configuration issued
/// by the attribution service); a retried milestone level sends again.
/// </summary>
public static class AttributionEvents
{
    public const string EventName = "attribution_milestone";

    private static readonly int[] Milestones = { 10, 20, 30, 40, 50 };
    private static IReadOnlyDictionary<int, string> s_tokens = new Dictionary<int, string>();
    private static Relay.Platform.Logging.Log? s_log;

    // Refilled for each milestone; one per thread, since every game (a test's, say) sends from its own.
    [ThreadStatic]
    private static Params? t_params;

    /// <summary>The tokens per milestone level; the log reports a milestone that has none.</summary>
    public static void Configure(IReadOnlyDictionary<int, string> tokens, Relay.Platform.Logging.Log? log)
    {
        s_tokens = tokens;
        s_log = log;
    }

    public static bool IsMilestone(int level) => Array.IndexOf(Milestones, level) >= 0;

    public static void SendAttribution(int level)
    {
        if (!IsMilestone(level))
        {
            return;
        }

        if (!s_tokens.TryGetValue(level, out var token))
        {
            s_log?.Error("Attribution: no token configured for level " + level + "; milestone not sent.");
            return;
        }

        Tessaly.Event(EventName, level, (t_params ??= new Params()).Clear().Set("token", token));
    }
}
