namespace Relay.Platform.Rendering;

/// <summary>How fog thickens with distance from the camera.</summary>
public enum FogMode
{
    /// <summary>None at <see cref="RenderWorld.FogStart"/>, full at <see cref="RenderWorld.FogEnd"/>.</summary>
    Linear,

    /// <summary>Visibility exp(−density × distance).</summary>
    Exponential,

    /// <summary>Visibility exp(−(density × distance)²).</summary>
    ExponentialSquared,
}
