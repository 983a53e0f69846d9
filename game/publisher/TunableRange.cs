namespace QuorvelGames;

/// <summary>Which numbers a tunable may take: anything else plainly breaks the game and reads as the default.</summary>
public enum TunableRange
{
    Any,

    /// <summary>Counts, coin amounts, payout shares, delays that may be 0.</summary>
    NotNegative,

    /// <summary>Speeds and durations that the race needs to move on.</summary>
    Positive,

    /// <summary>
    /// A wait before a button shows, 0 to <see cref="RemoteConfig.MaxDelaySeconds"/>: a longer one leaves the
    /// player facing a screen with no way on.
    /// </summary>
    Delay,
}
