using System.Numerics;
using QuorvelGames;
using Relay.Platform.Rendering;
using Relay.Platform.Tweening;
using Relay.Tests.Core;

namespace Relay.Tests.Rivals;

/// <summary>Racing rivals and the rank display allocate nothing per frame once warmed up.</summary>
public sealed class RivalAllocationTests
{
    [Fact]
    public void Rivals_dodging_obstacles_and_the_rank_display_allocate_nothing_per_frame()
    {
        using var s = new RivalScene(tunables: new Dictionary<string, string?> { ["opponent_indicator"] = "both", ["ai_speed_decrease_time"] = "0.5" });
        var camera = s.Scene.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 6.5f, -9f);
        camera.AddComponent<Camera>();
        var player = s.Scene.Create("Player", active: false).AddComponent<PlayerController>();
        player.CrownObject = s.Scene.Create("Crown", active: false);
        s.Levels.mainPlayer = player;
        s.Levels.mainAi1 = s.Rival(new Vector3(-10f, 0f, 0f), name: "AI Left");
        s.Levels.mainAi2 = s.Rival(new Vector3(10f, 0f, 0f), name: "AI Right");
        for (var z = 8f; z < 280f; z += 7f)
        {
            foreach (var x in new[] { -10f, -8.8f, 10f, 11.2f })
            {
                s.Volume("Obstacle", new Vector3(x, 0.5f, z + x), new Vector3(0.6f, 1f, 0.6f));
            }
        }

        s.Begin();
        s.Scene.Tweens.Reserve(64);
        s.Levels.mainAi1.Activate();
        s.Levels.mainAi2.Activate();
        s.Game.IsGameRunning = true;
        s.Display.Initialize();

        // The player trails and leads in turn, so badges change and pop while measured.
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                var rivals = s.Levels.mainAi1.Transform.Position.Z;
                player.Transform.Position = new Vector3(0f, 0f, rivals + (i % 120 < 60 ? 3f : -3f));
                s.Step();
            }
        }

        // The physics grid makes room for a region the first time a body enters it, so the measured
        // race goes over ground already covered: back to the start line and off again.
        Frames(700);
        s.Levels.mainAi1.ResetAi();
        s.Levels.mainAi2.ResetAi();
        s.Levels.mainAi1.Activate();
        s.Levels.mainAi2.Activate();
        Frames(2);
        var allocated = AllocationProbe.LeastOf(3, () => Frames(200));

        Assert.True(s.Levels.mainAi1.Transform.Position.Z > 30f, "the rival did not race");
        Assert.True(allocated == 0, $"{allocated} bytes allocated in 600 frames");
    }
}
