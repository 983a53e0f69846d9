using System.Numerics;
using System.Runtime.CompilerServices;
using Relay.Platform.Core;
using Relay.Platform.Input;
using Relay.Platform.Rendering;

namespace Relay.Platform.Ui;

/// <summary>
/// The screen-space widgets of one scene: its live canvases in drawing order, the picture size, the text
/// metrics, hit testing and the pointer routing that <see cref="UiInput"/> runs each frame.
/// </summary>
public sealed class UiWorld
{
    private static readonly ConditionalWeakTable<Scene, UiWorld> Worlds = new();

    private readonly List<Canvas> _canvases = new();
    private readonly PointerRouter _router;
    private Vector2 _pictureSize;
    private int _layoutVersion;
    private ITextMeasurer _textMeasurer = ApproximateTextMeasurer.Instance;
    private int _overFrame = -1;
    private bool _overValue;

    private UiWorld(Scene scene)
    {
        Scene = scene;
        _router = new PointerRouter(this);
    }

    /// <summary>The widgets of a scene (made on first use).</summary>
    public static UiWorld Of(Scene scene) => Worlds.GetValue(scene, static s => new UiWorld(s));

    public Scene Scene { get; }

    /// <summary>Told of every click on a control, after the control's own handlers (a click sound).</summary>
    public Action<Selectable>? ControlClicked { get; set; }

    /// <summary>
    /// Size of the picture in pixels: the scene's <see cref="RenderWorld.Screen"/>, which the host sets from
    /// its window (setting it here sets the screen). Canvases scale their reference resolution to it.
    /// </summary>
    public Vector2 PictureSize
    {
        get
        {
            PollScreen();
            return _pictureSize;
        }
        set
        {
            var w = float.IsFinite(value.X) ? (int)MathF.Round(value.X) : 1;
            var h = float.IsFinite(value.Y) ? (int)MathF.Round(value.Y) : 1;
            Scene.Rendering.Screen.SetSize(w, h);
            PollScreen();
        }
    }

    /// <summary>Font metrics used to lay out labels; the window backend replaces the approximation.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _textMeasurer;
        set
        {
            if (!ReferenceEquals(value, _textMeasurer))
            {
                _textMeasurer = value ?? ApproximateTextMeasurer.Instance;
                MeasurerVersion++;
            }
        }
    }

    /// <summary>Live canvases, lowest sort order first (drawn first, hit last).</summary>
    public int CanvasCount => _canvases.Count;

    public Canvas GetCanvas(int index) => _canvases[index];

    /// <summary>How much larger than their set size labels are drawn (the player's text size); 1 or more.</summary>
    public float TextScale
    {
        get => _textScale;
        set => _textScale = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
    }

    private float _textScale = 1f;

    /// <summary>Live focus scopes, in the order they were shown.</summary>
    internal List<FocusScope> Scopes { get; } = new();

    /// <summary>The drop-down whose option list is open, drawn above every canvas; at most one.</summary>
    public Dropdown? OpenDropdown { get; private set; }

    /// <summary>True when the pointer is over a widget that blocks it, or a drop-down list is open.</summary>
    public bool IsPointerOverUi
    {
        get
        {
            var frame = Scene.Clock.FrameCount;
            if (_overFrame != frame)
            {
                _overFrame = frame;
                _overValue = OpenDropdown != null || HitTest(Scene.Input.PointerPosition) != null;
            }

            return _overValue;
        }
    }

    internal int LayoutVersion
    {
        get
        {
            PollScreen();
            return _layoutVersion;
        }
    }

    internal int MeasurerVersion { get; private set; }

    internal void LayoutChanged()
    {
        _layoutVersion++;
        _overFrame = -1;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with every live widget in drawing order.</summary>
    public void CollectDrawList(List<Widget> into)
    {
        into.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            _canvases[i].CollectWidgets(into, clear: false);
        }
    }

    /// <summary>The topmost live widget that is a raycast target and contains the picture point, or null.</summary>
    public Widget? HitTest(Vector2 picturePoint)
    {
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var hit = _canvases[i].HitTest(picturePoint);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>The selectable that receives pointer presses at a picture point: the one on or above the topmost hit widget.</summary>
    public Selectable? SelectableAt(Vector2 picturePoint) => HandlerOf(HitTest(picturePoint));

    /// <summary>Runs one frame of pointer input: presses, drags, releases and clicks.</summary>
    public void Route(InputState input) => _router.Route(input);

    internal static Selectable? HandlerOf(Widget? hit)
    {
        if (hit == null)
        {
            return null;
        }

        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var s = t.Object.GetComponent<Selectable>();
            if (s != null && s.IsActiveAndEnabled)
            {
                return s;
            }

            if (t.Object.GetComponent<Canvas>() != null)
            {
                break;
            }
        }

        return null;
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
        {
            return;
        }

        var index = _canvases.Count;
        while (index > 0 && _canvases[index - 1].SortOrder > canvas.SortOrder)
        {
            index--;
        }

        _canvases.Insert(index, canvas);
        _overFrame = -1;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _overFrame = -1;
    }

    internal void Resort(Canvas canvas)
    {
        if (_canvases.Remove(canvas))
        {
            Register(canvas);
        }
    }

    internal void SetOpenDropdown(Dropdown? dropdown)
    {
        if (OpenDropdown == dropdown)
        {
            return;
        }

        var previous = OpenDropdown;
        OpenDropdown = dropdown;
        _overFrame = -1;
        previous?.ListClosed();
    }

    internal void ReleasePress(Selectable selectable) => _router.Release(selectable);

    private void PollScreen()
    {
        var screen = Scene.Rendering.Screen;
        if (screen.Width != (int)_pictureSize.X || screen.Height != (int)_pictureSize.Y)
        {
            _pictureSize = new Vector2(screen.Width, screen.Height);
            LayoutChanged();
        }
    }
}
