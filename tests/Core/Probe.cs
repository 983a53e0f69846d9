/*
 * Logs the lifecycle and frame hooks a component receives so that tests can compare their order;
 * several probes may be given one Journal, and Label then tells their entries apart.
 */
using Relay.Platform.Core;

namespace Relay.Tests.Core;

/// <summary>Records every hook it receives into a shared journal, as "name:hook".</summary>
internal sealed class Probe : Component
{
    public List<string> Journal = new();
    public string Label = "";
    /// <summary>
    /// Runs after the frame entry has been added, so whatever it causes is journaled behind that
    /// entry; null adds nothing.
    /// </summary>
    public Action<Probe>? WhenFrame;

    private void Note(string hook) => Journal.Add(Label + ":" + hook);

    protected internal override void OnCreate() => Note("create");

    protected internal override void OnEnable() => Note("enable");

    protected internal override void OnDisable() => Note("disable");

    protected internal override void OnStart() => Note("start");

    protected internal override void OnPhysicsStep() => Note("physics");

    protected internal override void OnFrame()
    {
        Note("frame");
        WhenFrame?.Invoke(this);
    }

    protected internal override void OnLateFrame() => Note("late");

    protected internal override void OnEndOfFrame() => Note("end");

    protected internal override void OnDestroyed() => Note("destroyed");
}
