namespace QuorvelGames;

/// <summary>Bytes read from a configuration source, or why there are none.</summary>
internal readonly record struct Fetched(byte[]? Data, string? Problem);
