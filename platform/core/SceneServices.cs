namespace Relay.Platform.Core;

/// <summary>Services a host hands to the scene's components (stored settings, options), one per type.</summary>
public sealed class SceneServices
{
    private readonly Dictionary<Type, object> _byType = new();

    public void Set<T>(T service) where T : class => _byType[typeof(T)] = service;

    public T? Get<T>() where T : class => _byType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The scene's one <typeparamref name="T"/>, made on first asking.</summary>
    public T GetOrAdd<T>() where T : class, new()
    {
        if (Get<T>() is { } found)
        {
            return found;
        }

        var made = new T();
        Set(made);
        return made;
    }

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"The scene has no {typeof(T).Name}; the host must provide one.");
}
