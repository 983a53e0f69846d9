namespace Relay.Platform.Core;

/// <summary>
/// The subsystems living in a scene (its render world, its tweens, ...), one of each type. Each subsystem's
/// own namespace makes it the first time the scene is asked for it, so the core knows none of them. A
/// subsystem that must run at a point of the frame also implements <see cref="IFrameSystem"/>.
/// </summary>
public sealed class SceneSystems
{
    private const int MaxTypes = 16;
    private static int s_nextSlot;

    private readonly Scene _scene;
    private readonly object?[] _slots = new object?[MaxTypes];
    private readonly List<IFrameSystem> _afterRoutines = new();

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

    internal void RunAfterRoutines()
    {
        for (var i = 0; i < _afterRoutines.Count; i++)
        {
            _afterRoutines[i].RunFrame();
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

        if (made is IFrameSystem frame)
        {
            lock (_afterRoutines)
            {
                _afterRoutines.Add(frame);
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

/// <summary>A scene subsystem the frame runs after its routines, in the order the systems were made (tweens).</summary>
public interface IFrameSystem
{
    void RunFrame();
}
