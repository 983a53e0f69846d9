using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;

namespace Relay.Platform.Ui;

/// <summary>
/// The rectangle of a widget inside its parent's rectangle (or the canvas): anchors, pivot, anchored
/// position and size delta, in canvas units with y up. Scale and the z rotation are the object's own
/// transform values, so transform tweens move, turn and scale widgets.
/// <para>
/// The object's local position is the pivot's place in the parent's space (whose origin is the parent's
/// pivot); the anchored position is that place relative to the anchor reference point. When the parent
/// resizes or the anchors or pivot change, the local position moves with the reference point so the
/// anchored position stays. Until the first layout the local position counts as the anchored position.
/// </para>
/// </summary>
public sealed class RectBox : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    // Reference point the local position was last laid out against; copied with the transform.
    private Vector2 _appliedReference;

    [NotCopied]
    private UiWorld? _world;

    [NotCopied]
    private int _syncedVersion = -1;

    [NotCopied]
    private Transform? _syncedParent;

    // Resolved at each layout change: the space this rectangle lays out in, and its size then.
    [NotCopied]
    private RectBox? _parentRect;

    [NotCopied]
    private Canvas? _spaceCanvas;

    [NotCopied]
    private Canvas? _canvas;

    [NotCopied]
    private Vector2 _size;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => ChangeLayout(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => ChangeLayout(ref _anchorMax, value);
    }

    /// <summary>The point of the rectangle that sits at the anchored position and that it turns and scales about (0..1).</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => ChangeLayout(ref _pivot, value);
    }

    /// <summary>Size minus the part the anchors stretch over; equals the size when both anchors coincide.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => ChangeLayout(ref _sizeDelta, value);
    }

    /// <summary>Place of the pivot relative to the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            var p = Transform.LocalPosition;
            return new Vector2(p.X - _appliedReference.X, p.Y - _appliedReference.Y);
        }
        set
        {
            Sync();
            var z = Transform.LocalPosition.Z;
            Transform.LocalPosition = new Vector3(_appliedReference.X + value.X, _appliedReference.Y + value.Y, z);
        }
    }

    /// <summary>Current size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (Host == null)
            {
                return _sizeDelta;
            }

            Sync();
            return _size;
        }
    }

    /// <summary>The rectangle in its own space: origin at the pivot, y up.</summary>
    public UiRect LocalRect
    {
        get
        {
            var size = Size;
            return new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The object's local scale in x and y (z left alone).</summary>
    public Vector2 LocalScale
    {
        get
        {
            var s = Transform.LocalScale;
            return new Vector2(s.X, s.Y);
        }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>Rotation about z in degrees, counter-clockwise on screen.</summary>
    public float LocalRotationZ
    {
        get
        {
            var z = Transform.LocalEulerAngles.Z;
            return z > 180f ? z - 360f : z;
        }
        set
        {
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new Vector3(e.X, e.Y, value);
        }
    }

    /// <summary>The canvas this rectangle is laid out in, or null outside any canvas.</summary>
    public Canvas? Canvas
    {
        get
        {
            Sync();
            return _canvas;
        }
    }

    /// <summary>Sets anchors, pivot, anchored position and size in one call.</summary>
    public RectBox Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        if (pivot.HasValue)
        {
            Pivot = pivot.Value;
        }

        SizeDelta = sizeDelta;
        AnchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>Anchors at one point of the parent (0..1 each way) with a fixed size.</summary>
    public RectBox PlaceAt(Vector2 anchor, Vector2 anchoredPosition, Vector2 size) => Place(anchor, anchor, anchoredPosition, size);

    /// <summary>Stretches over the parent, inset by <paramref name="inset"/> units on every side.</summary>
    public RectBox Stretch(float inset = 0f) => Place(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2f * inset, -2f * inset));

    /// <summary>Widget space (canvas units, y up, origin at the pivot) to picture pixels (y down).</summary>
    public Matrix3x2 GetPictureMatrix()
    {
        Sync();
        var world = Transform.WorldMatrix;
        if (_canvas == null)
        {
            return Flatten(world);
        }

        return Flatten(world * _canvas.WorldToCanvas) * _canvas.CanvasToPictureMatrix;
    }

    public Vector2 LocalToPicture(Vector2 local) => Vector2.Transform(local, GetPictureMatrix());

    /// <summary>A picture point in this rectangle's own space; false when the rectangle is collapsed.</summary>
    public bool PictureToLocal(Vector2 picturePoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(GetPictureMatrix(), out var inverse))
        {
            local = default;
            return false;
        }

        local = Vector2.Transform(picturePoint, inverse);
        return true;
    }

    public bool ContainsPicturePoint(Vector2 picturePoint) =>
        PictureToLocal(picturePoint, out var local) && LocalRect.Contains(local);

    /// <summary>The four corners in picture pixels; top left, top right, bottom right, bottom left as seen unturned.</summary>
    public void GetPictureCorners(out Vector2 topLeft, out Vector2 topRight, out Vector2 bottomRight, out Vector2 bottomLeft)
    {
        var m = GetPictureMatrix();
        var r = LocalRect;
        topLeft = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        topRight = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        bottomRight = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        bottomLeft = Vector2.Transform(new Vector2(r.X, r.Y), m);
    }

    /// <summary>Axis-aligned bounds of the (possibly turned) rectangle in picture pixels, top-left origin.</summary>
    public UiRect GetPictureBounds()
    {
        GetPictureCorners(out var a, out var b, out var c, out var d);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Centre of the rectangle in picture pixels.</summary>
    public Vector2 GetPictureCenter() => LocalToPicture(LocalRect.Center);

    /// <summary>Width and height in picture pixels, before turning (what a rotated quad is drawn with).</summary>
    public Vector2 GetPictureSize()
    {
        var m = GetPictureMatrix();
        var size = Size;
        return new Vector2(size.X * new Vector2(m.M11, m.M12).Length(), size.Y * new Vector2(m.M21, m.M22).Length());
    }

    /// <summary>Turn in picture space in degrees, clockwise on screen (y down), as 2D drawing calls take it.</summary>
    public float GetPictureAngle()
    {
        var m = GetPictureMatrix();
        return MathF.Atan2(m.M12, m.M11) * Rotations.Rad2Deg;
    }

    /// <summary>Picture pixels per canvas unit along this rectangle's vertical axis (font sizes scale by it).</summary>
    public float GetPictureScale()
    {
        var m = GetPictureMatrix();
        return new Vector2(m.M21, m.M22).Length();
    }

    /// <summary>
    /// Brings the local position in line with the current anchor reference point. Cheap when nothing
    /// changed: rectangles above are checked the same way, and the layout is redone only after a layout
    /// change (anchors, pivot, size, picture, canvas settings) or a move to another parent.
    /// </summary>
    internal void Sync()
    {
        if (Host == null)
        {
            return;
        }

        var world = _world ??= UiWorld.Of(Host.Scene);
        var parent = Transform.Parent;
        var moved = _syncedVersion != -1 && !ReferenceEquals(_syncedParent, parent);
        var resolvedAt = -1;
        if (moved || _syncedVersion != world.LayoutVersion)
        {
            ResolveSpace();
            resolvedAt = world.LayoutVersion;
        }

        _parentRect?.Sync();
        var version = world.LayoutVersion;
        if (!moved && _syncedVersion == version)
        {
            return;
        }

        if (resolvedAt != version)
        {
            // A rectangle above has just moved parents and changed the version: look again.
            ResolveSpace();
        }
        var parentSize = _parentRect != null ? _parentRect._size : _spaceCanvas?.Size ?? Vector2.Zero;
        var parentPivot = _parentRect?._pivot ?? new Vector2(0.5f, 0.5f);
        var anchorPoint = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        var reference = (anchorPoint - parentPivot) * parentSize;
        _size = ((_anchorMax - _anchorMin) * parentSize) + _sizeDelta;
        if (moved)
        {
            // Moved to another parent: the transform already chose the new local position (world kept or
            // local kept); adopt the new reference point as it is, and let the rectangles below lay out again.
            _appliedReference = reference;
            world.LayoutChanged();
        }
        else if (reference != _appliedReference)
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X + reference.X - _appliedReference.X, p.Y + reference.Y - _appliedReference.Y, p.Z);
            _appliedReference = reference;
        }

        _syncedParent = parent;
        _syncedVersion = world.LayoutVersion;
    }

    protected internal override void OnCreate() => (_world ??= UiWorld.Of(Scene)).LayoutChanged();

    protected internal override void OnDestroyed() => _world?.LayoutChanged();

    /// <summary>Finds the nearest rectangle or canvas above (the space to lay out in) and the canvas drawn into.</summary>
    private void ResolveSpace()
    {
        _parentRect = null;
        _spaceCanvas = null;
        _canvas = null;
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            if (_parentRect == null && _spaceCanvas == null)
            {
                _parentRect = t.Object.GetComponent<RectBox>();
            }

            var canvas = t.Object.GetComponent<Canvas>();
            if (canvas != null)
            {
                if (_parentRect == null)
                {
                    _spaceCanvas = canvas;
                }

                _canvas = canvas;
                return;
            }
        }
    }

    private void ChangeLayout(ref Vector2 field, Vector2 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || field == value)
        {
            return;
        }

        // Lay out against the old values first, so the anchored position carries over.
        Sync();
        field = value;
        if (Host != null)
        {
            (_world ??= UiWorld.Of(Host.Scene)).LayoutChanged();
        }
    }

    private static Matrix3x2 Flatten(Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
}
