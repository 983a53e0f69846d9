using Relay.Platform.Storage;

namespace Relay.Platform.Input;

/// <summary>
/// Which controls each action listens to. Every action has up to <see cref="MaxBindings"/> bindings; a
/// control serves at most one action of a group (steering and dropping are read together, so one key
/// cannot do both), while a play action and a menu action may share one (Escape pauses play and goes
/// back in a menu). Bindings are stored as integers; an unreadable one gives that action its defaults.
/// </summary>
public sealed class ActionMap
{
    public const int MaxBindings = 4;

    private const string CountKey = "bind_count_";
    private const string SlotKey = "bind_";

    private readonly InputBinding[][] _bindings = new InputBinding[(int)InputAction.Count][];
    private readonly int[] _counts = new int[(int)InputAction.Count];

    public ActionMap()
    {
        for (var a = 0; a < _bindings.Length; a++)
        {
            _bindings[a] = new InputBinding[MaxBindings];
        }

        ResetToDefaults();
    }

    /// <summary>Bumped on every change, so displays of the bindings know to refresh.</summary>
    public int Version { get; private set; }

    public static ActionGroup GroupOf(InputAction action) => action <= InputAction.Pause ? ActionGroup.Play : ActionGroup.Menu;

    /// <summary>The defaults: keyboard, mouse and gamepad for every action.</summary>
    public static InputBinding[] Defaults(InputAction action) => action switch
    {
        InputAction.SteerLeft => new[] { InputBinding.Of(Key.Left), InputBinding.Of(Key.A), InputBinding.Of(PadButton.DPadLeft), InputBinding.Stick(PadAxis.LeftX, false) },
        InputAction.SteerRight => new[] { InputBinding.Of(Key.Right), InputBinding.Of(Key.D), InputBinding.Of(PadButton.DPadRight), InputBinding.Stick(PadAxis.LeftX, true) },
        InputAction.Drop => new[] { InputBinding.Of(Key.Space), InputBinding.Of(Key.Enter), InputBinding.Pointer, InputBinding.Of(PadButton.A) },
        InputAction.Pause => new[] { InputBinding.Of(Key.P), InputBinding.Of(Key.Escape), InputBinding.Of(PadButton.Start) },
        InputAction.Confirm => new[] { InputBinding.Of(Key.Enter), InputBinding.Of(Key.Space), InputBinding.Of(PadButton.A) },
        InputAction.Back => new[] { InputBinding.Of(Key.Escape), InputBinding.Of(Key.Backspace), InputBinding.Of(PadButton.B) },
        InputAction.Up => new[] { InputBinding.Of(Key.Up), InputBinding.Of(PadButton.DPadUp), InputBinding.Stick(PadAxis.LeftY, false) },
        InputAction.Down => new[] { InputBinding.Of(Key.Down), InputBinding.Of(PadButton.DPadDown), InputBinding.Stick(PadAxis.LeftY, true) },
        InputAction.Left => new[] { InputBinding.Of(Key.Left), InputBinding.Of(PadButton.DPadLeft), InputBinding.Stick(PadAxis.LeftX, false) },
        InputAction.Right => new[] { InputBinding.Of(Key.Right), InputBinding.Of(PadButton.DPadRight), InputBinding.Stick(PadAxis.LeftX, true) },
        _ => Array.Empty<InputBinding>(),
    };

    public int Count(InputAction action) => _counts[(int)action];

    public InputBinding Get(InputAction action, int slot) => _bindings[(int)action][slot];

    /// <summary>The bindings as a player reads them ("Left / A / Pad Left").</summary>
    public string Describe(InputAction action, BindingKind? only = null)
    {
        var text = "";
        for (var i = 0; i < _counts[(int)action]; i++)
        {
            var b = _bindings[(int)action][i];
            var keyboard = b.Kind is BindingKind.Key or BindingKind.Mouse or BindingKind.Pointer;
            if (only is BindingKind kind && (kind == BindingKind.Key) != keyboard)
            {
                continue;
            }

            text = text.Length == 0 ? b.ToString() : text + " / " + b;
        }

        return text.Length == 0 ? "-" : text;
    }

    /// <summary>The action of <paramref name="group"/> that already listens to <paramref name="binding"/>, if any.</summary>
    public InputAction? UserOf(InputBinding binding, ActionGroup group)
    {
        for (var a = 0; a < (int)InputAction.Count; a++)
        {
            if (GroupOf((InputAction)a) != group)
            {
                continue;
            }

            for (var i = 0; i < _counts[a]; i++)
            {
                if (_bindings[a][i] == binding)
                {
                    return (InputAction)a;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Makes <paramref name="binding"/> the first control of <paramref name="action"/>, replacing the first one
    /// of the same device (keyboard and mouse, or gamepad). Refused with a message when another action of the
    /// group already uses it, or the binding names nothing.
    /// </summary>
    public bool TryRebind(InputAction action, InputBinding binding, out string? problem)
    {
        problem = null;
        if (!binding.IsValid || action < 0 || action >= InputAction.Count)
        {
            problem = "That control cannot be bound.";
            return false;
        }

        var user = UserOf(binding, GroupOf(action));
        if (user == action)
        {
            return true;
        }

        if (user is InputAction other)
        {
            problem = $"{binding} is already used for {Name(other)}.";
            return false;
        }

        var list = _bindings[(int)action];
        var pad = IsPad(binding);
        var slot = -1;
        for (var i = 0; i < _counts[(int)action]; i++)
        {
            if (IsPad(list[i]) == pad)
            {
                slot = i;
                break;
            }
        }

        if (slot < 0)
        {
            slot = Math.Min(_counts[(int)action], MaxBindings - 1);
            _counts[(int)action] = Math.Max(_counts[(int)action], slot + 1);
        }

        list[slot] = binding;
        Version++;
        return true;
    }

    public void ResetToDefaults()
    {
        for (var a = 0; a < (int)InputAction.Count; a++)
        {
            SetDefaults((InputAction)a);
        }

        Version++;
    }

    /// <summary>Reads the stored bindings; an action whose stored list is unreadable or clashes keeps its defaults.</summary>
    public void Load(ISettingsStore store)
    {
        for (var a = 0; a < (int)InputAction.Count; a++)
        {
            var action = (InputAction)a;
            SetDefaults(action);
            var count = store.GetInt(CountKey + action, -1);
            if (count < 0)
            {
                continue;
            }

            if (count > MaxBindings || !ReadSlots(store, action, count))
            {
                SetDefaults(action);
            }
        }

        // A hand-edited file may give two actions of a group the same control: the later one loses it.
        for (var a = 0; a < (int)InputAction.Count; a++)
        {
            var action = (InputAction)a;
            for (var i = 0; i < _counts[a]; i++)
            {
                var user = UserOf(_bindings[a][i], GroupOf(action));
                if (user != action)
                {
                    SetDefaults(action);
                    break;
                }
            }
        }

        Version++;
    }

    /// <summary>Stores every action's bindings.</summary>
    public void Save(ISettingsStore store)
    {
        for (var a = 0; a < (int)InputAction.Count; a++)
        {
            var action = (InputAction)a;
            store.SetInt(CountKey + action, _counts[a]);
            for (var i = 0; i < _counts[a]; i++)
            {
                store.SetInt(SlotKey + action + "_" + i, _bindings[a][i].Encoded);
            }
        }
    }

    /// <summary>The action's name as the settings show it.</summary>
    public static string Name(InputAction action) => action switch
    {
        InputAction.SteerLeft => "steer left",
        InputAction.SteerRight => "steer right",
        InputAction.Drop => "drop",
        InputAction.Pause => "pause",
        InputAction.Confirm => "confirm",
        InputAction.Back => "back",
        InputAction.Up => "up",
        InputAction.Down => "down",
        InputAction.Left => "left",
        InputAction.Right => "right",
        _ => "nothing",
    };

    private bool ReadSlots(ISettingsStore store, InputAction action, int count)
    {
        var list = _bindings[(int)action];
        for (var i = 0; i < count; i++)
        {
            if (!InputBinding.TryDecode(store.GetInt(SlotKey + action + "_" + i, -1), out var b))
            {
                return false;
            }

            list[i] = b;
        }

        _counts[(int)action] = count;
        return true;
    }

    private void SetDefaults(InputAction action)
    {
        var defaults = Defaults(action);
        var list = _bindings[(int)action];
        Array.Clear(list);
        defaults.CopyTo(list, 0);
        _counts[(int)action] = defaults.Length;
    }

    private static bool IsPad(InputBinding b) => b.Kind is BindingKind.Pad or BindingKind.AxisNegative or BindingKind.AxisPositive;
}
