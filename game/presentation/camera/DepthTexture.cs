using Relay.Platform.Core;
using Relay.Platform.Rendering;

/// <summary>Makes the camera on its object render a depth texture.</summary>
public sealed class DepthTexture : Component
{
    public Camera cam = null!;

    protected override void OnStart()
    {
        cam = GetComponent<Camera>()!;
        cam.RenderDepthTexture = true;
    }
}
