using System.Numerics;
using Relay.Platform.Input;

namespace Relay.Platform.Ui;

/// <summary>
/// Pointer presses of one scene: a press goes to the selectable under the topmost raycast target; a
/// click is a press and a release over that same selectable while it stays interactable. An open
/// drop-down list takes every press: on an option it selects it, anywhere else it closes the list.
/// </summary>
internal sealed class PointerRouter
{
    private readonly UiWorld _world;
    private Selectable? _pressed;
    private Dropdown? _listPress;
    private int _listPressOption = -1;

    public PointerRouter(UiWorld world) => _world = world;

    public void Route(InputState input)
    {
        var position = input.PointerPosition;
        if (input.PointerWentDown)
        {
            Down(position);
        }

        if (input.PointerHeld && _pressed != null)
        {
            if (_pressed.CanTakePointer)
            {
                _pressed.PointerDragged(position);
            }
            else
            {
                Release(_pressed);
            }
        }

        if (input.PointerWentUp)
        {
            Up(position);
        }
    }

    public void Release(Selectable selectable)
    {
        if (_pressed != selectable)
        {
            return;
        }

        _pressed = null;
        selectable.SetPressed(false);
    }

    private void Down(Vector2 position)
    {
        if (_pressed != null)
        {
            Release(_pressed);
        }

        var open = _world.OpenDropdown;
        if (open != null)
        {
            _listPress = open;
            _listPressOption = open.OptionAtPicturePoint(position);
            return;
        }

        // A non-interactable selectable still blocks what lies below it.
        var target = _world.SelectableAt(position);
        if (target == null || !target.CanTakePointer)
        {
            return;
        }

        _pressed = target;
        target.SetPressed(true);
        target.PointerPressed(position);
    }

    private void Up(Vector2 position)
    {
        if (_listPress != null)
        {
            var list = _listPress;
            var pressedOption = _listPressOption;
            _listPress = null;
            _listPressOption = -1;
            if (_world.OpenDropdown != list)
            {
                return;
            }

            var option = list.OptionAtPicturePoint(position);
            if (option >= 0 && option == pressedOption)
            {
                list.ChooseFromList(option);
            }
            else if (option < 0 && pressedOption < 0)
            {
                list.Hide();
            }

            return;
        }

        var pressed = _pressed;
        if (pressed == null)
        {
            return;
        }

        _pressed = null;
        pressed.SetPressed(false);
        var over = pressed.CanTakePointer && _world.SelectableAt(position) == pressed;
        pressed.PointerReleased(position, over);
    }
}
