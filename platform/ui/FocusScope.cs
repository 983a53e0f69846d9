using Relay.Platform.Core;

namespace Relay.Platform.Ui;

/// <summary>
/// Marks a screen or panel whose buttons take keyboard and gamepad focus. The live scope on the highest
/// canvas (the one shown last on a tie) is the one the arrows, Confirm and Back work in; buttons outside
/// every scope (heads-up buttons over play) never take a key, so the key keeps its meaning in play instead of pressing one.
/// </summary>
public sealed class FocusScope : Component
{
    private static long _sequence;

    /// <summary>Buttons Confirm presses when nothing has the focus yet, first usable one first.</summary>
    public readonly List<Selectable> Preferred = new();

    /// <summary>What Back does here (close the panel, resume); none leaves Back to the host.</summary>
    public Action? OnBack;

    internal long ShownAt { get; private set; }

    protected internal override void OnEnable()
    {
        ShownAt = ++_sequence;
        UiWorld.Of(Scene).Scopes.Add(this);
    }

    protected internal override void OnDisable() => UiWorld.Of(Scene).Scopes.Remove(this);
}
