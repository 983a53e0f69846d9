namespace QuorvelGames;

/// <summary>Which facade operation produced an analytics event.</summary>
public enum AnalyticsKind
{
    LevelStarted,
    LevelCompleted,
    LevelFailed,
    Event,
    Transaction,
}
