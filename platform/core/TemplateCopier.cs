using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Relay.Platform.Core;

/// <summary>
/// Deep copies of object hierarchies. Each component's fields are copied; references to objects,
/// transforms and components inside the copied hierarchy point at their copies, other references
/// (meshes, materials, data assets) are shared. Arrays and lists are copied, and so are instances of
/// classes marked [Serializable] (plain data held by a component). Delegates and [NotCopied] fields
/// keep the value the new component's constructor gave them.
/// </summary>
internal static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, TypeCopier> Copiers = new();

    // Copies of one type made by reflection before its compiled copier is made: compiling costs far more
    // than a copy, and many types are copied only once (in the first level build). Reflection boxes values,
    // so a type copied again (a later build) gets its compiled copier then.
    private const int CompileAfter = 2;

    private static readonly ConcurrentDictionary<Type, FieldCopier[]> FieldCopiers = new();
    private static readonly ConcurrentDictionary<Type, ValuePlan> Plans = new();

    // Maps above this size are not kept: clearing one costs its whole capacity on every later copy.
    private const int KeptMapSize = 1024;

    [ThreadStatic]
    private static Scratch? _spare;

    /// <summary>How a value of one runtime type is copied, worked out once per type.</summary>
    internal enum ValueKind
    {
        /// <summary>Shared as it is.</summary>
        AsIs,

        /// <summary>An object, transform or component: its copy when it is inside the copied hierarchy.</summary>
        Mapped,

        /// <summary>An array whose elements are copied as they are: a shallow clone.</summary>
        FlatArray,
        Array,
        List,
        Serializable,
    }

    internal sealed class ValuePlan
    {
        public ValueKind Kind;
        public Type? Element;
        public Func<object>? New;

        /// <summary>A list whose elements are copied as they are: refills one list from another without boxing them.</summary>
        public Action<object, object>? RefillFlat;
    }

    /// <summary>
    /// Copies one field, for refilling a recycled copy field by field (<see cref="TemplateRecycler"/>). Fields whose
    /// declared type can never hold something to remap (value types, strings, sealed asset types) are copied by a
    /// compiled assignment, without boxing or reflection; the rest go through <see cref="Remap"/>.
    /// </summary>
    internal sealed class FieldCopier
    {
        public Action<object, object>? Direct;
        public Func<object, object?>? Get;
        public Action<object, object?>? Set;
    }

    /// <summary>How the fields of one type are copied: by reflection at first, by a compiled method once it is copied often.</summary>
    private sealed class TypeCopier
    {
        public TypeCopier(Type type)
        {
            Type = type;
            Fields = FieldsOf(type);
            Plain = Array.ConvertAll(Fields, f => NeverRemapped(f.FieldType));
        }

        public Type Type { get; }

        public FieldInfo[] Fields { get; }

        /// <summary>Per field: its value is copied as it is, never remapped.</summary>
        public bool[] Plain { get; }

        public Action<object, object, Dictionary<object, object>>? Compiled;

        public int Copies;

        /// <summary>Makes the compiled copier (none for a value type, which stays with reflection).</summary>
        public Action<object, object, Dictionary<object, object>>? Compile()
        {
            if (Compiled == null && !_tried)
            {
                _tried = true;
                Compiled = Build(Type, Fields);
            }

            return Compiled;
        }

        private bool _tried;
    }

    /// <summary>The copy's bookkeeping, reused from copy to copy on a thread.</summary>
    private sealed class Scratch
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component From, Component To)> Pairs = new();
    }

    public static SceneObject Copy(Scene scene, SceneObject template, Transform? parent)
    {
        var scratch = _spare ?? new Scratch();
        _spare = null;

        // The copy is built switched off and detached from life, then switched on at the end, so its
        // components are created with all their fields in place.
        var root = scene.Create(template.Name, parent, false, template.ComponentList.Count, template.Transform.ChildCount);
        try
        {
            CopyStructure(scene, template, root, scratch);
            var map = scratch.Map;
            foreach (var (from, to) in scratch.Pairs)
            {
                CopyFields(from, to, map);
                to.Copied();
            }
        }
        finally
        {
            // Given back before the copy comes to life: creation hooks may copy templates of their own.
            var kept = scratch.Map.Count <= KeptMapSize;
            scratch.Map.Clear();
            scratch.Pairs.Clear();
            if (kept)
            {
                _spare = scratch;
            }
        }

        root.SetActive(template.ActiveSelf);
        return root;
    }

    /// <summary>
    /// Works out how each component under <paramref name="root"/> is copied, so the first copy of each kind does
    /// not pay for it. Safe on any thread while nothing copies or changes that hierarchy.
    /// </summary>
    public static void Prepare(SceneObject root)
    {
        foreach (var c in root.ComponentList)
        {
            CopierOf(c.GetType()).Compile();
        }

        foreach (var child in root.Transform.ChildList)
        {
            Prepare(child.Object);
        }
    }

    private static void CopyStructure(Scene scene, SceneObject from, SceneObject to, Scratch scratch)
    {
        scratch.Map[from] = to;
        scratch.Map[from.Transform] = to.Transform;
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
            scratch.Map[c] = copy;
            scratch.Pairs.Add((c, copy));
        }

        foreach (var child in from.Transform.ChildList)
        {
            var childCopy = scene.Create(child.Object.Name, to.Transform, child.Object.ActiveSelf, child.Object.ComponentList.Count, child.ChildCount);
            CopyStructure(scene, child.Object, childCopy, scratch);
        }
    }

    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        var copier = CopierOf(from.GetType());
        var compiled = copier.Compiled;
        if (compiled == null && ++copier.Copies >= CompileAfter)
        {
            compiled = copier.Compile();
        }

        if (compiled != null)
        {
            compiled(from, to, map);
            return;
        }

        var fields = copier.Fields;
        for (var i = 0; i < fields.Length; i++)
        {
            var value = fields[i].GetValue(from);
            fields[i].SetValue(to, copier.Plain[i] ? value : Remap(value, map));
        }
    }

    internal static object? Remap(object? value, Dictionary<object, object> map)
    {
        if (value == null)
        {
            return null;
        }

        var plan = PlanOf(value.GetType());
        switch (plan.Kind)
        {
            case ValueKind.AsIs:
                return value;
            case ValueKind.Mapped:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
        }

        if (map.TryGetValue(value, out var already))
        {
            return already;
        }

        return plan.Kind switch
        {
            ValueKind.FlatArray => map[value] = ((Array)value).Clone(),
            ValueKind.Array => CopyArray((Array)value, plan.Element!, map),
            ValueKind.List => CopyList((IList)value, plan, map),
            _ => CopyData(value, plan, map),
        };
    }

    private static Array CopyArray(Array array, Type element, Dictionary<object, object> map)
    {
        var copy = Array.CreateInstance(element, array.Length);
        map[array] = copy;
        for (var i = 0; i < array.Length; i++)
        {
            copy.SetValue(Remap(array.GetValue(i), map), i);
        }

        return copy;
    }

    private static IList CopyList(IList list, ValuePlan plan, Dictionary<object, object> map)
    {
        var copy = (IList)plan.New!();
        map[list] = copy;
        foreach (var item in list)
        {
            copy.Add(Remap(item, map));
        }

        return copy;
    }

    private static void RefillFlatList<T>(object want, object have)
    {
        var into = (List<T>)have;
        into.Clear();
        into.AddRange((List<T>)want);
    }

    private static object CopyData(object value, ValuePlan plan, Dictionary<object, object> map)
    {
        var copy = plan.New!();
        map[value] = copy;
        CopyFields(value, copy, map);
        return copy;
    }

    internal static ValuePlan PlanOf(Type type) => Plans.GetOrAdd(type, static t =>
    {
        if (t.IsValueType || t == typeof(string))
        {
            return new ValuePlan { Kind = ValueKind.AsIs };
        }

        if (typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t))
        {
            return new ValuePlan { Kind = ValueKind.Mapped };
        }

        if (t.IsArray)
        {
            var element = t.GetElementType()!;
            return new ValuePlan { Kind = NeverRemapped(element) ? ValueKind.FlatArray : ValueKind.Array, Element = element };
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = t.GetGenericArguments()[0];
            var refill = NeverRemapped(element)
                ? typeof(TemplateCopier).GetMethod(nameof(RefillFlatList), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(element).CreateDelegate<Action<object, object>>()
                : null;
            return new ValuePlan { Kind = ValueKind.List, New = () => Activator.CreateInstance(t)!, RefillFlat = refill };
        }

        if (t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(t)
            && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null)
        {
            return new ValuePlan { Kind = ValueKind.Serializable, New = () => Activator.CreateInstance(t, nonPublic: true)! };
        }

        return new ValuePlan { Kind = ValueKind.AsIs };
    });

    /// <summary>
    /// A declared type whose values are always copied as they are (see <see cref="Remap"/>): for a
    /// sealed type the declared type is the runtime type, so its plan is known without the value.
    /// </summary>
    private static bool NeverRemapped(Type t)
    {
        if (t.IsValueType || t == typeof(string))
        {
            return true;
        }

        return t.IsSealed && PlanOf(t).Kind == ValueKind.AsIs;
    }

    private static TypeCopier CopierOf(Type type) => Copiers.GetOrAdd(type, static t => new TypeCopier(t));

    /// <summary>
    /// Copies every field of one type in a single method emitted for it: fields whose declared type can never
    /// hold something to remap (value types, strings, sealed asset types) by plain assignment, without boxing
    /// or reflection, the rest through <see cref="Remap"/>, read-only ones through reflection. The method is
    /// emitted straight as IL: building it through expression trees cost several times as much, and the first
    /// level build waits for it. Null for value types (copied by reflection).
    /// </summary>
    private static Action<object, object, Dictionary<object, object>>? Build(Type owner, FieldInfo[] fields)
    {
        if (owner.IsValueType)
        {
            return null;
        }

        var method = NewMethod("Copy" + owner.Name, null, typeof(FieldInfo[]), typeof(object), typeof(object), typeof(Dictionary<object, object>));
        var il = method.GetILGenerator();
        var from = il.DeclareLocal(owner);
        var to = il.DeclareLocal(owner);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, owner);
        il.Emit(OpCodes.Stloc, from);
        il.Emit(OpCodes.Ldarg_2);
        il.Emit(OpCodes.Castclass, owner);
        il.Emit(OpCodes.Stloc, to);
        var remap = typeof(TemplateCopier).GetMethod(nameof(Remap), BindingFlags.NonPublic | BindingFlags.Static)!;
        var readOnly = typeof(TemplateCopier).GetMethod(nameof(CopyReadOnly), BindingFlags.NonPublic | BindingFlags.Static)!;
        for (var i = 0; i < fields.Length; i++)
        {
            var field = fields[i];
            if (field.IsInitOnly)
            {
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Ldc_I4, i);
                il.Emit(OpCodes.Ldelem_Ref);
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Ldarg_3);
                il.Emit(OpCodes.Call, readOnly);
                continue;
            }

            il.Emit(OpCodes.Ldloc, to);
            il.Emit(OpCodes.Ldloc, from);
            il.Emit(OpCodes.Ldfld, field);
            if (!NeverRemapped(field.FieldType))
            {
                // Only reference types reach here: value types are never remapped.
                il.Emit(OpCodes.Ldarg_3);
                il.Emit(OpCodes.Call, remap);
                il.Emit(OpCodes.Castclass, field.FieldType);
            }

            il.Emit(OpCodes.Stfld, field);
        }

        il.Emit(OpCodes.Ret);
        return (Action<object, object, Dictionary<object, object>>)method.CreateDelegate(typeof(Action<object, object, Dictionary<object, object>>), fields);
    }

    private static void CopyReadOnly(FieldInfo field, object from, object to, Dictionary<object, object> map) =>
        field.SetValue(to, Remap(field.GetValue(from), map));

    internal static FieldCopier[] CopiersOf(Type type) => FieldCopiers.GetOrAdd(type, static t =>
    {
        var fields = FieldsOf(t);
        var result = new FieldCopier[fields.Length];
        for (var i = 0; i < fields.Length; i++)
        {
            result[i] = BuildField(t, fields[i]);
        }

        return result;
    });

    private static FieldCopier BuildField(Type owner, FieldInfo field)
    {
        var copier = new FieldCopier();
        if (field.IsInitOnly || owner.IsValueType)
        {
            // Emitted code does not assign read-only fields (or fields of a boxed value); reflection does.
            copier.Get = field.GetValue;
            copier.Set = field.SetValue;
            return copier;
        }

        // Emitted as IL, like the per-type copier: expression trees cost several times as much to compile.
        if (NeverRemapped(field.FieldType))
        {
            var direct = NewMethod("Copy" + field.Name, null, typeof(object), typeof(object));
            var il = direct.GetILGenerator();
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, owner);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, owner);
            il.Emit(OpCodes.Ldfld, field);
            il.Emit(OpCodes.Stfld, field);
            il.Emit(OpCodes.Ret);
            copier.Direct = (Action<object, object>)direct.CreateDelegate(typeof(Action<object, object>));
            return copier;
        }

        var get = NewMethod("Get" + field.Name, typeof(object), typeof(object));
        var g = get.GetILGenerator();
        g.Emit(OpCodes.Ldarg_0);
        g.Emit(OpCodes.Castclass, owner);
        g.Emit(OpCodes.Ldfld, field);
        g.Emit(OpCodes.Ret);
        copier.Get = (Func<object, object?>)get.CreateDelegate(typeof(Func<object, object?>));

        var set = NewMethod("Set" + field.Name, null, typeof(object), typeof(object));
        var st = set.GetILGenerator();
        st.Emit(OpCodes.Ldarg_0);
        st.Emit(OpCodes.Castclass, owner);
        st.Emit(OpCodes.Ldarg_1);
        st.Emit(OpCodes.Castclass, field.FieldType);
        st.Emit(OpCodes.Stfld, field);
        st.Emit(OpCodes.Ret);
        copier.Set = (Action<object, object?>)set.CreateDelegate(typeof(Action<object, object?>));
        return copier;
    }

    private static DynamicMethod NewMethod(string name, Type? returns, params Type[] parameters) =>
        new(name, returns, parameters, typeof(TemplateCopier).Module, skipVisibility: true);

    private static FieldInfo[] FieldsOf(Type type)
    {
        var list = new List<FieldInfo>();
        for (var current = type; current != null && current != typeof(Component) && current != typeof(object); current = current.BaseType)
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
    }
}
