using System.Collections;
using System.Reflection;
using Relay.Platform.Core;

namespace Relay.Tests.Levels;

/// <summary>
/// Differences between a copy of a block and its template, in everything a copy takes from its template:
/// switches, placements, and every copied field of every component (references into the block compared
/// by their place in it, shared assets by identity, copied data field by field).
/// </summary>
internal static class BlockState
{
    public static List<string> Differences(SceneObject copy, SceneObject template)
    {
        var found = new List<string>();
        Compare(copy, template, copy, template, template.Name, found);
        return found;
    }

    private static void Compare(SceneObject copy, SceneObject template, SceneObject copyRoot, SceneObject templateRoot, string path, List<string> found)
    {
        var c = copy.Transform;
        var t = template.Transform;
        Check(copy.Name == template.Name && c.ChildCount == t.ChildCount && copy.ComponentCount == template.ComponentCount, path, "parts", found);
        Check(copy.ActiveSelf == template.ActiveSelf, path, "switch", found);
        Check(copy.Layer == template.Layer && copy.Tag == template.Tag, path, "layer or tag", found);
        Check(c.LocalPosition == t.LocalPosition && c.LocalRotation == t.LocalRotation && c.LocalScale == t.LocalScale, path, "placement", found);
        for (var i = 0; i < Math.Min(copy.ComponentCount, template.ComponentCount); i++)
        {
            var to = copy.GetComponentAt(i);
            var from = template.GetComponentAt(i);
            var where = path + ":" + from.GetType().Name;
            Check(to.GetType() == from.GetType() && to.Enabled == from.Enabled, where, "component switch", found);
            foreach (var field in CopiedFields(from.GetType()))
            {
                if (!Same(field.GetValue(to), field.GetValue(from), copyRoot, templateRoot, 0))
                {
                    found.Add($"{where}.{field.Name}");
                }
            }
        }

        for (var i = 0; i < Math.Min(c.ChildCount, t.ChildCount); i++)
        {
            Compare(c.GetChild(i).Object, t.GetChild(i).Object, copyRoot, templateRoot, path + "/" + t.GetChild(i).Object.Name, found);
        }
    }

    private static void Check(bool same, string path, string what, List<string> found)
    {
        if (!same)
        {
            found.Add($"{path}: {what}");
        }
    }

    // Fields a borrowed block may carry that every build sets before anything reads them: the change
    // counter of a deformable mesh (it only tells the drawer to look again) and the palette a colourable
    // took last (every build colours all the blocks it borrows).
    private static readonly string[] Overwritten = { "<DeformVersion>k__BackingField", "myPalette" };

    // What the copier copies: fields below Component, except delegates and [NotCopied] ones.
    internal static IEnumerable<FieldInfo> CopiedFields(Type type)
    {
        for (var current = type; current != null && current != typeof(Component) && current != typeof(object); current = current.BaseType)
        {
            foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!typeof(Delegate).IsAssignableFrom(f.FieldType) && !f.IsDefined(typeof(NotCopiedAttribute), false) && !Overwritten.Contains(f.Name))
                {
                    yield return f;
                }
            }
        }
    }

    private static bool Same(object? a, object? b, SceneObject copyRoot, SceneObject templateRoot, int depth)
    {
        if (a == null || b == null)
        {
            return a == null && b == null;
        }

        switch (b)
        {
            case SceneObject or Transform or Component:
                var inside = PathIn(b, templateRoot);
                return inside == null ? ReferenceEquals(a, b) : inside == PathIn(a, copyRoot);
            case string or ValueType:
                return a.Equals(b);
            case IList list when a is IList other:
                if (list.Count != other.Count)
                {
                    return false;
                }

                for (var i = 0; i < list.Count; i++)
                {
                    if (!Same(other[i], list[i], copyRoot, templateRoot, depth + 1))
                    {
                        return false;
                    }
                }

                return true;
        }

        var type = b.GetType();
        if (!type.IsDefined(typeof(SerializableAttribute), false) || depth > 8)
        {
            return ReferenceEquals(a, b);
        }

        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!Same(f.GetValue(a), f.GetValue(b), copyRoot, templateRoot, depth + 1))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Where an object, transform or component sits under <paramref name="root"/>; null when outside it.</summary>
    private static string? PathIn(object value, SceneObject root)
    {
        var (obj, suffix) = value switch
        {
            SceneObject o => (o, ""),
            Transform t => (t.Object, "#transform"),
            Component c => (c.Object, "#" + IndexOf(c)),
            _ => (null, ""),
        };
        var path = suffix;
        for (var t = obj?.Transform; t != null; t = t.Parent)
        {
            if (t.Object == root)
            {
                return path;
            }

            path = "/" + t.SiblingIndex + path;
        }

        return null;
    }

    private static int IndexOf(Component c)
    {
        for (var i = 0; i < c.Object.ComponentCount; i++)
        {
            if (ReferenceEquals(c.Object.GetComponentAt(i), c))
            {
                return i;
            }
        }

        return -1;
    }
}
