using Relay.Platform.Core;
using Relay.Platform.Host;
using Relay.Platform.Input;

namespace Relay.Tests.Editor;

/// <summary>A running scene stepped at 60 frames a second with scripted keys and mouse buttons.</summary>
internal sealed class ControlScene
{
    public const float FrameTime = 1f / 60f;

    public readonly Scene Scene = new(3);
    public readonly ScriptedInput Input = new();
    public readonly HeadlessHost Host;

    public ControlScene()
    {
        Host = new HeadlessHost(Scene, FrameTime, Input);
        Scene.Begin();
    }

    public T Add<T>(string name = "control") where T : Component, new() => Scene.Create(name).AddComponent<T>();
}
