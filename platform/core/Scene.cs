using System.Numerics;
using Relay.Platform.Logging;
using Relay.Platform.Random;
using Relay.Platform.Time;

namespace Relay.Platform.Core;

/// <summary>
/// A running scene: its objects, the component rosters, time, input, randomness, log, routines, tweens,
/// physics and what is drawn. One frame (<see cref="RunFrame"/>) runs in this order:
/// <list type="number">
/// <item>the systems' frame-start point (input sampled);</item>
/// <item>pending starts;</item>
/// <item>physics steps, each: physics-step hooks, then the systems' step point (the physics world's step and its contact reports, routines waiting for the step);</item>
/// <item>pending starts again (components enabled during physics);</item>
/// <item>frame hooks;</item>
/// <item>the systems' frame point (<see cref="IFrameSystem"/>: routines, then tweens);</item>
/// <item>late hooks;</item>
/// <item>drawing (by the host, through the frame's <see cref="IFrameDrawer"/>), after the before-draw hooks;</item>
/// <item>end-of-frame hooks, then the systems' end-of-frame point (routines waiting for the end of the frame);</item>
/// <item>deferred destruction.</item>
/// </list>
/// Objects are created in the order they are added; <see cref="Begin"/> brings the whole built scene
/// to life in hierarchy order (depth first), which fixes the creation order of a scene.
/// </summary>
public sealed class Scene
{
    [ThreadStatic]
    private static Scene? _current;

    private readonly List<SceneObject> _roots = new();
    private readonly Roster[] _rosters = { new(Hook.PhysicsStep), new(Hook.Frame), new(Hook.LateFrame), new(Hook.EndOfFrame), new(Hook.BeforeDraw) };
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    // Room for what a frame usually destroys (a cleared level's root, a few parts), so the first such frame grows nothing.
    private readonly List<SceneObject> _destroyObjects = new(16);
    private readonly List<Component> _destroyComponents = new();
    private readonly List<SceneObject> _destroyingObjects = new(16);
    private readonly List<Component> _destroyingComponents = new();
    private readonly SceneObject _templates;

    public Scene(ulong seed = 1, Log? log = null)
    {
        Log = log ?? new Log();
        Random = new RandomSource(seed);
        Systems = new SceneSystems(this);
        _templates = new SceneObject(this, "[templates]", false);
    }

    /// <summary>The scene whose frame or set-up is running on this thread (for static helpers).</summary>
    public static Scene? Current => _current;

    public Clock Clock { get; } = new();

    public RandomSource Random { get; }

    public Log Log { get; }

    /// <summary>Blends the drawing of step-moved objects between physics steps.</summary>
    public StepInterpolation Interpolation { get; } = new();

    /// <summary>The subsystems made for this scene as it is first asked for them (input, physics, render world, routines, tweens).</summary>
    public SceneSystems Systems { get; }

    /// <summary>Where the last frame's time went, while <see cref="MeasuresTimings"/> is on.</summary>
    public FrameTimings Timings { get; } = new();

    /// <summary>
    /// Times the parts of each frame into <see cref="Timings"/> and the physics steps (for benchmarks). Off by
    /// default: reading the clock a dozen times a frame is a noticeable share of a headless frame.
    /// </summary>
    public bool MeasuresTimings { get; set; }

    /// <summary>The player's stored settings (progress, counters, switches); in memory unless the host gives a file.</summary>
    public Storage.ISettingsStore Settings { get; set; } = new Storage.MemorySettingsStore();

    /// <summary>Shared services the host puts in (data folder, options).</summary>
    public SceneServices Services { get; } = new();

    /// <summary>
    /// Set by a host that never draws this scene (a headless run): looks that only drawing reads, such as
    /// particles and posed bones, are then not worked out. Nothing the game reads may depend on them.
    /// </summary>
    public bool DrawsNothing { get; set; }

    /// <summary>True after <see cref="Begin"/>: from then on objects come to life as they are switched on.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Number of hook calls that threw since the scene was made.</summary>
    public int FaultCount { get; private set; }

    public int RootCount => _roots.Count;

    public SceneObject GetRoot(int index) => _roots[index];

    /// <summary>Where templates live: switched off, so nothing under it is ever created or updated.</summary>
    public Transform TemplateHolder => _templates.Transform;

    /// <summary>Makes this the thread's current scene (set-up code and static helpers read it).</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Creates an object under <paramref name="parent"/> (null: a root), switched on unless asked.</summary>
    public SceneObject Create(string name, Transform? parent = null, bool active = true) => Create(name, parent, active, 0, 0);

    /// <summary>The same, with room made ahead for <paramref name="components"/> components and <paramref name="children"/> children (a template's copy).</summary>
    internal SceneObject Create(string name, Transform? parent, bool active, int components, int children)
    {
        var obj = new SceneObject(this, name, active, components, children);
        if (parent == null)
        {
            _roots.Add(obj);
        }
        else
        {
            if (parent.Object.Scene != this)
            {
                throw new InvalidOperationException("A parent must belong to the same scene.");
            }

            obj.Transform.InitParent(parent);
        }

        RefreshActivation(obj);
        return obj;
    }

    /// <summary>Creates a template: an object under the template holder, copied with <see cref="Instantiate"/>.</summary>
    /// <summary>A new switched-on object under <paramref name="parent"/> at a local position; returns its transform.</summary>
    public Transform CreateAt(string name, Transform parent, Vector3 localPosition)
    {
        var t = Create(name, parent).Transform;
        t.LocalPosition = localPosition;
        return t;
    }

    public SceneObject CreateTemplate(string name) => Create(name, _templates.Transform);

    /// <summary>
    /// Works out ahead how the templates' components are copied (which the first copies would otherwise do, a
    /// frame's worth of work), e.g. on another thread while the window opens. The scene must not run meanwhile.
    /// </summary>
    public void PrepareTemplateCopies() => TemplateCopier.Prepare(_templates);

    /// <summary>
    /// Deep copy of <paramref name="template"/>'s hierarchy under <paramref name="parent"/>, with the
    /// template's own active flag. References into the copied hierarchy point at the copies.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null, bool keepWorld = false)
    {
        var copy = TemplateCopier.Copy(this, template, parent);
        if (keepWorld && parent != null)
        {
            copy.Transform.Position = template.Transform.Position;
            copy.Transform.Rotation = template.Transform.Rotation;
        }

        return copy;
    }

    /// <summary>
    /// Makes a switched-off copy of <paramref name="template"/> new again in place, so a pool can hand it out
    /// as if it were a fresh copy: switched on, its components are created, enabled and started again. Its own
    /// switch is left off. False when the copy is live, destroyed, or its parts no longer match the template's.
    /// </summary>
    public bool Recycle(SceneObject copy, SceneObject template) => TemplateRecycler.Recycle(copy, template);

    /// <summary>Brings the built scene to life: creates and enables every active object, depth first.</summary>
    public void Begin()
    {
        if (IsRunning)
        {
            return;
        }

        var previous = _current;
        _current = this;
        try
        {
            IsRunning = true;
            for (var i = 0; i < _roots.Count; i++)
            {
                RefreshActivation(_roots[i]);
            }
        }
        finally
        {
            _current = previous ?? this;
        }
    }

    /// <summary>Destroys an object and everything under it at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyQueued)
        {
            return;
        }

        obj.DestroyQueued = true;
        _destroyObjects.Add(obj);
    }

    /// <summary>
    /// Takes back the destruction of <paramref name="obj"/> asked for this frame and not carried out yet (a pool
    /// keeping what it would lose); false when none was pending. Children given their own destruction keep it.
    /// </summary>
    public bool CancelDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.DestroyQueued || !_destroyObjects.Remove(obj))
        {
            return false;
        }

        obj.DestroyQueued = false;
        return true;
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (component.Destroyed || _destroyComponents.Contains(component))
        {
            return;
        }

        _destroyComponents.Add(component);
    }

    /// <summary>Runs one frame of <paramref name="frameTime"/> seconds of real time.</summary>
    public void RunFrame(float frameTime, IFrameDrawer? drawer = null)
    {
        var previous = _current;
        _current = this;
        try
        {
            if (!IsRunning)
            {
                Begin();
            }

            Clock.BeginFrame(frameTime);
            Systems.Run(FramePoint.FrameStart);

            var timed = MeasuresTimings;
            var t0 = timed ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            RunStarts();
            var t1 = timed ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            var steps = Clock.TakePhysicsSteps();
            for (var i = 0; i < steps; i++)
            {
                Clock.EnterPhysicsStep();
                try
                {
                    // The blend between steps is only ever drawn: a scene that draws nothing skips it.
                    var blend = !DrawsNothing;
                    if (blend)
                    {
                        Interpolation.BeforeStep();
                    }

                    _rosters[(int)Hook.PhysicsStep].Run(this, Hook.PhysicsStep);
                    Systems.Run(FramePoint.PhysicsStep);
                    if (blend)
                    {
                        Interpolation.AfterStep();
                    }
                    else
                    {
                        Interpolation.MissStep();
                    }
                }
                finally
                {
                    Clock.LeavePhysicsStep();
                }
            }

            var t2 = timed ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            RunStarts();
            _rosters[(int)Hook.Frame].Run(this, Hook.Frame);
            Systems.Run(FramePoint.Frame);
            _rosters[(int)Hook.LateFrame].Run(this, Hook.LateFrame);

            var t3 = timed ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            if (!DrawsNothing)
            {
                Interpolation.Prepare(Clock.StepFraction);
            }

            if (drawer != null)
            {
                _rosters[(int)Hook.BeforeDraw].Run(this, Hook.BeforeDraw);
                try
                {
                    drawer.Draw(this);
                }
                catch (Exception e)
                {
                    Fault("drawing", e);
                }
            }

            var t4 = timed ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            _rosters[(int)Hook.EndOfFrame].Run(this, Hook.EndOfFrame);
            Systems.Run(FramePoint.EndOfFrame);
            CarryOutDestruction();
            if (timed)
            {
                var t5 = System.Diagnostics.Stopwatch.GetTimestamp();
                Timings.PhysicsTicks = t2 - t1;
                Timings.UpdateTicks = (t1 - t0) + (t3 - t2) + (t5 - t4);
                Timings.DrawTicks = t4 - t3;
            }
        }
        finally
        {
            _current = previous ?? this;
        }
    }

    /// <summary>
    /// Room in the hook lists and the start queue for every component the scene holds to be live at once, so
    /// switching on parts made ahead (a pool's copies) grows no list while the scene runs. Components made
    /// later may still grow them. <paramref name="each"/> sees every component on the way (the caller's own
    /// count, in the same walk of a scene that large).
    /// </summary>
    public void ReserveLiveRoom(Action<Component>? each = null)
    {
        Span<int> members = stackalloc int[_rosters.Length];
        var components = 0;
        for (var i = 0; i < _roots.Count; i++)
        {
            components += CountHooks(_roots[i], members, each);
        }

        for (var h = 0; h < _rosters.Length; h++)
        {
            _rosters[h].EnsureCapacity(members[h]);
        }

        _startQueue.EnsureCapacity(components);
        _startBatch.EnsureCapacity(components);
    }

    private static int CountHooks(SceneObject obj, Span<int> members, Action<Component>? each)
    {
        var list = obj.ComponentList;
        var components = list.Count;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            each?.Invoke(c);
            var hooks = (c.Hooks ??= HookTable.For(c.GetType())).Overrides;
            for (var h = 0; h < hooks.Length; h++)
            {
                members[h] += hooks[h] ? 1 : 0;
            }
        }

        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            components += CountHooks(children[i].Object, members, each);
        }

        return components;
    }

    /// <summary>Every live component of a type, or also those on switched-off objects.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            _roots[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var found = _roots[i].GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>First root-or-descendant object with a name (searching switched-off objects too).</summary>
    public SceneObject? FindObject(string name)
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var found = FindIn(_roots[i].Transform, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FindIn(Transform t, string name)
    {
        if (t.Object.Name == name)
        {
            return t.Object;
        }

        for (var i = 0; i < t.ChildList.Count; i++)
        {
            var found = FindIn(t.ChildList[i], name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    internal bool IsUnderTemplates(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.Object == _templates)
            {
                return true;
            }
        }

        return false;
    }

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (_roots.Remove(obj))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
        }
    }

    /// <summary>Brings an object's subtree in line with its switches: creates, enables or disables components.</summary>
    internal void RefreshActivation(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        var parent = obj.Transform.Parent;
        var parentActive = parent == null ? obj != _templates : parent.Object.ActiveInHierarchy;
        var now = IsRunning && obj.ActiveSelf && parentActive;
        if (now == obj.ActiveInHierarchy)
        {
            // Every change of a switch or a parent brings the subtree in line, so below an object whose
            // state stands nothing can differ: a switched-off copy moved to another parent is not walked.
            return;
        }

        obj.ActiveInHierarchy = now;
        if (now)
        {
            if (obj.SwitchOnWatcher is { } watcher)
            {
                obj.SwitchOnWatcher = null;
                watcher.SwitchingOn(obj);
            }

            Activated(obj);
        }
        else
        {
            Deactivated(obj);
        }

        if (obj.ActiveInHierarchy != now)
        {
            // A hook switched this object again; that call already brought the subtree in line.
            return;
        }

        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            RefreshActivation(children[i].Object);
        }
    }

    private void Activated(SceneObject obj)
    {
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count && obj.ActiveInHierarchy; i++)
        {
            var c = list[i];
            if (c.Destroyed)
            {
                continue;
            }

            if (!c.Created)
            {
                c.Created = true;
                Invoke(c, Lifecycle.OnCreate);
            }

            UpdateLive(c);
        }
    }

    private void Deactivated(SceneObject obj)
    {
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            UpdateLive(list[i]);
        }

        Systems.ObjectSwitchedOff(obj);
    }

    internal void ComponentAttached(Component c)
    {
        if (c.Object.ActiveInHierarchy)
        {
            c.Created = true;
            Invoke(c, Lifecycle.OnCreate);
            UpdateLive(c);
        }
    }

    internal void ComponentSwitched(Component c) => UpdateLive(c);

    /// <summary>
    /// Takes a live component out of the frame pass while it has nothing to do (a stopped particle effect
    /// with no particles), or puts it back; per-frame work then follows what is happening, not how many such
    /// components wait in the scene. Coming back mid-pass, it runs from the next pass; coming to life again
    /// always puts it back.
    /// </summary>
    internal void SetFrameIdle(Component c, bool idle) => SetIdle(c, Hook.Frame, idle);

    /// <summary>The same for the frame pass (<see cref="Hook.Frame"/>) or the physics-step pass.</summary>
    internal void SetIdle(Component c, Hook hook, bool idle)
    {
        ref var flag = ref hook == Hook.Frame ? ref c.FrameIdle : ref c.StepIdle;
        if (flag == idle || (hook != Hook.Frame && hook != Hook.PhysicsStep))
        {
            return;
        }

        flag = idle;
        if (!c.Live || !(c.Hooks ??= HookTable.For(c.GetType())).Overrides[(int)hook])
        {
            return;
        }

        if (idle)
        {
            _rosters[(int)hook].Remove(c);
        }
        else
        {
            _rosters[(int)hook].Add(c);
        }
    }

    private void UpdateLive(Component c)
    {
        var shouldLive = !c.Destroyed && c.Created && c.Enabled && c.Host != null && c.Host.ActiveInHierarchy;
        if (shouldLive == c.Live)
        {
            return;
        }

        c.Live = shouldLive;
        c.FrameIdle = false;
        c.StepIdle = false;
        var entry = c.Hooks ??= HookTable.For(c.GetType());
        var hooks = entry.Overrides;
        if (shouldLive)
        {
            c.UpdateOrder = entry.Order;
            for (var h = 0; h < hooks.Length; h++)
            {
                if (hooks[h])
                {
                    _rosters[h].Add(c);
                }
            }

            Invoke(c, Lifecycle.OnEnable);
            if (!c.Started && !c.StartQueued && c.Live)
            {
                c.StartQueued = true;
                _startQueue.Add(c);
            }
        }
        else
        {
            for (var h = 0; h < hooks.Length; h++)
            {
                if (hooks[h])
                {
                    _rosters[h].Remove(c);
                }
            }

            Invoke(c, Lifecycle.OnDisable);
        }
    }

    private void RunStarts()
    {
        // Starts may enable more components; those start in the same call.
        while (_startQueue.Count > 0)
        {
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            for (var i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                c.StartQueued = false;
                if (c.Live && !c.Started)
                {
                    c.Started = true;
                    Invoke(c, Lifecycle.OnStart);
                }
            }

            _startBatch.Clear();
        }
    }

    private void CarryOutDestruction()
    {
        // Destroy hooks may destroy more; keep going until nothing is queued.
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            // Swapped into second lists (no allocation), since destroy hooks may queue more.
            if (_destroyComponents.Count > 0)
            {
                _destroyingComponents.AddRange(_destroyComponents);
                _destroyComponents.Clear();
                for (var i = 0; i < _destroyingComponents.Count; i++)
                {
                    DestroyComponentNow(_destroyingComponents[i]);
                }

                _destroyingComponents.Clear();
            }

            if (_destroyObjects.Count > 0)
            {
                _destroyingObjects.AddRange(_destroyObjects);
                _destroyObjects.Clear();
                for (var i = 0; i < _destroyingObjects.Count; i++)
                {
                    DestroyObjectNow(_destroyingObjects[i]);
                }

                _destroyingObjects.Clear();
            }
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed || c.Host == null)
        {
            return;
        }

        var wasCreated = c.Created;
        c.Destroyed = true;
        UpdateLive(c);
        Systems.ComponentDestroyed(c);
        if (wasCreated)
        {
            Invoke(c, Lifecycle.OnDestroyed);
        }

        c.Host.ComponentList.Remove(c);
    }

    private void DestroyObjectNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        MarkDestroyed(obj);
        var parent = obj.Transform.Parent;
        if (parent != null)
        {
            parent.ChildList.Remove(obj.Transform);
        }
        else
        {
            _roots.Remove(obj);
        }
    }

    private void MarkDestroyed(SceneObject obj)
    {
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            MarkDestroyed(children[i].Object);
        }

        for (var i = 0; i < obj.ComponentList.Count; i++)
        {
            var c = obj.ComponentList[i];
            if (c.Destroyed)
            {
                continue;
            }

            var wasCreated = c.Created;
            c.Destroyed = true;
            UpdateLive(c);
            if (wasCreated)
            {
                Invoke(c, Lifecycle.OnDestroyed);
            }
        }

        Systems.ObjectSwitchedOff(obj);
        obj.ActiveInHierarchy = false;
        obj.IsDestroyed = true;
        if (obj.SwitchOnWatcher is { } watcher)
        {
            obj.SwitchOnWatcher = null;
            watcher.Destroyed(obj);
        }
    }

    /// <summary>
    /// Runs <paramref name="hook"/> on the members of <paramref name="items"/> from <paramref name="start"/> to
    /// <paramref name="end"/>; returns where to go on: the end, or the member after one that threw (logged).
    /// One guarded loop per hook rather than a guard and a switch per member: this is the frame's busiest call.
    /// </summary>
    internal int Invoke(Component?[] items, int start, int end, Hook hook)
    {
        var i = start;
        Component? current = null;
        try
        {
            switch (hook)
            {
                case Hook.PhysicsStep:
                    for (; i < end; i++)
                    {
                        current = items[i];
                        current?.OnPhysicsStep();
                    }

                    break;
                case Hook.Frame:
                    for (; i < end; i++)
                    {
                        current = items[i];
                        current?.OnFrame();
                    }

                    break;
                case Hook.LateFrame:
                    for (; i < end; i++)
                    {
                        current = items[i];
                        current?.OnLateFrame();
                    }

                    break;
                case Hook.EndOfFrame:
                    for (; i < end; i++)
                    {
                        current = items[i];
                        current?.OnEndOfFrame();
                    }

                    break;
                case Hook.BeforeDraw:
                    for (; i < end; i++)
                    {
                        current = items[i];
                        current?.OnBeforeDraw();
                    }

                    break;
            }

            return end;
        }
        catch (Exception e)
        {
            Fault(current!, hook.ToString(), e);
            return i + 1;
        }
    }

    private void Invoke(Component c, Lifecycle hook)
    {
        try
        {
            switch (hook)
            {
                case Lifecycle.OnCreate:
                    c.OnCreate();
                    break;
                case Lifecycle.OnEnable:
                    c.OnEnable();
                    break;
                case Lifecycle.OnDisable:
                    c.OnDisable();
                    break;
                case Lifecycle.OnStart:
                    c.OnStart();
                    break;
                case Lifecycle.OnDestroyed:
                    c.OnDestroyed();
                    break;
            }
        }
        catch (Exception e)
        {
            Fault(c, hook.ToString(), e);
        }
    }

    /// <summary>Logs a component's exception with its object; the frame goes on.</summary>
    public void Fault(Component c, string where, Exception e)
    {
        FaultCount++;
        Log.Error($"Exception in {c?.GetType().Name}.{where} on '{c?.Host?.Name}': {e}");
    }

    public void Fault(string where, Exception e)
    {
        FaultCount++;
        Log.Error($"Exception in {where}: {e}");
    }
}
