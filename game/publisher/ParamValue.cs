using System.Globalization;

namespace QuorvelGames;

/// <summary>One analytics parameter value: a 32-bit integer or a text.</summary>
public readonly record struct ParamValue
{
    private ParamValue(bool isText, int number, string text)
    {
        IsText = isText;
        Number = number;
        Text = text;
    }

    public bool IsText { get; }

    /// <summary>The integer; 0 for a text value.</summary>
    public int Number { get; }

    /// <summary>The text; empty for an integer value.</summary>
    public string Text { get; }

    public static ParamValue Of(int value) => new(false, value, string.Empty);

    public static ParamValue Of(string value) => new(true, 0, value ?? string.Empty);

    public override string ToString() => IsText ? Text : Number.ToString(CultureInfo.InvariantCulture);
}
