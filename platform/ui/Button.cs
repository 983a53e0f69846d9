using Relay.Platform.Core;

namespace Relay.Platform.Ui;

/// <summary>A control that runs its click listeners when the pointer goes down and up on it while interactable.</summary>
public sealed class Button : Selectable
{
    public Button()
    {
        OnClick = new UiEvent(this);
    }

    [NotCopied]
    public readonly UiEvent OnClick;

    protected override void Clicked() => OnClick.Invoke();

    /// <summary>A click from a key or gamepad button: runs the listeners when the button could be clicked.</summary>
    public void Press()
    {
        if (CanTakePointer)
        {
            OnClick.Invoke();
        }
    }
}
