using System.Globalization;
using Relay.Platform.Core;
using Relay.Platform.Ui;

namespace LevelEditor;

/// <summary>A slider with a read-out of its value to two decimals.</summary>
public sealed class InfoSlider : Component
{
    public Label? valueText;

    public Slider? slider;

    // The read-out is rebuilt only when the value changes, not every frame.
    private float _shown = float.NaN;

    /// <summary>The slider's value truncated towards zero; writing sets the slider to the whole number.</summary>
    public int Value
    {
        get
        {
            var s = Resolve();
            return s == null ? 0 : (int)s.Value;
        }
        set
        {
            var s = Resolve();
            if (s != null)
            {
                s.Value = value;
            }
        }
    }

    /// <summary>The read-out of <paramref name="value"/>: hundredths, halves to the even neighbour.</summary>
    public static string Format(float value)
    {
        var hundredths = MathF.Round(value * 100f, MidpointRounding.ToEven);
        return (hundredths / 100f).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnStart() => slider = GetComponent<Slider>();

    protected override void OnFrame()
    {
        if (slider == null || valueText == null || valueText.IsDestroyed)
        {
            return;
        }

        var value = slider.Value;
        if (value.Equals(_shown))
        {
            return;
        }

        _shown = value;
        valueText.Text = Format(value);
    }

    // Value may be used before the first frame (the editor sets it while building the panel).
    private Slider? Resolve() => slider ??= GetComponent<Slider>();
}
