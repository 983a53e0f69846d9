using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Input;

namespace Relay.Platform.Ui;

/// <summary>
/// Moves a visible focus between the buttons of the topmost <see cref="FocusScope"/> with the Up, Down,
/// Left and Right actions (arrows, d-pad, stick), presses the focused one with Confirm and runs the scope's
/// Back. Runs in the frame hooks after the pointer was routed. The ring is shown from the first key or
/// button of a frame and hidden again once the pointer is used.
/// </summary>
public sealed class FocusNavigator : Component
{
    [NotCopied]
    private readonly List<Selectable> _found = new();

    [NotCopied]
    private readonly List<Selectable> _candidates = new();

    [NotCopied]
    private bool _collected;

    /// <summary>The ring drawn around the focused button; placed each frame (optional).</summary>
    public RectBox? Ring;

    public Selectable? Focused { get; private set; }

    /// <summary>While set (a panel waits for a key to bind), keys move and press nothing.</summary>
    public bool Suspended { get; set; }

    /// <summary>True while the ring is shown (the player is using keys or a gamepad).</summary>
    public bool ShowingFocus { get; private set; }

    /// <summary>The scope that keys work in now, or null.</summary>
    public FocusScope? ActiveScope { get; private set; }

    /// <summary>True when Back would do something in the active scope.</summary>
    public bool TakesBack => ActiveScope?.OnBack != null;

    protected internal override void OnFrame()
    {
        var actions = this.Actions;
        if (actions.NavigatedThisFrame)
        {
            ShowingFocus = true;
        }
        else if (this.Input.PointerWentDown)
        {
            ShowingFocus = false;
        }

        ActiveScope = FindScope();

        // The scope's buttons are gathered only in a frame that asks about them: most frames of a race
        // have no focus and no key pressed.
        _collected = false;
        if (Focused != null && !Candidates.Contains(Focused))
        {
            Focused = null;
        }

        if (ActiveScope != null && !Suspended)
        {
            if (actions.WentDown(InputAction.Back) && ActiveScope.OnBack != null)
            {
                actions.Consume();
                ActiveScope.OnBack();
            }
            else if (actions.WentDown(InputAction.Confirm))
            {
                var target = Focused ?? PreferredIn(ActiveScope);
                if (target is Button button)
                {
                    Focused = button;
                    actions.Consume();
                    button.Press();
                }
            }
            else
            {
                Move(actions);
            }
        }

        PlaceRing();
    }

    /// <summary>Gives the focus to a button (a panel that opens focuses its first row).</summary>
    public void Focus(Selectable? selectable) => Focused = selectable;

    private void Move(InputActions actions)
    {
        var direction = actions.WentDown(InputAction.Up) ? new Vector2(0, -1)
            : actions.WentDown(InputAction.Down) ? new Vector2(0, 1)
            : actions.WentDown(InputAction.Left) ? new Vector2(-1, 0)
            : actions.WentDown(InputAction.Right) ? new Vector2(1, 0)
            : Vector2.Zero;
        if (direction == Vector2.Zero || Candidates.Count == 0)
        {
            return;
        }

        if (Focused == null)
        {
            Focused = PreferredIn(ActiveScope!) ?? Candidates[0];
            return;
        }

        var from = Focused.Rect.GetPictureCenter();
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in Candidates)
        {
            if (c == Focused)
            {
                continue;
            }

            // Only what lies within 45 degrees of the direction; straight ahead beats off to the side.
            var offset = c.Rect.GetPictureCenter() - from;
            var along = Vector2.Dot(offset, direction);
            var across = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            if (along <= 1f || across >= along)
            {
                continue;
            }

            var score = along + (across * 2f);
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }

        if (best != null)
        {
            Focused = best;
        }
    }

    private FocusScope? FindScope()
    {
        var scopes = UiWorld.Of(Scene).Scopes;
        FocusScope? best = null;
        var bestOrder = int.MinValue;
        for (var i = 0; i < scopes.Count; i++)
        {
            var s = scopes[i];
            var order = s.GetComponentInParent<Canvas>()?.SortOrder ?? 0;
            if (best == null || order > bestOrder || (order == bestOrder && s.ShownAt > best.ShownAt))
            {
                best = s;
                bestOrder = order;
            }
        }

        return best;
    }

    /// <summary>The active scope's buttons that take the pointer, gathered at the first ask of a frame.</summary>
    private List<Selectable> Candidates
    {
        get
        {
            if (!_collected)
            {
                _collected = true;
                Collect(ActiveScope);
            }

            return _candidates;
        }
    }

    private void Collect(FocusScope? scope)
    {
        _candidates.Clear();
        if (scope == null)
        {
            return;
        }

        _found.Clear();
        scope.Object.GetComponentsInChildren(_found);
        foreach (var s in _found)
        {
            if (s.CanTakePointer && OwnScope(s) == scope)
            {
                _candidates.Add(s);
            }
        }
    }

    private static FocusScope? OwnScope(Selectable s) => s.GetComponentInParent<FocusScope>();

    private Selectable? PreferredIn(FocusScope scope)
    {
        foreach (var p in scope.Preferred)
        {
            if (Candidates.Contains(p))
            {
                return p;
            }
        }

        return null;
    }

    private void PlaceRing()
    {
        if (Ring == null)
        {
            return;
        }

        var show = ShowingFocus && Focused != null;
        if (Ring.Object.ActiveSelf != show)
        {
            Ring.Object.SetActive(show);
        }

        if (!show)
        {
            return;
        }

        var canvas = Ring.Canvas;
        if (canvas == null)
        {
            return;
        }

        var frame = Focused!.FocusFrame != null && Focused.FocusFrame.IsActiveAndEnabled ? Focused.FocusFrame : Focused.Rect;
        frame.GetPictureCorners(out var tl, out _, out var br, out _);
        var a = canvas.PictureToCanvas(tl);
        var b = canvas.PictureToCanvas(br);
        var pad = 14f;
        Ring.PlaceAt(new Vector2(0.5f, 0.5f), (a + b) * 0.5f, new Vector2(MathF.Abs(b.X - a.X) + pad, MathF.Abs(b.Y - a.Y) + pad));
    }
}
