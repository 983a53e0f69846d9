/*
 * Checks how keys, pointer, mouse and gamepad in an InputState become named actions through
 * InputActions and its ActionMap. Most tests go through Frame, which plays one input frame;
 * handing the same state and actions to the next call carries held controls over. Some tests
 * change the state, bindings or blocks between frames to see what is read live. The later ones
 * work on the map: rebinding, clashes, saving, loading and decoding.
 */
using System.Numerics;
using Relay.Platform.Input;
using Relay.Platform.Storage;

namespace Relay.Tests.Core;

public class ActionMapTests
{
    /// <summary>
    /// Plays one frame and returns the actions to be read. When actions are passed in, the state
    /// they were built on must come too; otherwise the press goes to a new state that they do not
    /// read.
    /// </summary>
    private static InputActions Frame(Action<InputState> press, InputActions? actions = null, InputState? state = null)
    {
        state ??= new InputState();
        actions ??= new InputActions(state);
        // The order matters: the frame is opened first, then the input arrives, then Update works
        // out the edges. Input given before BeginFrame would belong to the frame before.
        state.BeginFrame();
        press(state);
        actions.Update();
        return actions;
    }

    /// <summary>
    /// Each row names one control and the full list of actions it starts; an empty list means it
    /// must start none. The left arrow both steers and moves in menus, while D only steers. Stick
    /// up is negative on the Y axis.
    /// </summary>
    public static TheoryData<string, Action<InputState>, InputAction[]> Presses() => new()
    {
        { "Space", s => s.SetKey(Key.Space, true), new[] { InputAction.Drop, InputAction.Confirm } },
        { "Enter", s => s.SetKey(Key.Enter, true), new[] { InputAction.Drop, InputAction.Confirm } },
        { "P", s => s.SetKey(Key.P, true), new[] { InputAction.Pause } },
        { "Escape", s => s.SetKey(Key.Escape, true), new[] { InputAction.Pause, InputAction.Back } },
        { "Backspace", s => s.SetKey(Key.Backspace, true), new[] { InputAction.Back } },
        { "Left arrow", s => s.SetKey(Key.Left, true), new[] { InputAction.SteerLeft, InputAction.Left } },
        { "D", s => s.SetKey(Key.D, true), new[] { InputAction.SteerRight } },
        { "Up arrow", s => s.SetKey(Key.Up, true), new[] { InputAction.Up } },
        { "click", s => s.SetPointer(new Vector2(5, 5), true), new[] { InputAction.Drop } },
        { "right mouse", s => s.SetMouse(MouseKey.Right, true), Array.Empty<InputAction>() },
        { "pad A", s => s.SetPad(PadButton.A, true), new[] { InputAction.Drop, InputAction.Confirm } },
        { "pad B", s => s.SetPad(PadButton.B, true), new[] { InputAction.Back } },
        { "pad Start", s => s.SetPad(PadButton.Start, true), new[] { InputAction.Pause } },
        { "d-pad left", s => s.SetPad(PadButton.DPadLeft, true), new[] { InputAction.SteerLeft, InputAction.Left } },
        { "d-pad down", s => s.SetPad(PadButton.DPadDown, true), new[] { InputAction.Down } },
        { "stick right", s => s.SetPadAxis(PadAxis.LeftX, 0.9f), new[] { InputAction.SteerRight, InputAction.Right } },
        { "stick up", s => s.SetPadAxis(PadAxis.LeftY, -0.7f), new[] { InputAction.Up } },
        { "stick barely pushed", s => s.SetPadAxis(PadAxis.LeftX, 0.3f), Array.Empty<InputAction>() },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Each_default_control_triggers_exactly_its_actions(string control, Action<InputState> press, InputAction[] expected)
    {
        var actions = Frame(press);
        // Walks through every action up to Count, not just the expected ones, so a control that
        // also starts something else fails.
        for (var a = InputAction.SteerLeft; a < InputAction.Count; a++)
        {
            // The comparison with 0 binds tighter than ==, so this reads as: being in the list
            // must equal having gone down.
            Assert.True(Array.IndexOf(expected, a) >= 0 == actions.WentDown(a), $"{control} -> {a}");
        }
    }

    [Fact]
    public void A_press_released_in_the_same_frame_still_counts_as_a_press()
    {
        var state = new InputState();
        // A tap goes down and up inside one frame, so down and up both read true while held reads
        // false. Comparing only the state at the ends of frames would miss it.
        var actions = Frame(s => s.TapKey(Key.Space), state: state);
        Assert.True(actions.WentDown(InputAction.Drop));
        Assert.False(actions.Held(InputAction.Drop));
        Assert.True(actions.WentUp(InputAction.Drop));

        Frame(s => s.TapPad(PadButton.Start), actions, state);
        Assert.True(actions.WentDown(InputAction.Pause));
        Frame(s => s.TapPointer(new Vector2(1, 1)), actions, state);
        Assert.True(actions.WentDown(InputAction.Drop));

        // Nothing lingers into the next frame.
        Frame(_ => { }, actions, state);
        Assert.False(actions.WentDown(InputAction.Drop));
        Assert.False(actions.WentUp(InputAction.Drop));
    }

    /// <summary>
    /// The rows fit a dead zone of 0.2 with the rest stretched to full travel: (0.6 - 0.2) / (1 -
    /// 0.2) = 0.5, so steering starts from zero at the edge instead of jumping.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.15f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-1f, -1f)]
    public void The_stick_steers_in_proportion_past_its_dead_zone(float stick, float axis)
    {
        var actions = Frame(s => s.SetPadAxis(PadAxis.LeftX, stick));
        Assert.Equal(axis, actions.SteerAxis, 3);
    }

    [Fact]
    public void Keys_steer_at_full_travel_and_opposite_keys_cancel()
    {
        var state = new InputState();
        var actions = Frame(s => s.SetKey(Key.A, true), state: state);
        Assert.Equal(-1f, actions.SteerAxis);
        // A is still held from the frame before, so -1 and +1 add up to 0.
        Frame(s => s.SetKey(Key.Right, true), actions, state);
        Assert.Equal(0f, actions.SteerAxis);

        actions.Block(ActionGroup.Play, true);
        // With A released, the right arrow alone would steer at 1; the 0 comes from the block.
        Frame(s => s.SetKey(Key.A, false), actions, state);
        Assert.Equal(0f, actions.SteerAxis);
    }

    [Fact]
    public void A_stick_held_over_steps_one_menu_move_at_a_time()
    {
        var state = new InputState();
        var actions = Frame(s => s.SetPadAxis(PadAxis.LeftY, 0.9f), state: state);
        Assert.True(actions.WentDown(InputAction.Down));
        // Nothing new arrives, but the stick stays at 0.9: the action is held without a second
        // press, so a menu moves one step per push.
        Frame(_ => { }, actions, state);
        Assert.False(actions.WentDown(InputAction.Down));
        Assert.True(actions.Held(InputAction.Down));
        Frame(s => s.SetPadAxis(PadAxis.LeftY, 0f), actions, state);
        Assert.True(actions.WentUp(InputAction.Down));
    }

    [Fact]
    public void Blocked_race_actions_read_released_but_pause_stays_readable()
    {
        var state = new InputState();
        var actions = new InputActions(state);
        actions.Block(ActionGroup.Play, true);
        // Space is bound to both Drop and Confirm. Blocking the play group silences only Drop, so
        // the same key still works in a menu.
        Frame(s => { s.TapKey(Key.Space); s.TapKey(Key.P); }, actions, state);
        Assert.False(actions.WentDown(InputAction.Drop));
        Assert.True(actions.WentDown(InputAction.Pause));
        Assert.True(actions.WentDown(InputAction.Confirm));

        // Clears the press for the rest of the frame, so a second reader does not act on it again.
        actions.Consume();
        Assert.False(actions.WentDown(InputAction.Confirm));
    }

    /// <summary>
    /// Guards against a steering value kept too long: after the rebind, stick, block and release
    /// there is no Update, yet each read must show the change.
    /// </summary>
    [Fact]
    public void Steering_follows_keys_sticks_bindings_and_blocks_whenever_they_change_even_between_frames()
    {
        var state = new InputState();
        var actions = Frame(s => s.SetKey(Key.J, true), state: state);
        var seen = new List<float> { actions.SteerAxis };
        Frame(_ => { }, actions, state);
        seen.Add(actions.SteerAxis);
        Assert.True(actions.Map.TryRebind(InputAction.SteerLeft, InputBinding.Of(Key.J), out _));
        seen.Add(actions.SteerAxis);
        // Written straight to the state, outside any frame. Past the dead zone it gives +0.5,
        // which added to the held key's -1 makes -0.5.
        state.SetPadAxis(PadAxis.LeftX, 0.6f);
        seen.Add(actions.SteerAxis);
        actions.Block(ActionGroup.Play, true);
        seen.Add(actions.SteerAxis);
        actions.Block(ActionGroup.Play, false);
        seen.Add(actions.SteerAxis);
        state.SetKey(Key.J, false);
        seen.Add(actions.SteerAxis);
        Frame(_ => { }, actions, state);
        seen.Add(actions.SteerAxis);
        // In order: J held but unbound, a quiet frame, J bound, stick added, blocked, unblocked, J
        // released, one more frame.
        var expected = new[] { 0f, 0f, -1f, -0.5f, 0f, -0.5f, 0.5f, 0.5f };
        Assert.Equal(expected.Length, seen.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], seen[i], 4);
        }
    }

    [Fact]
    public void A_held_key_reads_down_once_then_held_through_quiet_frames_until_released_or_rebound()
    {
        var state = new InputState();
        var actions = new InputActions(state);
        var seen = new List<string>();
        void Step(Action<InputState> input)
        {
            Frame(input, actions, state);
            var a = InputAction.SteerLeft;
            // Writes a frame as letters: d for went down, h for held, u for went up, and an empty
            // string for none.
            seen.Add(string.Concat(actions.WentDown(a) ? "d" : "", actions.Held(a) ? "h" : "", actions.WentUp(a) ? "u" : ""));
        }

        Step(s => s.SetKey(Key.A, true));
        Step(_ => { });
        Step(_ => { });
        Step(s => s.SetKey(Key.A, false));
        Step(_ => { });

        // J held while it steers nothing, then bound to steer left with no change of the keys.
        Step(s => s.SetKey(Key.J, true));
        Step(_ => { });
        // J is already down when it gets bound, so the action becomes held without ever having
        // gone down.
        Assert.True(actions.Map.TryRebind(InputAction.SteerLeft, InputBinding.Of(Key.J), out _));
        Step(_ => { });
        Step(_ => { });
        Step(s => s.SetKey(Key.J, false));

        // The first five entries are A pressed, held for two frames, released and quiet. Then J is
        // down for two frames while unbound, held for two after the rebind, and released.
        Assert.Equal(new[] { "dh", "h", "h", "u", "", "", "", "h", "h", "u" }, seen);
    }

    /// <summary>
    /// A null message means the binding is accepted; otherwise the text must match exactly,
    /// including the names of the control and of the action that has it.
    /// </summary>
    public static TheoryData<InputAction, InputBinding, string?> Rebinds() => new()
    {
        { InputAction.SteerLeft, InputBinding.Of(Key.J), null },
        { InputAction.SteerLeft, InputBinding.Of(Key.D), "D is already used for steer right." },
        { InputAction.Pause, InputBinding.Of(Key.Space), "Space is already used for drop." },
        { InputAction.Drop, InputBinding.Of(PadButton.Start), "Pad Start is already used for pause." },

        // A race action and a menu action may share a control.
        { InputAction.Back, InputBinding.Of(Key.P), null },
        { InputAction.Drop, InputBinding.Of(MouseKey.Right), null },
        { InputAction.Pause, InputBinding.Of(PadButton.Y), null },
        { InputAction.SteerLeft, new InputBinding(BindingKind.Key, 250), "That control cannot be bound." },
    };

    [Theory]
    [MemberData(nameof(Rebinds))]
    public void Rebinding_takes_a_free_control_and_refuses_a_taken_one_with_a_message(InputAction action, InputBinding binding, string? problem)
    {
        var map = new ActionMap();
        // Kept to show that a refused rebind leaves the action as it was.
        var before = map.Describe(action);
        Assert.Equal(problem == null, map.TryRebind(action, binding, out var message));
        Assert.Equal(problem, message);
        if (problem == null)
        {
            Assert.Equal(binding, FindSlot(map, action, binding));
        }
        else
        {
            Assert.Equal(before, map.Describe(action));
        }
    }

    /// <summary>
    /// Returns the binding if one of the action's slots holds it, otherwise the default value,
    /// which makes the caller's comparison fail.
    /// </summary>
    private static InputBinding FindSlot(ActionMap map, InputAction action, InputBinding binding)
    {
        for (var i = 0; i < map.Count(action); i++)
        {
            if (map.Get(action, i) == binding)
            {
                return binding;
            }
        }

        return default;
    }

    [Fact]
    public void A_rebound_key_replaces_the_old_one_and_leaves_the_gamepad_alone()
    {
        var state = new InputState();
        var actions = new InputActions(state);
        Assert.True(actions.Map.TryRebind(InputAction.SteerLeft, InputBinding.Of(Key.J), out _));
        // The new key takes the place of the first key, Left, and the second key, A, stays.
        Assert.Equal("J / A", actions.Map.Describe(InputAction.SteerLeft, BindingKind.Key));
        Assert.Equal("Pad Left / Stick left", actions.Map.Describe(InputAction.SteerLeft, BindingKind.Pad));

        Frame(s => s.SetKey(Key.Left, true), actions, state);
        Assert.False(actions.Held(InputAction.SteerLeft));
        // Left is let go in the same frame, so the press can only come from J.
        Frame(s => { s.SetKey(Key.Left, false); s.SetKey(Key.J, true); }, actions, state);
        Assert.True(actions.WentDown(InputAction.SteerLeft));

        Assert.True(actions.Map.TryRebind(InputAction.SteerLeft, InputBinding.Of(PadButton.X), out _));
        // The same rule holds for the pad: X replaces the first pad control and the stick stays.
        Assert.Equal("Pad X / Stick left", actions.Map.Describe(InputAction.SteerLeft, BindingKind.Pad));

        actions.Map.ResetToDefaults();
        Assert.Equal("Left / A", actions.Map.Describe(InputAction.SteerLeft, BindingKind.Key));
    }

    [Fact]
    public void Stored_bindings_read_back_and_unreadable_ones_give_that_action_its_defaults()
    {
        var store = new MemorySettingsStore();
        var map = new ActionMap();
        map.TryRebind(InputAction.Drop, InputBinding.Of(Key.K), out _);
        map.TryRebind(InputAction.Back, InputBinding.Of(Key.Q), out _);
        map.Save(store);

        // Loads into a fresh map, so whatever differs from the defaults must have come from the
        // store.
        var read = new ActionMap();
        read.Load(store);
        Assert.Equal(map.Describe(InputAction.Drop), read.Describe(InputAction.Drop));
        Assert.Equal("Q / Bksp", read.Describe(InputAction.Back, BindingKind.Key));

        // Nonsense in one action's slots, a count out of range in another, a clash in a third.
        store.SetInt("bind_Drop_1", 0x7FFF);
        // An impossible count makes the whole action fall back, so the stored Q is dropped as
        // well.
        store.SetInt("bind_count_Back", 99);
        // A already steers left. The clash costs SteerRight its stored bindings, while SteerLeft
        // keeps the key, as the last assert checks.
        store.SetInt("bind_SteerRight_0", InputBinding.Of(Key.A).Encoded);
        read.Load(store);
        var defaults = new ActionMap();
        // One bad slot is enough to discard everything stored for Drop, including the K that was
        // saved properly.
        Assert.Equal(defaults.Describe(InputAction.Drop), read.Describe(InputAction.Drop));
        Assert.Equal(defaults.Describe(InputAction.Back), read.Describe(InputAction.Back));
        Assert.Equal(defaults.Describe(InputAction.SteerRight), read.Describe(InputAction.SteerRight));
        Assert.Equal(InputAction.SteerLeft, read.UserOf(InputBinding.Of(Key.A), ActionGroup.Play));
    }

    /// <summary>
    /// Stored integers may hold anything, so decoding has to answer false for these values instead
    /// of throwing or returning a control.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(0x0100)]
    [InlineData(0x0900)]
    [InlineData(0x0305)]
    [InlineData(0x10000)]
    public void Integers_that_name_no_control_do_not_decode(int value) => Assert.False(InputBinding.TryDecode(value, out _));
}
