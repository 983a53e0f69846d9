namespace Relay.Platform.Ui;

/// <summary>What an <see cref="Image"/> draws inside its rectangle.</summary>
public enum ImageShape
{
    Rectangle = 0,
    RoundedRectangle = 1,

    /// <summary>An ellipse touching the rectangle's sides (a circle in a square).</summary>
    Circle = 2,

    /// <summary>The picture named by <see cref="Image.SpriteName"/>, stretched over the rectangle.</summary>
    Sprite = 3,
}

/// <summary>How much of an image is shown according to <see cref="Image.FillAmount"/>.</summary>
public enum ImageFill
{
    /// <summary>All of it, whatever the fill amount.</summary>
    None = 0,

    /// <summary>A pie slice about the centre, from <see cref="Image.FillOrigin"/>.</summary>
    Radial = 1,

    /// <summary>A strip from the left or right side (origin <see cref="FillOrigin.Left"/> or <see cref="FillOrigin.Right"/>).</summary>
    Horizontal = 2,

    /// <summary>A strip from the bottom or top side.</summary>
    Vertical = 3,
}

/// <summary>Where a fill starts: the side of the rectangle (or, for a radial fill, the direction from the centre).</summary>
public enum FillOrigin
{
    Bottom = 0,
    Right = 1,
    Top = 2,
    Left = 3,
}
