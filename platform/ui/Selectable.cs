using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;

namespace Relay.Platform.Ui;

/// <summary>
/// A widget control that takes the pointer (button, toggle, slider, drop-down). It is hit through the
/// raycast-target widgets on its object or below it, and shows its state by tinting
/// <see cref="TargetGraphic"/> (the widget on its own object when not set): normal, pressed while the
/// pointer holds it, disabled while not interactable.
/// </summary>
public abstract class Selectable : Component
{
    private bool _interactable = true;

    /// <summary>The widget that shows the state; null means the widget on this object.</summary>
    public Widget? TargetGraphic;

    /// <summary>What the keyboard focus ring goes around; the control's own rectangle when not set (a tap area shows its caption).</summary>
    public RectBox? FocusFrame;

    public Color NormalTint = Color.White;

    public Color PressedTint = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>A non-interactable control ignores the pointer but still blocks it from what lies below.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }

            _interactable = value;
            if (!value && IsPressed && Host != null)
            {
                UiWorld.Of(Host.Scene).ReleasePress(this);
            }

            ApplyTint();
        }
    }

    /// <summary>The control's rectangle (added when missing).</summary>
    public RectBox Rect => Object.GetComponent<RectBox>() ?? Object.AddComponent<RectBox>();

    /// <summary>True while the pointer went down on this control and is still held.</summary>
    public bool IsPressed { get; private set; }

    internal bool CanTakePointer => _interactable && IsActiveAndEnabled;

    internal void SetPressed(bool pressed)
    {
        IsPressed = pressed;
        ApplyTint();
    }

    /// <summary>The pointer went down on this control.</summary>
    internal virtual void PointerPressed(Vector2 picturePoint)
    {
    }

    /// <summary>The pointer moved (or stayed) while held after going down on this control.</summary>
    internal virtual void PointerDragged(Vector2 picturePoint)
    {
    }

    /// <summary>The pointer was released; <paramref name="over"/> when over this control, which is then a click.</summary>
    internal virtual void PointerReleased(Vector2 picturePoint, bool over)
    {
        if (over)
        {
            Clicked();
            UiWorld.Of(Object.Scene).ControlClicked?.Invoke(this);
        }
    }

    protected virtual void Clicked()
    {
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        if (IsPressed && Host != null)
        {
            UiWorld.Of(Host.Scene).ReleasePress(this);
        }

        IsPressed = false;
        var target = Target;
        if (target != null)
        {
            target.Tint = NormalTint;
        }
    }

    private Widget? Target => TargetGraphic ?? Host?.GetComponent<Widget>();

    /// <summary>Puts the tint of the current state on the target widget.</summary>
    protected void ApplyTint()
    {
        var target = Target;
        if (target == null)
        {
            return;
        }

        target.Tint = !_interactable ? DisabledTint : IsPressed ? PressedTint : NormalTint;
    }
}
