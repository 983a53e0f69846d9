using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Relay.Platform.Logging;

namespace QuorvelGames;

/// <summary>
/// The remote configuration: a process-wide map of key to text that the start-up fills before the game scene
/// opens. Typed reads parse the text and fall back to the caller's default; no read waits or throws, and a value
/// that cannot be used is logged once to the log the caller gives.
/// </summary>
public sealed class RemoteConfig
{
    /// <summary>Longest wait a <see cref="TunableRange.Delay"/> tunable may ask for, in seconds.</summary>
    public const float MaxDelaySeconds = 60f;

    private static readonly Dictionary<string, string?> s_empty = new(StringComparer.Ordinal);

    // Declared after the empty map: static fields initialise in order, and the instance starts from it.
    private static readonly RemoteConfig s_instance = new();

    // Replaced whole, never mutated, so the game's reads need no lock while a loader or test swaps it.
    private volatile Dictionary<string, string?> _values = s_empty;

    // Keys whose refused value has been logged since the values were last replaced.
    private volatile HashSet<string> _reported = new(StringComparer.Ordinal);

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
        _reported = new HashSet<string>(StringComparer.Ordinal);
    }

    /// <summary>A copy of the whole configuration (a recording keeps the tunables it was made with).</summary>
    public Dictionary<string, string?> Snapshot() => new(_values, StringComparer.Ordinal);

    /// <summary>Empties the configuration: every read then yields its default.</summary>
    public void Reset()
    {
        _values = s_empty;
        _reported = new HashSet<string>(StringComparer.Ordinal);
    }

    /// <summary>The stored text; <paramref name="def"/> when the key is absent or null. Empty text stays empty.</summary>
    public string Get(string key, string def)
    {
        return _values.TryGetValue(key, out var text) && text != null ? text : def;
    }

    /// <summary>
    /// Decimal 32-bit integer, surrounding white space and a leading sign allowed. Text that is not such a
    /// number, or a value outside <paramref name="range"/>, yields the default and is logged once.
    /// </summary>
    public int GetInt(string key, int def, TunableRange range = TunableRange.Any, Log? log = null)
    {
        if (!_values.TryGetValue(key, out var text) || text == null)
        {
            return def;
        }

        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            return Refused(log, key, text, "is not a whole number", def);
        }

        return Allows(range, value) ? value : Refused(log, key, text, Describe(range), def);
    }

    /// <summary>
    /// 32-bit float written plainly in the invariant culture ("." decimal point, exponent, sign, surrounding
    /// white space) whatever the device's locale. A "," is never read as a group separator, since "0,6" is a
    /// decimal comma far more often than six. Other text, NaN, infinity, and a value outside
    /// <paramref name="range"/> yield the default and are logged once.
    /// </summary>
    public float GetFloat(string key, float def, TunableRange range = TunableRange.Any, Log? log = null)
    {
        if (!_values.TryGetValue(key, out var text) || text == null)
        {
            return def;
        }

        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
        {
            return Refused(log, key, text, "is not a plain number", def);
        }

        return Allows(range, value) ? value : Refused(log, key, text, Describe(range), def);
    }

    /// <summary>The default for a refused value; the first refusal of a key says which value and why.</summary>
    private T Refused<T>(Log? log, string key, string text, string why, T def) where T : IFormattable
    {
        if (FirstReport(log, key))
        {
            log.Error(FallbackLine(key, text, why, def.ToString(null, CultureInfo.InvariantCulture)));
        }

        return def;
    }

    /// <summary>"true" or "false" in any letter case, surrounding white space allowed; anything else is the default, logged once.</summary>
    public bool GetBool(string key, bool def, Log? log = null)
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

        if (FirstReport(log, key))
        {
            log.Error(FallbackLine(key, text, "is not true or false", def ? "true" : "false"));
        }

        return def;
    }

    /// <summary>The line a refused value is logged with.</summary>
    public static string FallbackLine(string key, string text, string why, string def) =>
        "Tunable \"" + key + "\" = \"" + text + "\" " + why + "; the default " + def + " is used.";

    private static bool Allows(TunableRange range, float value) => range switch
    {
        TunableRange.NotNegative => value >= 0f,
        TunableRange.Positive => value > 0f,
        TunableRange.Delay => value is >= 0f and <= MaxDelaySeconds,
        _ => true,
    };

    private static string Describe(TunableRange range) => range switch
    {
        TunableRange.Positive => "is not above 0",
        TunableRange.Delay => "is not a wait of 0 to 60 seconds",
        _ => "is below 0",
    };

    // Values are read again on each use (every pick-up, every end screen): one line per key and
    // configuration is enough, and a race frame must not build strings.
    private bool FirstReport([NotNullWhen(true)] Log? log, string key)
    {
        if (log == null)
        {
            return false;
        }

        var reported = _reported;
        lock (reported)
        {
            return reported.Add(key);
        }
    }
}
