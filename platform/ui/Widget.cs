using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;

namespace Relay.Platform.Ui;

/// <summary>
/// Something drawn on a canvas (an image or a label). Its rectangle is the <see cref="RectBox"/> on the
/// same object, added when missing. It is drawn in <see cref="DrawColor"/>: its own colour times the tint
/// a button or other selectable puts on it, so colour tweens and press tints do not fight.
/// </summary>
public abstract class Widget : Component, IColorTarget
{
    private Color _color = Color.White;
    private Color _tint = Color.White;

    [NotCopied]
    private RectBox? _rect;

    [NotCopied]
    private UiWorld? _world;

    /// <summary>Whether this widget catches the pointer (and so hides what lies below it from the pointer).</summary>
    public bool RaycastTarget = true;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Multiplier set by the selectable that uses this widget as its target (white when none).</summary>
    public Color Tint
    {
        get => _tint;
        internal set => _tint = value;
    }

    /// <summary>The colour to draw with, alpha included.</summary>
    public Color DrawColor => _color * _tint;

    /// <summary>Colour alpha, for fades.</summary>
    public float Alpha
    {
        get => _color.A;
        set => _color = _color.WithAlpha(value);
    }

    public RectBox Rect
    {
        get
        {
            if (_rect == null || _rect.IsDestroyed)
            {
                _rect = Object.GetComponent<RectBox>() ?? Object.AddComponent<RectBox>();
            }

            return _rect;
        }
    }

    internal UiWorld? World => _world ??= Host == null ? null : UiWorld.Of(Host.Scene);

    /// <summary>Whether a picture point falls on this widget; images and labels use their rectangle.</summary>
    public virtual bool HitTest(Vector2 picturePoint) => Rect.ContainsPicturePoint(picturePoint);
}
