/*
 * Holds the integers in a dictionary that is gone with the instance; reads and changes take one
 * lock, so calls from several threads run one after another.
 */
namespace Relay.Platform.Storage;

/// <summary>A settings store that lives only in memory: for tests and runs without a data folder.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    /// <summary>
    /// Ordinal comparison keeps keys case-sensitive, as in the file store: "Level" and "level" are
    /// two entries.
    /// </summary>
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            _values[key] = value;
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            _values.Remove(key);
        }
    }

    /// <summary>
    /// Nothing is ever pending, since SetInt and DeleteKey take full effect at once.
    /// </summary>
    public void Save()
    {
    }
}
