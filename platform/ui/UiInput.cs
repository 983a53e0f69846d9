using Relay.Platform.Core;
using Relay.Platform.Input;

namespace Relay.Platform.Ui;

/// <summary>
/// Routes the scene's pointer to its widgets once per frame (in the frame hooks): presses, drags and
/// clicks. One per scene is enough; without one, widgets are drawn but never clicked.
/// </summary>
public sealed class UiInput : Component
{
    [NotCopied]
    private UiWorld? _world;

    private UiWorld World => _world ??= UiWorld.Of(Scene);

    /// <summary>True when the pointer is over a widget that blocks it (game code skips world taps then).</summary>
    public bool IsPointerOverUi => World.IsPointerOverUi;

    protected internal override void OnFrame() => World.Route(this.Input);
}
