namespace Relay.Platform.Ui;

/// <summary>
/// Font metrics for laying out labels. The headless default approximates them; the window backend
/// puts its real font's metrics in <see cref="UiWorld.TextMeasurer"/>.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of one line of text at a font size (both in canvas units).</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance between the tops of two consecutive lines at a font size.</summary>
    float LineHeight(float fontSize);
}
