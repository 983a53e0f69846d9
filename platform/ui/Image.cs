using Relay.Platform.Core;

namespace Relay.Platform.Ui;

/// <summary>
/// A coloured shape or sprite filling its rectangle, optionally only partly shown by a fill amount
/// (a draining countdown circle is a radial fill from the top).
/// </summary>
public sealed class Image : Widget, IFillTarget
{
    private float _fillAmount = 1f;

    public ImageShape Shape = ImageShape.Rectangle;

    /// <summary>Name of the picture the window backend draws for <see cref="ImageShape.Sprite"/> (its own asset table).</summary>
    public string SpriteName = "";

    /// <summary>Corner radius of a rounded rectangle in canvas units.</summary>
    public float CornerRadius = 24f;

    public ImageFill FillMethod = ImageFill.None;

    public FillOrigin FillOrigin = FillOrigin.Top;

    /// <summary>Radial fills grow clockwise on screen when set, counter-clockwise otherwise.</summary>
    public bool FillClockwise = true;

    /// <summary>Shown part, 0 (nothing) to 1 (all); values outside are clamped, NaN counts as 0.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// The shown slice of a radial fill in picture space: start angle and signed sweep in degrees, 0 along
    /// +x and positive clockwise on screen (y down), the rectangle's own turn included. A full image
    /// (no fill method, or amount 1) sweeps 360.
    /// </summary>
    public void GetRadialArc(out float startDegrees, out float sweepDegrees)
    {
        var local = FillOrigin switch
        {
            FillOrigin.Bottom => -90f,
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            _ => 180f,
        };

        startDegrees = Rect.GetPictureAngle() - local;
        var amount = FillMethod == ImageFill.None ? 1f : _fillAmount;
        sweepDegrees = (FillClockwise ? 360f : -360f) * amount;
    }

    /// <summary>
    /// The shown part of a horizontal or vertical fill in the widget's own space (y up), or the whole
    /// rectangle for other fill methods.
    /// </summary>
    public UiRect GetFilledLocalRect()
    {
        var r = Rect.LocalRect;
        switch (FillMethod)
        {
            case ImageFill.Horizontal:
                var w = r.Width * _fillAmount;
                return FillOrigin == FillOrigin.Right ? new UiRect(r.XMax - w, r.Y, w, r.Height) : new UiRect(r.X, r.Y, w, r.Height);
            case ImageFill.Vertical:
                var h = r.Height * _fillAmount;
                return FillOrigin == FillOrigin.Top ? new UiRect(r.X, r.YMax - h, r.Width, h) : new UiRect(r.X, r.Y, r.Width, h);
            default:
                return r;
        }
    }
}
