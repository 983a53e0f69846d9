namespace Relay.Platform.Ui;

/// <summary>
/// Headless text metrics: each character advances by a fixed fraction of the font size, from a small
/// table of narrow, normal and wide glyphs, roughly those of a bold sans-serif game font.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineHeightRatio = 1.2f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        var total = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            total += Advance(text[i]);
        }

        return total * fontSize;
    }

    public float LineHeight(float fontSize) => fontSize * LineHeightRatio;

    /// <summary>Advance of one character as a fraction of the font size.</summary>
    public static float Advance(char c) => c switch
    {
        ' ' => 0.3f,
        'i' or 'l' or 'j' or 'I' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' => 0.28f,
        'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.38f,
        'm' or 'w' => 0.82f,
        'M' or 'W' or '@' or '%' => 0.9f,
        >= 'A' and <= 'Z' => 0.68f,
        >= '0' and <= '9' => 0.58f,
        >= 'a' and <= 'z' => 0.54f,
        '\t' => 1.2f,
        _ => 0.6f,
    };
}
