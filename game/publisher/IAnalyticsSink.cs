namespace QuorvelGames;

/// <summary>Receives every analytics event on the calling thread, as the call is made; must be quick.</summary>
public interface IAnalyticsSink
{
    void OnEvent(AnalyticsEvent e);
}
