namespace QuorvelGames;

/// <summary>
/// Chainable builder of analytics parameters: <c>Params.New().Set("LevelID", 7).Set("position", 1)</c>. Each call
/// copies the pairs, so code that reports often keeps one builder and refills it with <see cref="Clear"/>.
/// </summary>
public sealed class Params
{
    private readonly List<KeyValuePair<string, ParamValue>> _pairs = new(4);

    public static Params New() => new();

    public int Count => _pairs.Count;

    /// <summary>The pairs in the order their keys were first set.</summary>
    public IReadOnlyList<KeyValuePair<string, ParamValue>> Pairs => _pairs;

    /// <summary>Adds an integer pair (a repeated key takes the new value) and returns this builder.</summary>
    public Params Set(string key, int value) => Put(key, ParamValue.Of(value));

    /// <summary>Adds a text pair (a repeated key takes the new value) and returns this builder.</summary>
    public Params Set(string key, string value) => Put(key, ParamValue.Of(value));

    /// <summary>Removes every pair and returns this builder, for reuse.</summary>
    public Params Clear()
    {
        _pairs.Clear();
        return this;
    }

    internal KeyValuePair<string, ParamValue>[] Snapshot() => _pairs.Count == 0 ? [] : _pairs.ToArray();

    private Params Put(string key, ParamValue value)
    {
        for (var i = 0; i < _pairs.Count; i++)
        {
            if (string.Equals(_pairs[i].Key, key, StringComparison.Ordinal))
            {
                _pairs[i] = new KeyValuePair<string, ParamValue>(key, value);
                return this;
            }
        }

        _pairs.Add(new KeyValuePair<string, ParamValue>(key, value));
        return this;
    }
}
