using Relay.Platform.Core;

namespace Relay.Platform.Rendering;

/// <summary>Draws one camera into an off-screen picture of a given size and hands back its pixels.</summary>
public interface IScreenCapture
{
    /// <summary>
    /// The camera's picture, or null with <paramref name="error"/> saying why (no graphics, bad size).
    /// </summary>
    RgbImage? Capture(Scene scene, Camera camera, int width, int height, out string? error);
}
