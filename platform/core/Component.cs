using Relay.Platform.Logging;
using Relay.Platform.Random;
using Relay.Platform.Time;

namespace Relay.Platform.Core;

/// <summary>
/// A behaviour attached to a scene object. The scene calls the overridden hooks:
/// <list type="bullet">
/// <item><see cref="OnCreate"/> once, when the object is first active in the hierarchy;</item>
/// <item><see cref="OnEnable"/>/<see cref="OnDisable"/> when the component starts or stops being live
/// (enabled and its object active in the hierarchy, so also when an ancestor is switched);</item>
/// <item><see cref="OnStart"/> once, before the first frame update;</item>
/// <item><see cref="OnPhysicsStep"/>, <see cref="OnFrame"/>, <see cref="OnLateFrame"/>, <see cref="OnEndOfFrame"/> while live,
/// and <see cref="OnBeforeDraw"/> while live in frames that are drawn;</item>
/// <item><see cref="OnDestroyed"/> once, at the end of the frame in which it or its object was destroyed.</item>
/// </list>
/// A hook that throws is logged with its object's name and the game goes on.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    // Engine state; never copied from a template.
    internal SceneObject? Host;
    internal bool Created;
    internal bool Live;

    /// <summary>Out of the frame pass while it has nothing to do (see <see cref="Scene.SetFrameIdle"/>).</summary>
    internal bool FrameIdle;

    /// <summary>Out of the physics-step pass while it has nothing to do (see <see cref="SetPhysicsStepIdle"/>).</summary>
    internal bool StepIdle;
    internal bool Started;
    internal bool StartQueued;
    internal bool Destroyed;
    internal RosterSlots RosterSlots;
    internal int UpdateOrder;

    // The type's hooks, looked up once: a long level's build switches thousands of components on and off.
    internal HookTable.Entry? Hooks;

    /// <summary>The scene object this component is attached to.</summary>
    // The throw lives apart so this getter, read all over every frame, stays small enough to inline.
    public SceneObject Object => Host ?? NotAttached();

    public Transform Transform => Object.Transform;

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private SceneObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Scene Scene => Object.Scene;

    public Clock Time => Object.Scene.Clock;

    public RandomSource Random => Object.Scene.Random;

    public Log Log => Object.Scene.Log;

    public Storage.ISettingsStore Settings => Object.Scene.Settings;

    public string Name => Object.Name;

    public string Tag => Object.Tag;

    /// <summary>True once <see cref="Scene.Destroy(Component)"/> or its object's destruction has been carried out.</summary>
    public bool IsDestroyed => Destroyed;

    /// <summary>Own switch; the component is live when this is on and its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            Host?.Scene.ComponentSwitched(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    /// <summary>
    /// Takes this component out of the physics-step pass while it has nothing to do there, or puts it back
    /// (from the next step); coming to life again always puts it back. A level's many waiting items then cost
    /// nothing per step.
    /// </summary>
    protected void SetPhysicsStepIdle(bool idle) => Host?.Scene.SetIdle(this, Hook.PhysicsStep, idle);

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnLateFrame()
    {
    }

    protected internal virtual void OnEndOfFrame()
    {
    }

    /// <summary>
    /// Only in frames that are drawn (a window, a picture), after the late hooks and just before drawing:
    /// for looks that nothing but the drawing reads, so a run that draws nothing does not pay for them.
    /// </summary>
    protected internal virtual void OnBeforeDraw()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>Called on a template's copy once its fields are in place, before it comes to life: what it will need, made with it.</summary>
    internal virtual void Copied()
    {
    }

    /// <summary>A recycled copy drops what the engine kept of its last life (poses, particles, pending forces), as a new copy has none.</summary>
    internal virtual void ForgetRunState()
    {
    }

    public override string ToString() => Host == null ? GetType().Name : $"{Host.Name} ({GetType().Name})";
}
