using Relay.Platform.Core;
using Relay.Platform.Host;

namespace Relay.Tests.Core;

/// <summary>A component that only hosts routines.</summary>
internal sealed class RoutineHost : Component
{
}

internal static class TestScenes
{
    /// <summary>A running scene with one routine host, stepped at 60 frames a second.</summary>
    public static (HeadlessHost Host, RoutineHost Owner) WithHost(float frameTime = 1f / 60f)
    {
        var scene = new Scene(7);
        var owner = scene.Create("owner").AddComponent<RoutineHost>();
        scene.Begin();
        return (new HeadlessHost(scene, frameTime), owner);
    }
}
