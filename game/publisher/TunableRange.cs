namespace QuorvelGames;

/// <summary>Which numbers a tunable may take: anything else plainly breaks the game and reads as the default.</summary>
public enum TunableRange
{
    Any,

    /// <summary>Counts, coin amounts, payout shares, delays that may be 0.</summary>
    NotNegative,

    /// <summary>Speeds and durations that the race needs to move on.</summary>
    Positive,
}
