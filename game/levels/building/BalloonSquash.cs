using Relay.Platform.Core;
using Relay.Platform.Physics;
using Relay.Platform.Rendering;

namespace QuorvelGames;

/// <summary>Shows a simulated balloon's squash and wobble on its skinned mesh.</summary>
public sealed class BalloonSquash : Component
{
    /// <summary>How much of the wobble shows as the balloon swelling.</summary>
    private const float WobbleShare = 0.6f;

    // The balloon mesh's shapes: 0 swells it, 1 presses it flat.
    private const int InflateIndex = 0;
    private const int SquashIndex = 1;

    public SoftSphere? balloon;
    public SkinnedMeshRenderer? mesh;

    protected override void OnFrame()
    {
        if (balloon == null || mesh == null || mesh.SharedMesh == null)
        {
            return;
        }

        var shapes = mesh.BlendShapeCount;
        if (shapes > SquashIndex)
        {
            mesh.SetBlendShapeWeight(SquashIndex, balloon.SquashWeight);
        }

        if (shapes > InflateIndex)
        {
            mesh.SetBlendShapeWeight(InflateIndex, balloon.WobbleWeight * WobbleShare);
        }
    }
}
