using Relay.Platform.MathX;

namespace Relay.Platform.Core;

/// <summary>Anything with a colour that tweens and effects can drive (materials, images, texts, lights).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>Anything with a fill amount 0..1 a tween can drive (radial images).</summary>
public interface IFillTarget
{
    float FillAmount { get; set; }
}
