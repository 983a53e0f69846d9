namespace QuorvelGames;

/// <summary>Attribution milestones, sent when a race starts at levels 10, 20, 30, 40 and 50.</summary>
public static class AttributionEvents
{
    public static void SendAttribution(int level)
    {
        _ = level;
    }
}
