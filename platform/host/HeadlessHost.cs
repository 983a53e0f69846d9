using Relay.Platform.Core;
using Relay.Platform.Input;

namespace Relay.Platform.Host;

/// <summary>
/// Runs a scene frame by frame with a fixed frame time and scripted input, as fast as the machine
/// allows. Tests, the bot and the benchmarks drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Scene scene, float frameTime = 1f / 60f, IInputSource? input = null)
    {
        Scene = scene;
        FrameTime = frameTime;
        if (input != null)
        {
            scene.SetInputSource(input);
        }
    }

    public Scene Scene { get; }

    /// <summary>Real seconds each frame lasts.</summary>
    public float FrameTime { get; set; }

    /// <summary>Optional drawer run each frame (a recorder, a software picture for tests).</summary>
    public IFrameDrawer? Drawer { get; set; }

    public int Frame => Scene.Clock.FrameCount;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.RunFrame(FrameTime, Drawer);
        }
    }

    /// <summary>Runs whole frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling((seconds / FrameTime) - 1e-4f));

    /// <summary>Runs until <paramref name="condition"/> holds (checked after each frame); false when it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Scene.RunFrame(FrameTime, Drawer);
        }

        return condition();
    }
}
