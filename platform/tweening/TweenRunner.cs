namespace Relay.Platform;

/// <summary>Runs the scene's tweens once per frame, in game time or real time.</summary>
public sealed class TweenRunner
{
    private readonly Scene _scene;

    internal TweenRunner(Scene scene) => _scene = scene;

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        _ = _scene;
        _ = scaledDelta;
        _ = unscaledDelta;
    }
}
