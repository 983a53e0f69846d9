/*
 * Wraps one JSON object and hands out its fields as checked values, throwing a ContentError with
 * file and field path on the first mismatch. Every read records the field's name, whether it was
 * present or a fallback was used, and Done compares that record with the names in the object.
 * Callers therefore read all fields first and call Done last. Nested objects come from Objects as
 * separate readers with longer paths and records of their own, so each needs its own Done.
 */
using System.Globalization;
using System.Text.Json;
using Relay.Platform.MathX;

namespace QuorvelGames;

/// <summary>
/// Reads the fields of one JSON object strictly: each read names its field path in the error it throws,
/// and <see cref="Done"/> rejects fields nobody read (a misspelt field would otherwise be silently ignored).
/// </summary>
internal sealed class JsonFields
{
    /// <summary>
    /// A JsonElement is a view into its JsonDocument, so the document must not be disposed while
    /// this reader is in use, unless the element was cloned.
    /// </summary>
    private readonly JsonElement _element;
    private readonly string _file;
    /// <summary>
    /// Empty for the outermost object, otherwise a prefix such as "objectEntries[2]".
    /// </summary>
    private readonly string _path;
    /// <summary>
    /// Names asked for so far, compared with exact case; "Kind" in the file is not covered by a
    /// read of "kind".
    /// </summary>
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    public JsonFields(JsonElement element, string file, string path)
    {
        // Looking up properties on anything but an object throws an InvalidOperationException, so
        // the kind is settled here with a readable error.
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new ContentError(file, path, $"expected an object, found {Describe(element)}");
        }

        _element = element;
        _file = file;
        _path = path;
    }

    public string File => _file;

    /// <summary>
    /// An explicit null counts as absent, so optional fields fall back in both cases. Has alone
    /// does not mark the field as read.
    /// </summary>
    public bool Has(string name) => _element.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

    public int Int(string name, int min = int.MinValue, int max = int.MaxValue)
    {
        var v = Required(name);
        // TryGetInt32 refuses fractions and numbers beyond the range of int, so 2.5 and 3000000000
        // both end here.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
        {
            throw Fail(name, $"expected a whole number, found {Describe(v)}");
        }

        if (i < min)
        {
            throw Fail(name, $"expected a whole number of at least {min}, found {i}");
        }

        if (i > max)
        {
            throw Fail(name, $"expected a whole number of at most {max}, found {i}");
        }

        return i;
    }

    public float Float(string name)
    {
        var v = Required(name);
        return ToFloat(name, v);
    }

    /// <summary>
    /// The fallback covers only a missing or null field; a value of the wrong type still throws.
    /// </summary>
    public float Float(string name, float fallback) => Has(name) ? Float(name) : Skip(name, fallback);

    public string Text(string name)
    {
        var v = Required(name);
        // An empty text fails even for the optional variants, because Has counts it as present.
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString()))
        {
            throw Fail(name, $"expected a non-empty text, found {Describe(v)}");
        }

        return v.GetString()!;
    }

    public string Text(string name, string fallback) => Has(name) ? Text(name) : Skip(name, fallback);

    /// <summary>
    /// Gives null when the field is missing or null.
    /// </summary>
    public string? OptionalText(string name) => Has(name) ? Text(name) : Skip<string?>(name, null);

    /// <summary>An enumeration value by member name ("Hard") or by number (2); only defined values pass.</summary>
    public T Enum<T>(string name) where T : struct, Enum
    {
        var v = Required(name);
        // TryParse also accepts digits in a text, such as "2", and combined names; the int test
        // refuses the first and IsDefined any result that is not a declared member. System.Enum is
        // written out because Enum alone means this method here.
        if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(v.GetString(), ignoreCase: false, out var named) &&
            System.Enum.IsDefined(named) && !int.TryParse(v.GetString(), out _))
        {
            return named;
        }

        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var number))
        {
            // ToObject accepts numbers that no member has, hence the IsDefined test that follows.
            var value = (T)System.Enum.ToObject(typeof(T), number);
            if (System.Enum.IsDefined(value))
            {
                return value;
            }
        }

        throw Fail(name, $"expected one of {string.Join(", ", System.Enum.GetNames<T>())}, found {Describe(v)}");
    }

    /// <summary>A colour written "#RRGGBB" or "#RRGGBBAA".</summary>
    public Color Colour(string name)
    {
        var v = Required(name);
        if (v.ValueKind != JsonValueKind.String || !Color.TryParseHex(v.GetString(), out var c))
        {
            throw Fail(name, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found {Describe(v)}");
        }

        return c;
    }

    /// <summary>The elements of an array field, each an object read with its index in the path.</summary>
    public List<JsonFields> Objects(string name)
    {
        var v = Required(name);
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw Fail(name, $"expected a list, found {Describe(v)}");
        }

        var list = new List<JsonFields>();
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // The index enters the path, so a bad kind in the third entry is reported as
            // "objectEntries[2].kind". An element that is not an object fails in the constructor.
            list.Add(new JsonFields(item, _file, $"{Path(name)}[{i}]"));
            i++;
        }

        return list;
    }

    /// <summary>A field whose only accepted value is null (kept in the record, nothing reads it).</summary>
    public void NullOnly(string name)
    {
        // Required cannot be used here, since it treats null as missing; an absent field passes
        // too.
        if (_element.TryGetProperty(name, out var v))
        {
            _read.Add(name);
            if (v.ValueKind != JsonValueKind.Null)
            {
                throw Fail(name, $"expected null, found {Describe(v)}");
            }
        }
    }

    /// <summary>
    /// Creates the error without throwing it; callers write "throw Fail(...)", so the compiler
    /// knows the path ends there.
    /// </summary>
    public ContentError Fail(string name, string problem) => new(_file, Path(name), problem);

    /// <summary>Rejects the first field that was not read.</summary>
    public void Done()
    {
        foreach (var p in _element.EnumerateObject())
        {
            // Even an unread field holding null is rejected. Nested objects are not searched.
            if (!_read.Contains(p.Name))
            {
                throw new ContentError(_file, Path(p.Name), "unknown field");
            }
        }
    }

    public string Path(string name) => _path.Length == 0 ? name : _path + "." + name;

    /// <summary>
    /// Common entry for mandatory reads: records the name and reports both an absent field and null
    /// as "missing". If a name occurs twice, TryGetProperty takes the last one.
    /// </summary>
    private JsonElement Required(string name)
    {
        _read.Add(name);
        if (!_element.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            throw Fail(name, "missing");
        }

        return v;
    }

    /// <summary>
    /// Records the name although no value is used; otherwise Done would reject an optional field
    /// written as null.
    /// </summary>
    private T Skip<T>(string name, T fallback)
    {
        _read.Add(name);
        return fallback;
    }

    private float ToFloat(string name, JsonElement v)
    {
        if (!JsonValues.TryFloat(v, out var f))
        {
            throw Fail(name, $"expected a number, found {Describe(v)}");
        }

        return f;
    }

    /// <summary>
    /// Texts are shown in quotes and numbers as written in the file, so an error tells "5" from 5.
    /// </summary>
    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => "\"" + v.GetString() + "\"",
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => v.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture),
    };
}
