using Relay.Platform.Core;
using Relay.Platform.Time;

namespace Relay.Platform.Routines;

/// <summary>
/// Runs the scene's resumable routines. A routine belongs to a component and ends when that
/// component's object is switched off or destroyed, when it is stopped by handle, or when its body ends.
/// Slots are reused; a routine's body (the iterator) is the only allocation, made by the caller, and a routine that
/// waits once and calls an action (<see cref="ComponentRoutines.StartRoutine(Component, Wait, Action)"/>) reuses its body too.
/// </summary>
public sealed class RoutineRunner : IFrameSystem, IOwnerWatcher
{
    private sealed class Slot
    {
        public Component? Owner;
        public IEnumerator<Wait>? Body;
        public Wait Wait;
        public double ResumeAt;
        public int YieldFrame;
        public long YieldStep;
        public int Generation;
        public bool Running;
    }

    // A small scene's delayed calls waiting at once; a busier scene reserves more.
    private const int SpareCalls = 4;

    private readonly Scene _scene;
    private readonly List<Slot> _slots = new();
    private readonly Stack<int> _free = new();
    private readonly List<int> _active = new();
    private readonly Stack<DelayedCall> _spareCalls = new();
    private int _callsMade;
    private int _activeHoles;
    private int _passDepth;

    internal RoutineRunner(Scene scene)
    {
        _scene = scene;
        ReserveDelayedCalls(SpareCalls);
    }

    /// <summary>Makes delayed calls ahead, so <paramref name="count"/> of them waiting at once allocate nothing.</summary>
    public void ReserveDelayedCalls(int count)
    {
        for (; _callsMade < count; _callsMade++)
        {
            _spareCalls.Push(new DelayedCall(_spareCalls));
        }
    }

    /// <summary>Makes routine slots ahead, so <paramref name="count"/> routines waiting at once allocate nothing.</summary>
    public void ReserveRoutines(int count)
    {
        if (_slots.Count >= count)
        {
            return;
        }

        _active.EnsureCapacity(count);
        _free.EnsureCapacity(count);
        var first = _slots.Count;
        for (var i = first; i < count; i++)
        {
            _slots.Add(new Slot());
        }

        // Pushed last to first, so new routines take them in the order appending would have given.
        for (var i = count - 1; i >= first; i--)
        {
            _free.Push(i);
        }
    }

    /// <summary>Routines currently waiting.</summary>
    public int Count => _active.Count - _activeHoles;

    /// <summary>Slots ever made (they are reused).</summary>
    public int Capacity => _slots.Count;

    public bool IsRunning(RoutineHandle handle) =>
        handle.Slot >= 0 && handle.Slot < _slots.Count && _slots[handle.Slot].Generation == handle.Generation && _slots[handle.Slot].Running;

    internal RoutineHandle Start(Component owner, IEnumerator<Wait> body)
    {
        if (owner.Host == null || !owner.Host.ActiveInHierarchy || owner.Destroyed)
        {
            _scene.Log.Error($"Routine not started: '{owner.Host?.Name}' ({owner.GetType().Name}) is not active.");
            return RoutineHandle.None;
        }

        int index;
        if (_free.Count > 0)
        {
            index = _free.Pop();
        }
        else
        {
            index = _slots.Count;
            _slots.Add(new Slot());
        }

        var slot = _slots[index];
        slot.Owner = owner;
        slot.Body = body;
        slot.Generation++;
        slot.Running = true;
        var handle = new RoutineHandle(index, slot.Generation);
        _active.Add(index);

        // Runs at once up to the first wait, as the callers of routines expect.
        Advance(index, slot);
        return handle;
    }

    internal RoutineHandle Start(Component owner, Wait wait, Action? action)
    {
        DelayedCall body;
        if (_spareCalls.Count > 0)
        {
            body = _spareCalls.Pop();
        }
        else
        {
            body = new DelayedCall(_spareCalls);
            _callsMade++;
        }

        body.Set(wait, action);
        var handle = Start(owner, body);
        if (handle.IsNone)
        {
            body.Dispose();
        }

        return handle;
    }

    internal void Stop(RoutineHandle handle)
    {
        if (IsRunning(handle))
        {
            End(handle.Slot, _slots[handle.Slot]);
        }
    }

    internal void StopAll(Component owner)
    {
        _passDepth++;
        for (var i = 0; i < _active.Count; i++)
        {
            var index = _active[i];
            if (index >= 0 && _slots[index].Owner == owner)
            {
                End(index, _slots[index]);
            }
        }

        _passDepth--;
        if (_passDepth == 0)
        {
            Compact();
        }
    }

    internal void StopAllOn(SceneObject obj)
    {
        if (Count == 0)
        {
            return;
        }

        _passDepth++;
        for (var i = 0; i < _active.Count; i++)
        {
            var index = _active[i];
            if (index >= 0 && _slots[index].Owner?.Host == obj)
            {
                End(index, _slots[index]);
            }
        }

        _passDepth--;
        if (_passDepth == 0)
        {
            Compact();
        }
    }

    int IFrameSystem.Order => 0;

    bool IFrameSystem.RunsAt(FramePoint point) => point != FramePoint.FrameStart;

    void IFrameSystem.Run(FramePoint point)
    {
        switch (point)
        {
            case FramePoint.PhysicsStep:
                Resume(WaitKind.PhysicsStep);
                break;
            case FramePoint.Frame:
                Resume(WaitKind.NextFrame);
                break;
            case FramePoint.EndOfFrame:
                Resume(WaitKind.EndOfFrame);
                break;
        }
    }

    void IOwnerWatcher.ObjectSwitchedOff(SceneObject obj) => StopAllOn(obj);

    void IOwnerWatcher.ComponentDestroyed(Component component) => StopAll(component);

    private void Resume(WaitKind phase)
    {
        if (_active.Count == 0)
        {
            return;
        }

        _passDepth++;
        var end = _active.Count;
        var clock = _scene.Clock;
        try
        {
            for (var i = 0; i < end; i++)
            {
                var index = _active[i];
                if (index < 0)
                {
                    continue;
                }

                var slot = _slots[index];
                if (!slot.Running || !Due(slot, phase, clock))
                {
                    continue;
                }

                Advance(index, slot);
            }
        }
        finally
        {
            _passDepth--;
            if (_passDepth == 0)
            {
                Compact();
            }
        }
    }

    private void Compact()
    {
        if (_activeHoles == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < _active.Count; read++)
        {
            if (_active[read] >= 0)
            {
                _active[write++] = _active[read];
            }
        }

        _active.RemoveRange(write, _active.Count - write);
        _activeHoles = 0;
    }

    private bool Due(Slot slot, WaitKind phase, Clock clock)
    {
        var w = slot.Wait;
        switch (w.Kind)
        {
            case WaitKind.PhysicsStep:
                return phase == WaitKind.PhysicsStep && clock.PhysicsStepCount >= slot.YieldStep;
            case WaitKind.EndOfFrame:
                return phase == WaitKind.EndOfFrame;
        }

        // Every other wait is checked after the frame hooks, never in the frame it began.
        if (phase != WaitKind.NextFrame || clock.FrameCount <= slot.YieldFrame)
        {
            return false;
        }

        return w.Kind switch
        {
            WaitKind.GameSeconds => clock.TimeExact >= slot.ResumeAt,
            WaitKind.RealSeconds => clock.RealTimeExact >= slot.ResumeAt,
            WaitKind.Until => w.Condition == null || w.Condition(),
            WaitKind.Routine => !IsRunning(w.Routine),
            _ => true,
        };
    }

    private void Advance(int index, Slot slot)
    {
        var generation = slot.Generation;
        bool more;
        try
        {
            more = slot.Body!.MoveNext();
        }
        catch (Exception e)
        {
            _scene.Fault(slot.Owner!, "routine", e);
            more = false;
        }

        if (!slot.Running || slot.Body == null || slot.Generation != generation)
        {
            // The body stopped its own routine (or its object was switched off) while running, and the slot
            // may already carry a routine started since.
            return;
        }

        if (!more)
        {
            End(index, slot);
            return;
        }

        var clock = _scene.Clock;
        slot.Wait = slot.Body.Current;
        slot.YieldFrame = clock.FrameCount;
        slot.YieldStep = clock.PhysicsStepCount;
        slot.ResumeAt = slot.Wait.Kind switch
        {
            WaitKind.GameSeconds => clock.TimeExact + slot.Wait.Seconds,
            WaitKind.RealSeconds => clock.RealTimeExact + slot.Wait.Seconds,
            _ => 0,
        };
    }

    private void End(int index, Slot slot)
    {
        slot.Running = false;
        var body = slot.Body;
        slot.Body = null;
        slot.Owner = null;
        try
        {
            body?.Dispose();
        }
        catch (Exception e)
        {
            _scene.Fault("routine clean-up", e);
        }

        // Marked, not removed, so passes and stop-all loops over the list stay valid; compacted after them.
        var at = _active.IndexOf(index);
        if (at >= 0)
        {
            _active[at] = -1;
            _activeHoles++;
        }

        _free.Push(index);
        if (_passDepth == 0)
        {
            Compact();
        }
    }
}
