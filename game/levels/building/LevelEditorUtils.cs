using Relay.Platform.Core;
using Relay.Platform.Rendering;

namespace LevelEditor;

/// <summary>Finds parts inside building blocks by name fragment (case-sensitive), switched-off parts included.</summary>
public static class LevelEditorUtils
{
    /// <summary>The first object, depth first from <paramref name="obj"/> itself, whose name contains <paramref name="name"/>; or null.</summary>
    public static SceneObject? Search(SceneObject obj, string name)
    {
        if (obj.Name.Contains(name, StringComparison.Ordinal))
        {
            return obj;
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = Search(t.GetChild(i).Object, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every object among <paramref name="obj"/> and its descendants whose name contains <paramref name="name"/>, depth first.</summary>
    public static SceneObject[] SearchAll(SceneObject obj, string name)
    {
        var found = new List<SceneObject>();
        Collect(obj, name, found);
        return found.ToArray();
    }

    /// <summary><see cref="SearchAll(SceneObject, string)"/> into <paramref name="found"/> (cleared first), for callers that build levels often.</summary>
    public static void SearchAll(SceneObject obj, string name, List<SceneObject> found)
    {
        found.Clear();
        Collect(obj, name, found);
    }

    /// <summary>How many objects <see cref="SearchAll(SceneObject, string)"/> would find.</summary>
    public static int CountAll(SceneObject obj, string name)
    {
        var count = obj.Name.Contains(name, StringComparison.Ordinal) ? 1 : 0;
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            count += CountAll(t.GetChild(i).Object, name);
        }

        return count;
    }

    private static void Collect(SceneObject obj, string name, List<SceneObject> found)
    {
        if (obj.Name.Contains(name, StringComparison.Ordinal))
        {
            found.Add(obj);
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i).Object, name, found);
        }
    }

    /// <summary>
    /// The first skinned mesh on <paramref name="root"/> or below it, looking only through switched-on
    /// objects (their own switches, so it also works on a block that is not yet live).
    /// </summary>
    public static SkinnedMeshRenderer? FirstSwitchedOnSkinnedMesh(SceneObject root)
    {
        if (!root.ActiveSelf)
        {
            return null;
        }

        var own = root.GetComponent<SkinnedMeshRenderer>();
        if (own != null)
        {
            return own;
        }

        var t = root.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FirstSwitchedOnSkinnedMesh(t.GetChild(i).Object);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}
