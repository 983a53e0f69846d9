using Relay.Platform.Core;

namespace QuorvelGames;

/// <summary>
/// A pool of copies of a scene object. A copy is in use exactly while its own active flag is on;
/// the pool never destroys a copy and grows by ten when it runs dry.
/// </summary>
public sealed class BasicPool
{
    private const int Growth = 10;
    private readonly List<SceneObject> _objects = new();
    private readonly FreeCopies _free;

    public BasicPool(SceneObject template, Transform parent, int capacity)
    {
        Template = template;
        Parent = parent;
        _free = new FreeCopies(_objects);
        AddCapacity(capacity);
    }

    public SceneObject Template { get; }

    /// <summary>Every copy ever made, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    public Transform Parent;

    public void AddCapacity(int capacity)
    {
        for (var i = 0; i < capacity; i++)
        {
            var copy = Parent.Object.Scene.Instantiate(Template, Parent);
            copy.GetComponent<PooledColliders>()?.Gather();
            _objects.Add(copy);
            _free.Added(copy);
            copy.SetActive(false);
        }
    }

    /// <summary>A free copy, switched on; grows the pool (and logs it) when none is free.</summary>
    public SceneObject? GetInstance()
    {
        var free = FirstFree();
        if (free != null)
        {
            return free;
        }

        Parent.Object.Scene.Log.Error("There is none object left in the pool " + Template.Name + " |  Increasing PoolSize From :" + _objects.Count + " to :" + (_objects.Count + Growth));
        AddCapacity(Growth);
        return FirstFree();
    }

    public void BackToPool(SceneObject sceneObject) => sceneObject.SetActive(false);

    private SceneObject? FirstFree()
    {
        var i = _free.First();
        if (i < 0)
        {
            return null;
        }

        var o = _objects[i];
        o.SetActive(true);
        return o;
    }
}

/// <summary>A fixed-size pool of copies of a component's object; it does not grow.</summary>
public sealed class BasicPool<T> where T : Component
{
    private readonly List<T> _objects = new();
    private readonly List<SceneObject> _copies = new();
    private readonly FreeCopies _free;

    public BasicPool(T template, Transform parent, int capacity)
    {
        Template = template;
        Parent = parent;
        _free = new FreeCopies(_copies);
        AddCapacity(capacity);
    }

    public T Template { get; }

    public IReadOnlyList<T> Objects => _objects;

    public Transform Parent;

    public void AddCapacity(int capacity)
    {
        for (var i = 0; i < capacity; i++)
        {
            var copy = Parent.Object.Scene.Instantiate(Template.Object, Parent);
            _objects.Add(copy.GetComponent<T>()!);
            _copies.Add(copy);
            _free.Added(copy);
            copy.SetActive(false);
        }
    }

    /// <summary>A free copy with its object switched on, or null (and an error line) when all are in use.</summary>
    public T? GetInstance()
    {
        var i = _free.First();
        if (i >= 0)
        {
            var c = _objects[i];
            c.Object.SetActive(true);
            return c;
        }

        Parent.Object.Scene.Log.Error("There is none object left in the pool " + Template.Object.Name);
        return null;
    }

    public void BackToPool(SceneObject sceneObject) => sceneObject.SetActive(false);
}
