namespace Relay.Platform.Input;

/// <summary>Which device the player used last (for the focus ring and the hints).</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Gamepad,
}

/// <summary>
/// The actions of the current frame, worked out once after input is sampled from the scene's
/// <see cref="InputState"/> and <see cref="Map"/>. A stick counts as pressed past <see cref="StickPress"/>,
/// so it steps through menus like the d-pad; steering reads it as an analog axis.
/// </summary>
public sealed class InputActions
{
    /// <summary>Stick travel below this is noise.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>Stick travel at which it counts as a pressed direction.</summary>
    public const float StickPress = 0.5f;

    private readonly InputState _input;
    private readonly ButtonPhase[] _phases = new ButtonPhase[(int)InputAction.Count];
    private readonly bool[] _blocked = new bool[2];
    private readonly bool[] _stickWasPressed = new bool[(int)PadAxis.Count * 2];
    private bool _consumed;

    // What the last full update read: the state's change count, the bindings' version, and whether it ended
    // with no edge. Until either changes, a frame's actions are the same as the last ones.
    private int _readChanges = -1;
    private int _readMapVersion = -1;
    private bool _settled;

    // The steering axis as last worked out, and the state's change count and bindings' version it came from.
    private float _steer;
    private int _steerChanges = -1;
    private int _steerMapVersion = -1;

    public InputActions(InputState input) => _input = input;

    public ActionMap Map { get; } = new();

    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>True in a frame in which a keyboard or gamepad action went down (menus show focus from then on).</summary>
    public bool NavigatedThisFrame { get; private set; }

    public bool WentDown(InputAction action) => !_consumed && !IsBlocked(action) && _phases[(int)action].Down;

    public bool Held(InputAction action) => !IsBlocked(action) && _phases[(int)action].Held;

    public bool WentUp(InputAction action) => !IsBlocked(action) && _phases[(int)action].Up;

    /// <summary>Steering from -1 (left) to 1 (right): keys and d-pad give full travel, the stick its own.</summary>
    public float SteerAxis
    {
        get
        {
            if (_blocked[(int)ActionGroup.Play])
            {
                return 0f;
            }

            // Read every physics step; the keys, sticks and bindings it comes from change far less often.
            if (_steerChanges != _input.Changes || _steerMapVersion != Map.Version)
            {
                _steer = Math.Clamp(Analog(InputAction.SteerRight) - Analog(InputAction.SteerLeft), -1f, 1f);
                _steerChanges = _input.Changes;
                _steerMapVersion = Map.Version;
            }

            return _steer;
        }
    }

    /// <summary>While blocked (play under a pause overlay), a group's actions but Pause read as released.</summary>
    public void Block(ActionGroup group, bool blocked) => _blocked[(int)group] = blocked;

    public bool IsBlocked(ActionGroup group) => _blocked[(int)group];

    /// <summary>Whatever went down in this frame has been used: later readers of the frame see no press.</summary>
    public void Consume() => _consumed = true;

    /// <summary>Works out this frame's actions; the scene calls it right after sampling input.</summary>
    public void Update()
    {
        _consumed = false;
        NavigatedThisFrame = false;
        if (_settled && _input.Changes == _readChanges && Map.Version == _readMapVersion)
        {
            return;
        }

        var settled = true;
        for (var a = 0; a < _phases.Length; a++)
        {
            var action = (InputAction)a;
            var down = false;
            var held = false;
            var up = false;
            for (var i = 0; i < Map.Count(action); i++)
            {
                var b = Map.Get(action, i);
                Read(b, out var bDown, out var bHeld, out var bUp);
                if (bDown && b.Kind != BindingKind.Pointer && b.Kind != BindingKind.Mouse)
                {
                    LastDevice = b.Kind is BindingKind.Key ? InputDevice.Keyboard : InputDevice.Gamepad;
                    NavigatedThisFrame = true;
                }

                down |= bDown;
                held |= bHeld;
                up |= bUp;
            }

            ref var phase = ref _phases[a];
            var wasHeld = phase.Held;
            phase.Down = down;
            phase.Held = held;

            // Up only when nothing holds the action any more.
            phase.Up = !held && (up || wasHeld);
            settled &= !phase.Down && !phase.Up;
        }

        if (_input.PointerWentDown)
        {
            LastDevice = InputDevice.Pointer;
        }

        RememberSticks();
        _readChanges = _input.Changes;
        _readMapVersion = Map.Version;
        _settled = settled;
    }

    // Pause stays readable under a block, so the pause action can end the pause.
    private bool IsBlocked(InputAction action) => action != InputAction.Pause && _blocked[(int)ActionMap.GroupOf(action)];

    private float Analog(InputAction action)
    {
        var value = 0f;
        for (var i = 0; i < Map.Count(action); i++)
        {
            var b = Map.Get(action, i);
            float v;
            if (b.Kind is BindingKind.AxisNegative or BindingKind.AxisPositive)
            {
                var raw = _input.PadAxisValue((PadAxis)b.Code) * (b.Kind == BindingKind.AxisPositive ? 1f : -1f);
                v = raw <= DeadZone ? 0f : (raw - DeadZone) / (1f - DeadZone);
            }
            else
            {
                Read(b, out _, out var held, out _);
                v = held ? 1f : 0f;
            }

            value = MathF.Max(value, v);
        }

        return value;
    }

    private void Read(InputBinding b, out bool down, out bool held, out bool up)
    {
        switch (b.Kind)
        {
            case BindingKind.Key:
                down = _input.KeyWentDown((Key)b.Code);
                held = _input.KeyHeld((Key)b.Code);
                up = _input.KeyWentUp((Key)b.Code);
                return;
            case BindingKind.Mouse:
                down = _input.MouseWentDown((MouseKey)b.Code);
                held = _input.MouseHeld((MouseKey)b.Code);
                up = _input.MouseWentUp((MouseKey)b.Code);
                return;
            case BindingKind.Pointer:
                down = _input.PointerWentDown;
                held = _input.PointerHeld;
                up = _input.PointerWentUp;
                return;
            case BindingKind.Pad:
                down = _input.PadWentDown((PadButton)b.Code);
                held = _input.PadHeld((PadButton)b.Code);
                up = _input.PadWentUp((PadButton)b.Code);
                return;
            case BindingKind.AxisNegative:
            case BindingKind.AxisPositive:
                var sign = b.Kind == BindingKind.AxisPositive ? 1f : -1f;
                held = _input.PadAxisValue((PadAxis)b.Code) * sign >= StickPress;
                var slot = (b.Code * 2) + (b.Kind == BindingKind.AxisPositive ? 1 : 0);
                down = held && !_stickWasPressed[slot];
                up = !held && _stickWasPressed[slot];
                return;
            default:
                down = held = up = false;
                return;
        }
    }

    /// <summary>Remembers the sticks' pressed directions for next frame's edges.</summary>
    private void RememberSticks()
    {
        for (var axis = 0; axis < (int)PadAxis.Count; axis++)
        {
            var v = _input.PadAxisValue((PadAxis)axis);
            _stickWasPressed[axis * 2] = -v >= StickPress;
            _stickWasPressed[(axis * 2) + 1] = v >= StickPress;
        }
    }
}
