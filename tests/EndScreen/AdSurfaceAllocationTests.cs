/*
 * Requires that a frame with a banner, a full-screen rewarded ad and its running countdown on
 * screen allocates no memory. The ad manager is a shared instance, so it is reset before and after
 * the test.
 */
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Ui;
using Relay.Tests.Core;

namespace Relay.Tests.EndScreen;

public sealed class AdSurfaceAllocationTests : IDisposable
{
    public AdSurfaceAllocationTests() => QVAdvertisementManager.ResetInstance();

    public void Dispose() => QVAdvertisementManager.ResetInstance();

    [Fact]
    public void An_advertisement_on_screen_with_its_countdown_allocates_nothing_per_frame()
    {
        var scene = new Scene();
        scene.MakeCurrent();
        scene.Create("Input").AddComponent<UiInput>();
        var canvas = QuorvelGames.Ui.Canvas(scene, "Ads Canvas", 100);
        var display = HouseAdDisplayBuilder.Build(canvas, null);
        var mediation = HouseMediation.Instance;
        // Thirty seconds outlast the warm-up and the measured frames, so the ad is still up at the
        // end, with 19 on the countdown and no answer given.
        mediation.Configure(EndScreenGame.Instant(rewardedSeconds: 30f), AdsSettings.Empty);
        var ads = QVAdvertisementManager.Instance;
        var answers = 0;
        ads.rewardedAdResultCallback = _ => answers++;
        ads.init(new[] { EndScreenGame.Rewarded }, new[] { EndScreenGame.Banner }, Array.Empty<string>());
        scene.Begin();
        scene.RunFrame(1f / 60f);
        ads.loadBanner();
        ads.showBanner();
        ads.showRewardedVideo();

        // Two seconds of warm-up, so that one-time allocations are over before measuring.
        for (var i = 0; i < 120; i++)
        {
            scene.RunFrame(1f / 60f);
        }

        var allocated = AllocationProbe.LeastOf(3, () =>
        {
            for (var i = 0; i < 200; i++)
            {
                scene.RunFrame(1f / 60f);
            }
        });
        Assert.True(display.FullScreen.ActiveInHierarchy);
        Assert.True(display.Banner.ActiveInHierarchy);
        Assert.Equal("19", display.CountdownText.Text);
        Assert.Equal(0, answers);
        Assert.Equal(0, allocated);
    }
}
