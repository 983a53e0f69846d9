namespace Relay.Platform.Core;

/// <summary>
/// A drawn mesh whose blend-shape weights (0 to 100) another component drives, so a simulation can
/// deform what is drawn without knowing how it is drawn.
/// </summary>
public interface IBlendShapeTarget
{
    int BlendShapeCount { get; }

    bool IsDestroyed { get; }

    void SetBlendShapeWeight(int index, float weight);
}
