namespace Relay.Platform.Core;

/// <summary>Draws the scene once per frame, after the late hooks and before the end of the frame.</summary>
public interface IFrameDrawer
{
    void Draw(Scene scene);
}
