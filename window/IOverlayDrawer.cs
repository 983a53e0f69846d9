using Relay.Platform.Core;

namespace Relay.Window;

/// <summary>Draws over the cameras' picture each frame, into the bound picture target.</summary>
internal interface IOverlayDrawer
{
    void Draw(Scene scene, int width, int height);
}
