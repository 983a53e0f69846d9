using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Relay.Platform;

/// <summary>
/// Deep copies of object hierarchies. Each component's fields are copied; references to objects,
/// transforms and components inside the copied hierarchy point at their copies, other references
/// (meshes, materials, data assets) are shared. Arrays and lists are copied, and so are instances of
/// classes marked [Serializable] (plain data held by a component). Delegates and [NotCopied] fields
/// keep the value the new component's constructor gave them.
/// </summary>
internal static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();
    private static readonly ConcurrentDictionary<Type, FieldCopier[]> Copiers = new();

    /// <summary>
    /// Copies one field. Fields whose declared type can never hold something to remap (value types,
    /// strings, sealed asset types) are copied by a compiled assignment, without boxing or reflection;
    /// the rest go through <see cref="Remap"/>.
    /// </summary>
    private sealed class FieldCopier
    {
        public FieldInfo Field = null!;
        public Action<object, object>? Direct;
        public Func<object, object?>? Get;
        public Action<object, object?>? Set;
    }

    public static SceneObject Copy(Scene scene, SceneObject template, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();

        // The copy is built switched off and detached from life, then switched on at the end, so its
        // components are created with all their fields in place.
        var root = scene.Create(template.Name, parent, active: false);
        CopyStructure(scene, template, root, map, pairs);

        foreach (var (from, to) in pairs)
        {
            CopyFields(from, to, map);
        }

        root.SetActive(template.ActiveSelf);
        return root;
    }

    private static void CopyStructure(Scene scene, SceneObject from, SceneObject to, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        map[from] = to;
        map[from.Transform] = to.Transform;
        to.Tag = from.Tag;
        to.Layer = from.Layer;
        to.Transform.CopyLocalFrom(from.Transform);

        foreach (var c in from.ComponentList)
        {
            if (c.Destroyed)
            {
                continue;
            }

            var copy = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"{c.GetType().Name} cannot be copied: no parameterless constructor."));
            copy.Host = to;
            copy.Enabled = c.Enabled;
            to.ComponentList.Add(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }

        foreach (var child in from.Transform.ChildList)
        {
            var childCopy = scene.Create(child.Object.Name, to.Transform, child.Object.ActiveSelf);
            CopyStructure(scene, child.Object, childCopy, map, pairs);
        }
    }

    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (var c in CopiersOf(from.GetType()))
        {
            if (c.Direct != null)
            {
                c.Direct(from, to);
            }
            else
            {
                c.Set!(to, Remap(c.Get!(from), c.Field.FieldType, map));
            }
        }
    }

    private static FieldCopier[] CopiersOf(Type type) => Copiers.GetOrAdd(type, static t =>
    {
        var fields = FieldsOf(t);
        var result = new FieldCopier[fields.Length];
        for (var i = 0; i < fields.Length; i++)
        {
            result[i] = Build(t, fields[i]);
        }

        return result;
    });

    private static FieldCopier Build(Type owner, FieldInfo field)
    {
        var copier = new FieldCopier { Field = field };
        var src = System.Linq.Expressions.Expression.Parameter(typeof(object), "src");
        var dst = System.Linq.Expressions.Expression.Parameter(typeof(object), "dst");
        var srcField = System.Linq.Expressions.Expression.Field(System.Linq.Expressions.Expression.Convert(src, owner), field);
        var dstField = System.Linq.Expressions.Expression.Field(System.Linq.Expressions.Expression.Convert(dst, owner), field);
        if (field.IsInitOnly)
        {
            // Expressions cannot assign read-only fields; reflection can.
            copier.Get = field.GetValue;
            copier.Set = field.SetValue;
            return copier;
        }

        if (NeverRemapped(field.FieldType))
        {
            copier.Direct = System.Linq.Expressions.Expression.Lambda<Action<object, object>>(
                System.Linq.Expressions.Expression.Assign(dstField, srcField), src, dst).Compile();
            return copier;
        }

        copier.Get = System.Linq.Expressions.Expression.Lambda<Func<object, object?>>(
            System.Linq.Expressions.Expression.Convert(srcField, typeof(object)), src).Compile();
        var value = System.Linq.Expressions.Expression.Parameter(typeof(object), "value");
        copier.Set = System.Linq.Expressions.Expression.Lambda<Action<object, object?>>(
            System.Linq.Expressions.Expression.Assign(dstField, System.Linq.Expressions.Expression.Convert(value, field.FieldType)), dst, value).Compile();
        return copier;
    }

    /// <summary>A declared type whose values are always copied as they are (see <see cref="Remap"/>).</summary>
    private static bool NeverRemapped(Type t)
    {
        if (t.IsValueType || t == typeof(string))
        {
            return true;
        }

        return t.IsSealed
            && !t.IsArray
            && !typeof(SceneObject).IsAssignableFrom(t)
            && !typeof(Transform).IsAssignableFrom(t)
            && !typeof(Component).IsAssignableFrom(t)
            && !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            && !t.IsDefined(typeof(SerializableAttribute), false);
    }

    private static object? Remap(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
        }

        var type = value.GetType();
        if (type.IsValueType)
        {
            return value;
        }

        if (map.TryGetValue(value, out var already))
        {
            return already;
        }

        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            map[value] = copy;
            for (var i = 0; i < array.Length; i++)
            {
                copy.SetValue(Remap(array.GetValue(i), type.GetElementType()!, map), i);
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            map[value] = list;
            var element = type.GetGenericArguments()[0];
            foreach (var item in (IList)value)
            {
                list.Add(Remap(item, element, map));
            }

            return list;
        }

        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type) && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null)
        {
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            map[value] = copy;
            CopyFields(value, copy, map);
            return copy;
        }

        _ = declared;
        return value;
    }

    private static FieldInfo[] FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var current = t; current != null && current != typeof(Component) && current != typeof(object); current = current.BaseType)
        {
            foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (typeof(Delegate).IsAssignableFrom(f.FieldType) || f.IsDefined(typeof(NotCopiedAttribute), false))
                {
                    continue;
                }

                list.Add(f);
            }
        }

        return list.ToArray();
    });
}
