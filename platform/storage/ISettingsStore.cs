namespace Relay.Platform.Storage;

/// <summary>
/// Stored settings: integers by key (progress, counters, switches, ...)
/// that survive restarts.
/// </summary>
public interface ISettingsStore
{
    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is absent.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores the value; for a durable store it is on disk when this returns.</summary>
    void SetInt(string key, int value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Writes anything not yet on disk (e.g. after an earlier failed write).</summary>
    void Save();
}
