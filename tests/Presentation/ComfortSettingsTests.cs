using QuorvelGames;
using Relay.Platform;
using Relay.Tests.Flow;

namespace Relay.Tests.Presentation;

public class ComfortSettingsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduce_motion_keeps_the_camera_still_when_a_pattern_plays(bool reduce)
    {
        using var h = new GameHarness();
        h.Refs.GameSettings.SetReduceMotion(reduce);
        var camera = h.Refs.Camera.Transform;
        var shake = (CameraShakeHaptics)h.Refs.VibrationsManager.Output!;
        var moved = false;
        shake.Play(HapticPattern.Failure);
        var rest = camera.LocalPosition;
        for (var i = 0; i < 10; i++)
        {
            h.Scene.RunFrame(1f / 60f, new LatePeek(() => moved |= camera.LocalPosition != rest));
        }

        Assert.Equal(!reduce, moved);
        Assert.Equal(1, shake.PlayedCount);
    }

    /// <summary>Looks at the scene while it is drawn, when the shake's offset is applied.</summary>
    private sealed class LatePeek : IFrameDrawer
    {
        private readonly Action _look;

        public LatePeek(Action look) => _look = look;

        public void Draw(Scene scene) => _look();
    }

    [Fact]
    public void Reduce_motion_calms_the_light_show()
    {
        using var h = new GameHarness();
        var show = h.Refs.CameraEffectManager;
        show.StartPartyEffect();
        var loud = show.PartyLightsEffect.Color.A;
        show.StopPartyEffect();
        h.Refs.GameSettings.SetReduceMotion(true);
        show.StartPartyEffect();
        Assert.True(show.PartyLightsEffect.Color.A < loud * 0.5f);
        show.StopPartyEffect();
    }

    [Fact]
    public void High_contrast_turns_the_landing_target_dark_and_back()
    {
        using var h = new GameHarness(content: Relay.Tests.Proof.ShippedContent.Load());
        var target = h.Scene.Services.Get<ContentMaterials>()!.Target;
        var normal = target.Color;
        h.Refs.GameSettings.SetHighContrast(true);
        Assert.True(target.Color.R + target.Color.G + target.Color.B < 0.3f, "a dark ring on any balloon colour");

        // What the built level's stations draw is that material.
        var rings = h.Scene.FindAll<MeshRenderer>().Where(r => r.Object.Name == "Green Target").ToList();
        Assert.NotEmpty(rings);
        Assert.All(rings, r => Assert.Equal(target.Color, r.SharedMaterials[0].Color));
        h.Refs.GameSettings.SetHighContrast(false);
        Assert.Equal(normal, target.Color);
    }
}
