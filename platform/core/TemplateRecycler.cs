using System.Collections;

namespace Relay.Platform.Core;

/// <summary>
/// Makes a used copy of a template new again in place, so a pool can hand it out instead of copying
/// the template once more. Every part the template has is put back as a copy would have it: switches,
/// tags, layers, placements and the copied fields of every component (values, and references into the
/// hierarchy pointing at the copy's own parts). Arrays and lists the copy holds are its own (a copy
/// clones them) and are refilled in place, so nothing is allocated unless one changed length. The
/// components are then treated as never created: switched on again, they are created, enabled and
/// started as a new copy's would be, and each forgets what it was doing (<see cref="Component.ForgetRunState"/>).
/// Parts the copy gained beyond the template's (children its components made) are left to their makers.
/// </summary>
internal static class TemplateRecycler
{
    [ThreadStatic]
    private static Dictionary<object, object>? _map;

    public static bool Recycle(SceneObject copy, SceneObject template)
    {
        if (copy.ActiveInHierarchy || copy.IsDestroyed || !Matches(copy, template))
        {
            return false;
        }

        var map = _map ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        _map = null;
        try
        {
            Pair(template, copy, map);
            Apply(template, copy, map, isRoot: true);
        }
        finally
        {
            map.Clear();
            _map = map;
        }

        return true;
    }

    private static bool Matches(SceneObject copy, SceneObject template)
    {
        var ct = copy.Transform;
        var tt = template.Transform;
        if (copy.Name != template.Name || ct.ChildCount < tt.ChildCount || copy.ComponentList.Count != template.ComponentList.Count)
        {
            return false;
        }

        for (var i = 0; i < copy.ComponentList.Count; i++)
        {
            var c = copy.ComponentList[i];
            if (c.Destroyed || c.GetType() != template.ComponentList[i].GetType())
            {
                return false;
            }
        }

        for (var i = 0; i < tt.ChildCount; i++)
        {
            if (!Matches(ct.GetChild(i).Object, tt.GetChild(i).Object))
            {
                return false;
            }
        }

        return true;
    }

    private static void Pair(SceneObject from, SceneObject to, Dictionary<object, object> map)
    {
        map[from] = to;
        map[from.Transform] = to.Transform;
        for (var i = 0; i < from.ComponentList.Count; i++)
        {
            map[from.ComponentList[i]] = to.ComponentList[i];
        }

        var ft = from.Transform;
        for (var i = 0; i < ft.ChildCount; i++)
        {
            Pair(ft.GetChild(i).Object, to.Transform.GetChild(i).Object, map);
        }
    }

    private static void Apply(SceneObject from, SceneObject to, Dictionary<object, object> map, bool isRoot)
    {
        // The root's own switch is the caller's: switching it on is what brings the copy to life.
        if (!isRoot)
        {
            to.SetActive(from.ActiveSelf);
        }

        to.Tag = from.Tag;
        to.Layer = from.Layer;
        to.Transform.CopyLocalFrom(from.Transform);
        for (var i = 0; i < from.ComponentList.Count; i++)
        {
            var f = from.ComponentList[i];
            var c = to.ComponentList[i];
            c.Created = false;
            c.Started = false;
            c.FrameIdle = false;
            c.StepIdle = false;
            c.ForgetRunState();
            c.Enabled = f.Enabled;
            CopyFieldsInto(f, c, map);
        }

        var ft = from.Transform;
        for (var i = 0; i < ft.ChildCount; i++)
        {
            Apply(ft.GetChild(i).Object, to.Transform.GetChild(i).Object, map, isRoot: false);
        }
    }

    private static void CopyFieldsInto(object from, object to, Dictionary<object, object> map)
    {
        foreach (var copier in TemplateCopier.CopiersOf(from.GetType()))
        {
            if (copier.Direct != null)
            {
                copier.Direct(from, to);
                continue;
            }

            var have = copier.Get!(to);
            var want = Restored(copier.Get!(from), have, map);
            if (!ReferenceEquals(want, have))
            {
                copier.Set!(to, want);
            }
        }
    }

    /// <summary>The value a new copy would hold, in <paramref name="have"/> itself where it can be refilled.</summary>
    private static object? Restored(object? want, object? have, Dictionary<object, object> map)
    {
        if (want == null)
        {
            return null;
        }

        var plan = TemplateCopier.PlanOf(want.GetType());
        switch (plan.Kind)
        {
            case TemplateCopier.ValueKind.AsIs:
                return want;
            case TemplateCopier.ValueKind.Mapped:
                return map.TryGetValue(want, out var mapped) ? mapped : want;
        }

        // Shared with the template (a read-only field copied as it is): nothing to put back. An empty
        // array cannot change, so sharing the template's is as good as a copy of it.
        if (ReferenceEquals(want, have) || want is Array { Length: 0 })
        {
            return want;
        }

        if (have != null && have.GetType() == want.GetType())
        {
            switch (plan.Kind)
            {
                case TemplateCopier.ValueKind.FlatArray when ((Array)have).Length == ((Array)want).Length:
                    Array.Copy((Array)want, (Array)have, ((Array)want).Length);
                    return have;
                case TemplateCopier.ValueKind.Array when ((Array)have).Length == ((Array)want).Length:
                    RefillArray((Array)want, (Array)have, map);
                    return have;
                case TemplateCopier.ValueKind.List when plan.RefillFlat != null:
                    // Structs and the like, refilled without boxing each one (a recycled copy allocates nothing).
                    plan.RefillFlat(want, have);
                    return have;
                case TemplateCopier.ValueKind.List:
                    RefillList((IList)want, (IList)have, map);
                    return have;
                case TemplateCopier.ValueKind.Serializable:
                    CopyFieldsInto(want, have, map);
                    return have;
            }
        }

        return TemplateCopier.Remap(want, map);
    }

    private static void RefillArray(Array want, Array have, Dictionary<object, object> map)
    {
        for (var i = 0; i < want.Length; i++)
        {
            var value = Restored(want.GetValue(i), have.GetValue(i), map);
            if (!ReferenceEquals(value, have.GetValue(i)))
            {
                have.SetValue(value, i);
            }
        }
    }

    private static void RefillList(IList want, IList have, Dictionary<object, object> map)
    {
        if (have.Count != want.Count)
        {
            have.Clear();
            for (var i = 0; i < want.Count; i++)
            {
                have.Add(Restored(want[i], null, map));
            }

            return;
        }

        for (var i = 0; i < want.Count; i++)
        {
            var value = Restored(want[i], have[i], map);
            if (!Equals(value, have[i]))
            {
                have[i] = value;
            }
        }
    }
}
