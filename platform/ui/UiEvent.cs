using Relay.Platform.Core;

namespace Relay.Platform.Ui;

/// <summary>
/// Listeners of a widget event (a click, a new value). A listener that throws is logged with the
/// widget's object and the others still run. Widgets mark these fields [NotCopied]: a copy of a
/// template starts with no listeners, as screens wire their buttons in code when they are created.
/// </summary>
public sealed class UiEvent
{
    private readonly Component _owner;
    private readonly List<Action> _listeners = new();

    internal UiEvent(Component owner) => _owner = owner;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener in the order they were added.</summary>
    public void Invoke()
    {
        for (var i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i]();
            }
            catch (Exception e) when (_owner.Host != null)
            {
                _owner.Scene.Fault(_owner, "event listener", e);
            }
        }
    }
}

/// <summary>Listeners of a widget event that carries a value; see <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private readonly Component _owner;
    private readonly List<Action<T>> _listeners = new();

    internal UiEvent(Component owner) => _owner = owner;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        for (var i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i](value);
            }
            catch (Exception e) when (_owner.Host != null)
            {
                _owner.Scene.Fault(_owner, "event listener", e);
            }
        }
    }
}
