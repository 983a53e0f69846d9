namespace QuorvelGames;

/// <summary>Where the configuration in use came from.</summary>
public enum RemoteConfigOrigin
{
    /// <summary>Nothing usable: every tunable takes its default.</summary>
    Defaults,

    /// <summary>Fetched from the configured file or URL this start.</summary>
    Source,

    /// <summary>The last good copy saved in the data folder.</summary>
    Cache,
}

/// <summary>Outcome of a start-up load; <see cref="Message"/> is the line that was logged.</summary>
public readonly record struct RemoteConfigLoadResult(RemoteConfigOrigin Origin, int Count, string Message);
