namespace Relay.Platform.Core;

/// <summary>
/// The subsystems living in a scene (its render world, routines, tweens, ...), one of each type. Each
/// subsystem's own namespace makes it the first time the scene is asked for it, so the core knows none of
/// them. A subsystem that runs at points of the frame implements <see cref="IFrameSystem"/>; one that holds
/// work for components implements <see cref="IOwnerWatcher"/>.
/// </summary>
public sealed class SceneSystems
{
    private const int MaxTypes = 16;
    private static int s_nextSlot;

    private readonly Scene _scene;
    private readonly object?[] _slots = new object?[MaxTypes];
    // Replaced, not changed, when a system joins: a system made while the systems run (a tween's callback
    // starting the first routine) must not shift the pass under way.
    private IFrameSystem[] _frameSystems = [];

    // For each point, the systems that run at it, in the same order: most run at one or two points only.
    private IFrameSystem[][] _atPoint = [[], [], [], []];
    private IOwnerWatcher[] _watchers = [];

    internal SceneSystems(Scene scene) => _scene = scene;

    /// <summary>
    /// The scene's <typeparamref name="T"/>, made by <paramref name="make"/> the first time (pass a static
    /// lambda, so a call allocates nothing). Safe to call from a thread that builds the scene while another
    /// sets it up: both get the same one.
    /// </summary>
    public T Get<T>(Func<Scene, T> make) where T : class
    {
        var slot = Slot<T>.Index;
        return _slots[slot] as T ?? Add(slot, make);
    }

    internal void Run(FramePoint point)
    {
        var systems = _atPoint[(int)point];
        for (var i = 0; i < systems.Length; i++)
        {
            systems[i].Run(point);
        }
    }

    internal void ObjectSwitchedOff(SceneObject obj)
    {
        var watchers = _watchers;
        for (var i = 0; i < watchers.Length; i++)
        {
            watchers[i].ObjectSwitchedOff(obj);
        }
    }

    internal void ComponentDestroyed(Component component)
    {
        var watchers = _watchers;
        for (var i = 0; i < watchers.Length; i++)
        {
            watchers[i].ComponentDestroyed(component);
        }
    }

    private T Add<T>(int slot, Func<Scene, T> make) where T : class
    {
        var made = make(_scene);
        var won = Interlocked.CompareExchange(ref _slots[slot], made, null);
        if (won != null)
        {
            return (T)won;
        }

        lock (_slots)
        {
            if (made is IFrameSystem frame)
            {
                // By order, and after the systems of the same order made before it.
                var list = new List<IFrameSystem>(_frameSystems);
                var at = list.Count;
                while (at > 0 && list[at - 1].Order > frame.Order)
                {
                    at--;
                }

                list.Insert(at, frame);
                _frameSystems = list.ToArray();
                var atPoint = new IFrameSystem[_atPoint.Length][];
                for (var point = 0; point < atPoint.Length; point++)
                {
                    atPoint[point] = list.FindAll(system => system.RunsAt((FramePoint)point)).ToArray();
                }

                _atPoint = atPoint;
            }

            if (made is IOwnerWatcher watcher)
            {
                _watchers = [.. _watchers, watcher];
            }
        }

        return made;
    }

    private static class Slot<T>
    {
        public static readonly int Index = Next(typeof(T));

        private static int Next(Type type)
        {
            var index = Interlocked.Increment(ref s_nextSlot) - 1;
            return index < MaxTypes ? index : throw new InvalidOperationException($"Scene system {type.Name}: a scene holds at most {MaxTypes} kinds of system.");
        }
    }
}

/// <summary>Points of a frame at which the scene runs its systems.</summary>
public enum FramePoint
{
    /// <summary>At the start of the frame, once the clock has moved on, before anything else runs.</summary>
    FrameStart,

    /// <summary>In each physics step, after the physics world's contact reports.</summary>
    PhysicsStep,

    /// <summary>After the frame hooks, before the late hooks.</summary>
    Frame,

    /// <summary>After the end-of-frame hooks, before deferred destruction.</summary>
    EndOfFrame,
}

/// <summary>A scene subsystem the frame runs at its points (input, routines, tweens).</summary>
public interface IFrameSystem
{
    /// <summary>Where among the systems this one runs at each point, lower first (input -100, routines 0, tweens 100).</summary>
    int Order { get; }

    void Run(FramePoint point);

    /// <summary>Whether <see cref="Run"/> does anything at <paramref name="point"/>; the scene calls it only where it does.</summary>
    bool RunsAt(FramePoint point) => true;
}

/// <summary>A scene subsystem holding work for components, told when they leave (routines end with their owner).</summary>
public interface IOwnerWatcher
{
    /// <summary>The object was switched off or destroyed.</summary>
    void ObjectSwitchedOff(SceneObject obj);

    void ComponentDestroyed(Component component);
}
