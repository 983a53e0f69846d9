namespace Relay.Platform.Core;

/// <summary>
/// A node of the scene: name, tag, layer, an own active flag, a transform with parent and children,
/// and a list of components. Created through <see cref="Scene.Create(string, Transform?, bool)"/>.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> ComponentList;
    private bool _activeSelf;

    /// <summary>A new object; a copy of a template gives the room its parts take, so their lists are made with it.</summary>
    internal SceneObject(Scene scene, string name, bool active, int components = 0, int children = 0)
    {
        Scene = scene;
        Name = name;
        _activeSelf = active;

        // The lists are made before the transform, so the object, its lists of components and children and
        // their arrays lie together ahead of the transform's matrices: walking a subtree (switching it on or
        // off) reads them for every object, and a long level's copies are far beyond the processor's cache.
        ComponentList = new List<Component>(Room(components));
        var childList = new ChildTransforms();
        childList.Reserve(Room(children));
        Transform = new Transform(this, childList);
    }

    // The room the lists would have grown to, adding one by one: whatever a copy gains later grows them as before.
    private static int Room(int count) => count <= 0 ? 0 : Math.Max(4, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)count));

    public Scene Scene { get; }

    public string Name { get; set; }

    /// <summary>Tag by which contacts and searches recognise the object ("Untagged" by default).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and camera layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The object's own switch.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Own switch on and every ancestor's on, inside a running part of the scene.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>True once the object's destruction has been carried out.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued;

    /// <summary>Objects under the scene's template holder are never created or updated.</summary>
    public bool IsTemplate => Scene.IsUnderTemplates(this);

    public int ComponentCount => ComponentList.Count;

    public Component GetComponentAt(int index) => ComponentList[index];

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Switches the object on or off; components are created, enabled and disabled accordingly.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        _activeSelf = value;
        RefreshActivation();
        if (!value)
        {
            SwitchWatcher?.SwitchedOff(this);
        }
    }

    /// <summary>Told whenever this object's own switch turns off (a pool keeps track of its free copies so).</summary>
    public ISwitchWatcher? SwitchWatcher { get; set; }

    /// <summary>Told the next time the object comes on (then dropped): see <see cref="ISwitchOnWatcher"/>.</summary>
    internal ISwitchOnWatcher? SwitchOnWatcher;

    internal void RefreshActivation() => Scene.RefreshActivation(this);

    /// <summary>Adds a component of type <typeparamref name="T"/>; on an active object it is created and enabled at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Adds a ready-made component instance (its fields already set).</summary>
    public T Attach<T>(T component) where T : Component
    {
        if (component.Host != null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} is already attached to '{component.Host.Name}'.");
        }

        component.Host = this;
        ComponentList.Add(component);
        Scene.ComponentAttached(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < ComponentList.Count; i++)
        {
            if (ComponentList[i] is T match && !ComponentList[i].Destroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < ComponentList.Count; i++)
        {
            if (ComponentList[i] is T match && !ComponentList[i].Destroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>First component of a type on this object or below it, depth first (active objects only unless asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].Object.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>All components of a type on this object and below it, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Object.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>First component of a type on this object or the nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.Object.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public override string ToString() => Name;
}
