using System.Numerics;
using Relay.Platform.Core;

namespace Relay.Platform.Ui;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing and dragging along
/// the slider's rectangle from left (minimum) to right (maximum). The optional fill rectangle stretches
/// from the left to the value, the optional handle sits at it (both through their anchors).
/// </summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public Slider()
    {
        OnValueChanged = new UiEvent<float>(this);
    }

    [NotCopied]
    public readonly UiEvent<float> OnValueChanged;

    /// <summary>Stretched from the left edge to the value (its anchor max x follows the value).</summary>
    public RectBox? Fill;

    /// <summary>Placed at the value (its anchors' x follow the value).</summary>
    public RectBox? Handle;

    public float MinValue
    {
        get => _min;
        set
        {
            if (float.IsFinite(value) && value != _min)
            {
                _min = value;
                Reclamp();
            }
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            if (float.IsFinite(value) && value != _max)
            {
                _max = value;
                Reclamp();
            }
        }
    }

    /// <summary>Rounds the value to whole numbers (halves to the even neighbour).</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            if (value != _wholeNumbers)
            {
                _wholeNumbers = value;
                Reclamp();
            }
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 at the minimum and 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get
        {
            var range = _max - _min;
            return range == 0f ? 0f : Math.Clamp((_value - _min) / range, 0f, 1f);
        }
        set => Value = _min + ((_max - _min) * (float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f)));
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    internal override void PointerPressed(Vector2 picturePoint) => FollowPointer(picturePoint);

    internal override void PointerDragged(Vector2 picturePoint) => FollowPointer(picturePoint);

    internal override void PointerReleased(Vector2 picturePoint, bool over)
    {
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowValue();
    }

    private void FollowPointer(Vector2 picturePoint)
    {
        var rect = Rect;
        if (!rect.PictureToLocal(picturePoint, out var local))
        {
            return;
        }

        var r = rect.LocalRect;
        if (r.Width <= 0f)
        {
            return;
        }

        NormalizedValue = (local.X - r.X) / r.Width;
    }

    private void Reclamp() => Set(_value, notify: true);

    private void Set(float value, bool notify)
    {
        var clean = Clean(float.IsNaN(value) ? _min : value);
        if (clean == _value)
        {
            return;
        }

        _value = clean;
        ShowValue();
        if (notify)
        {
            OnValueChanged.Invoke(clean);
        }
    }

    private float Clean(float value)
    {
        var low = MathF.Min(_min, _max);
        var high = MathF.Max(_min, _max);
        var v = Math.Clamp(value, low, high);
        if (!_wholeNumbers)
        {
            return v;
        }

        // Round inside the range; a range with no whole number in it keeps the clamped value.
        var wholeLow = MathF.Ceiling(low);
        var wholeHigh = MathF.Floor(high);
        return wholeLow <= wholeHigh ? Math.Clamp(MathF.Round(v), wholeLow, wholeHigh) : v;
    }

    private void ShowValue()
    {
        var t = NormalizedValue;
        if (Fill != null && !Fill.IsDestroyed)
        {
            Fill.AnchorMin = new Vector2(0f, Fill.AnchorMin.Y);
            Fill.AnchorMax = new Vector2(t, Fill.AnchorMax.Y);
        }

        if (Handle != null && !Handle.IsDestroyed)
        {
            Handle.AnchorMin = new Vector2(t, Handle.AnchorMin.Y);
            Handle.AnchorMax = new Vector2(t, Handle.AnchorMax.Y);
        }
    }
}
