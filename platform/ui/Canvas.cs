using System.Numerics;
using Relay.Platform.Core;

namespace Relay.Platform.Ui;

/// <summary>
/// Root of a tree of screen-space widgets. Its children are laid out in canvas units on a reference
/// resolution (1080 x 1920 by default) that is scaled uniformly to the picture. The scale matches width
/// and height halfway (<see cref="HeightWeight"/> 0.5, a geometric mean of the two ratios), so a
/// window a little wider or taller than portrait 9:16 neither crops the layout badly nor shrinks it much;
/// on any 9:16 picture the two ratios agree and the scale is exact.
/// Canvas space has its origin at the picture's centre, x to the right and y up; the canvas object's
/// own transform is not used.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 _referenceResolution = new(1080, 1920);
    private float _match = 0.5f;
    private int _sortOrder;
    private Vector2 _pictureSizeOverride;
    private Vector2 _minimumSize;

    [NotCopied]
    private UiWorld? _world;

    [NotCopied]
    private bool _registered;

    // Scale and matrices, recomputed after a layout change or when the canvas object moves.
    [NotCopied]
    private int _cachedVersion = -1;

    [NotCopied]
    private float _scale = 1f;

    [NotCopied]
    private Matrix3x2 _toPicture;

    [NotCopied]
    private Matrix4x4 _canvasWorld;

    [NotCopied]
    private Matrix4x4 _worldInverse = Matrix4x4.Identity;

    /// <summary>Layout size in canvas units that fills the picture when its aspect is the same.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = new Vector2(MathF.Max(1f, value.X), MathF.Max(1f, value.Y));
            World?.LayoutChanged();
        }
    }

    /// <summary>0 scales with the width, 1 with the height, between blends the two (in log space).</summary>
    public float HeightWeight
    {
        get => _match;
        set
        {
            _match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0.5f;
            World?.LayoutChanged();
        }
    }

    /// <summary>
    /// The smallest size in canvas units the picture may show: where the blended scale would leave less (a
    /// landscape or square window for a portrait layout), the scale shrinks so this much still fits.
    /// Zero in a component means no minimum on that axis.
    /// </summary>
    public Vector2 MinimumSize
    {
        get => _minimumSize;
        set
        {
            _minimumSize = new Vector2(float.IsFinite(value.X) ? MathF.Max(0f, value.X) : 0f, float.IsFinite(value.Y) ? MathF.Max(0f, value.Y) : 0f);
            World?.LayoutChanged();
        }
    }

    /// <summary>Canvases with a higher order are drawn later, on top, and receive the pointer first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
            {
                return;
            }

            _sortOrder = value;
            if (_registered)
            {
                World?.Resort(this);
            }
        }
    }

    /// <summary>
    /// The picture size in pixels: the scene's screen (<see cref="UiWorld.PictureSize"/>) unless this canvas was
    /// given its own (an off-screen target). Setting a size with a zero component goes back to the scene's.
    /// </summary>
    public Vector2 PictureSize
    {
        get
        {
            if (_pictureSizeOverride.X > 0f && _pictureSizeOverride.Y > 0f)
            {
                return _pictureSizeOverride;
            }

            return World?.PictureSize ?? _referenceResolution;
        }
        set
        {
            _pictureSizeOverride = float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : Vector2.Zero;
            World?.LayoutChanged();
        }
    }

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            Refresh();
            return _scale;
        }
    }

    /// <summary>The picture's size in canvas units (the size children stretch over).</summary>
    public Vector2 Size => PictureSize / ScaleFactor;

    /// <summary>Canvas units (origin at the centre, y up) to picture pixels (origin top left, y down).</summary>
    public Matrix3x2 CanvasToPictureMatrix
    {
        get
        {
            Refresh();
            return _toPicture;
        }
    }

    /// <summary>World space to canvas space: widgets are placed relative to the canvas object, wherever it is.</summary>
    internal Matrix4x4 WorldToCanvas
    {
        get
        {
            var world = Host == null ? Matrix4x4.Identity : Transform.WorldMatrix;
            if (world != _canvasWorld)
            {
                _canvasWorld = world;
                if (!Matrix4x4.Invert(world, out _worldInverse))
                {
                    _worldInverse = Matrix4x4.Identity;
                }
            }

            return _worldInverse;
        }
    }

    public Vector2 CanvasToPicture(Vector2 canvasPoint) => Vector2.Transform(canvasPoint, CanvasToPictureMatrix);

    public Vector2 PictureToCanvas(Vector2 picturePoint)
    {
        var s = ScaleFactor;
        var picture = PictureSize;
        return new Vector2((picturePoint.X - (picture.X * 0.5f)) / s, ((picture.Y * 0.5f) - picturePoint.Y) / s);
    }

    internal UiWorld? World => _world ??= Host == null ? null : UiWorld.Of(Host.Scene);

    private void Refresh()
    {
        var world = World;
        if (world != null && _cachedVersion == world.LayoutVersion)
        {
            return;
        }

        var picture = PictureSize;
        var logW = MathF.Log2(picture.X / _referenceResolution.X);
        var logH = MathF.Log2(picture.Y / _referenceResolution.Y);
        _scale = MathF.Pow(2f, logW + ((logH - logW) * _match));
        if (_minimumSize.X > 0f)
        {
            _scale = MathF.Min(_scale, picture.X / _minimumSize.X);
        }

        if (_minimumSize.Y > 0f)
        {
            _scale = MathF.Min(_scale, picture.Y / _minimumSize.Y);
        }

        _toPicture = new Matrix3x2(_scale, 0f, 0f, -_scale, picture.X * 0.5f, picture.Y * 0.5f);
        _cachedVersion = world?.LayoutVersion ?? -1;
    }

    /// <summary>Adds this canvas's live widgets to <paramref name="into"/> in drawing order (parents before children, earlier siblings first).</summary>
    public void CollectWidgets(List<Widget> into, bool clear = true)
    {
        if (clear)
        {
            into.Clear();
        }

        if (IsActiveAndEnabled)
        {
            Collect(Transform, into);
        }
    }

    /// <summary>The topmost raycast-target widget of this canvas at a picture point, or null.</summary>
    public Widget? HitTest(Vector2 picturePoint) => IsActiveAndEnabled ? Hit(Transform, picturePoint) : null;

    protected internal override void OnEnable()
    {
        _registered = true;
        World?.Register(this);
        World?.LayoutChanged();
    }

    protected internal override void OnDisable()
    {
        _registered = false;
        World?.Unregister(this);
        World?.LayoutChanged();
    }

    private void Collect(Transform t, List<Widget> into)
    {
        var obj = t.Object;
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is Widget w && w.IsActiveAndEnabled)
            {
                into.Add(w);
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.Object.ActiveInHierarchy && child.Object.GetComponent<Canvas>() == null)
            {
                Collect(child, into);
            }
        }
    }

    private Widget? Hit(Transform t, Vector2 point)
    {
        // Reverse drawing order: later children first, then the object itself.
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            if (child.Object.ActiveInHierarchy && child.Object.GetComponent<Canvas>() == null)
            {
                var found = Hit(child, point);
                if (found != null)
                {
                    return found;
                }
            }
        }

        var obj = t.Object;
        for (var i = obj.ComponentCount - 1; i >= 0; i--)
        {
            if (obj.GetComponentAt(i) is Widget w && w.RaycastTarget && w.IsActiveAndEnabled && w.HitTest(point))
            {
                return w;
            }
        }

        return null;
    }
}
