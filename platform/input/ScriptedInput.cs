using System.Numerics;

namespace Relay.Platform.Input;

/// <summary>
/// Input from a script of per-frame actions, for tests and tools. Actions are queued for a frame
/// number; the pointer and keys stay held between actions like a real device.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly SortedDictionary<int, List<Action<InputState>>> _byFrame = new();

    /// <summary>Queues an action for the given frame (frames count from 1).</summary>
    public ScriptedInput At(int frame, Action<InputState> action)
    {
        if (!_byFrame.TryGetValue(frame, out var list))
        {
            list = new List<Action<InputState>>();
            _byFrame[frame] = list;
        }

        list.Add(action);
        return this;
    }

    public ScriptedInput PointerDown(int frame, Vector2 position) => At(frame, s => s.SetPointer(position, true));

    public ScriptedInput PointerMove(int frame, Vector2 position) => At(frame, s => s.MovePointer(position));

    public ScriptedInput PointerUp(int frame, Vector2 position) => At(frame, s => s.SetPointer(position, false));

    public ScriptedInput Tap(int frame, Vector2 position) => At(frame, s => s.TapPointer(position));

    public ScriptedInput KeyDown(int frame, Key key) => At(frame, s => s.SetKey(key, true));

    public ScriptedInput KeyUp(int frame, Key key) => At(frame, s => s.SetKey(key, false));

    public ScriptedInput KeyTap(int frame, Key key) => At(frame, s => s.TapKey(key));

    public void Sample(InputState state, int frame)
    {
        if (_byFrame.Remove(frame, out var list))
        {
            foreach (var action in list)
            {
                action(state);
            }
        }
    }

    /// <summary>True while actions are still queued.</summary>
    public bool HasPending => _byFrame.Count > 0;
}
