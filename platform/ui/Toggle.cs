using Relay.Platform.Core;

namespace Relay.Platform.Ui;

/// <summary>An on/off control: a click flips it; its checkmark image is shown exactly while it is on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn = true;

    public Toggle()
    {
        OnValueChanged = new UiEvent<bool>(this);
    }

    [NotCopied]
    public readonly UiEvent<bool> OnValueChanged;

    /// <summary>Enabled while on and disabled while off; may be null.</summary>
    public Image? Checkmark;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (Set(value))
            {
                OnValueChanged.Invoke(value);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value);

    protected override void Clicked() => IsOn = !_isOn;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowCheckmark();
    }

    private bool Set(bool value)
    {
        if (_isOn == value)
        {
            return false;
        }

        _isOn = value;
        ShowCheckmark();
        return true;
    }

    private void ShowCheckmark()
    {
        if (Checkmark != null && !Checkmark.IsDestroyed)
        {
            Checkmark.Enabled = _isOn;
        }
    }
}
