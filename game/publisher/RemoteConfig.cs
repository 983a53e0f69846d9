using System.Globalization;

namespace QuorvelGames;

/// <summary>
/// The remote configuration: a process-wide map of key to text that the start-up fills before the game scene
/// opens. Typed reads parse the text and fall back to the caller's default; no read waits, throws or logs.
/// </summary>
public sealed class RemoteConfig
{
    private static readonly Dictionary<string, string?> s_empty = new(StringComparer.Ordinal);

    // Declared after the empty map: static fields initialise in order, and the instance starts from it.
    private static readonly RemoteConfig s_instance = new();

    // Replaced whole, never mutated, so the game's reads need no lock while a loader or test swaps it.
    private volatile Dictionary<string, string?> _values = s_empty;

    // Tests make their own instances; the game only ever sees the process-wide one.
    internal RemoteConfig()
    {
    }

    public static RemoteConfig GetInstance() => s_instance;

    /// <summary>Number of keys held (null values included).</summary>
    public int Count => _values.Count;

    /// <summary>
    /// Replaces the whole configuration. The start-up's loader and tests are the only callers; the game never
    /// writes the configuration.
    /// </summary>
    public void SetValues(IReadOnlyDictionary<string, string?> values)
    {
        var copy = new Dictionary<string, string?>(values.Count, StringComparer.Ordinal);
        foreach (var pair in values)
        {
            copy[pair.Key] = pair.Value;
        }

        _values = copy;
    }

    /// <summary>A copy of the whole configuration (a recording keeps the tunables it was made with).</summary>
    public Dictionary<string, string?> Snapshot() => new(_values, StringComparer.Ordinal);

    /// <summary>Empties the configuration: every read then yields its default.</summary>
    public void Reset() => _values = s_empty;

    /// <summary>The stored text; <paramref name="def"/> when the key is absent or null. Empty text stays empty.</summary>
    public string Get(string key, string def)
    {
        return _values.TryGetValue(key, out var text) && text != null ? text : def;
    }

    /// <summary>Decimal 32-bit integer, surrounding white space and a leading sign allowed.</summary>
    public int GetInt(string key, int def)
    {
        if (_values.TryGetValue(key, out var text) && text != null
            && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        return def;
    }

    /// <summary>
    /// 32-bit float in the invariant culture with every number style ("." decimal point, "," group separator),
    /// whatever the device's locale. Values that overflow to infinity, and NaN, yield the default.
    /// </summary>
    public float GetFloat(string key, float def)
    {
        if (_values.TryGetValue(key, out var text) && text != null
            && float.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var value)
            && float.IsFinite(value))
        {
            return value;
        }

        return def;
    }

    /// <summary>"true" or "false" in any letter case, surrounding white space allowed; anything else is the default.</summary>
    public bool GetBool(string key, bool def)
    {
        if (!_values.TryGetValue(key, out var text) || text == null)
        {
            return def;
        }

        var trimmed = text.AsSpan().Trim();
        if (trimmed.Equals("true", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        if (trimmed.Equals("false", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        return def;
    }
}
