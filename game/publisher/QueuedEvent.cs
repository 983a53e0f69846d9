namespace QuorvelGames;

/// <summary>An event waiting to be sent: its id and its JSON line (without the line break).</summary>
internal readonly record struct QueuedEvent(string Id, string Json);
