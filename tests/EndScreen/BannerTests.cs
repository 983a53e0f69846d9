/*
 * Checks the banner through three views of it: the ad manager's wish to show it, the placeholder
 * area in the game's layout, and the house mediation's own display. A whole game scene is run for
 * a few frames to load the ads, then focus changes, an interstitial, taps or screen densities are
 * applied and the views are compared.
 */
using QuorvelGames;
using Relay.Platform.Rendering;
using Relay.Platform.Ui;

namespace Relay.Tests.EndScreen;

public class BannerTests
{
    [Fact]
    public void The_banner_is_wanted_from_start_and_follows_focus_and_interstitials()
    {
        using var game = new EndScreenGame(EndScreenGame.AdsOn(("is_banner_active", "true"), ("ad_interval", "0"), ("ad_level_interval", "0")));
        game.H.Host.Step(3);
        var area = game.Ads.BannerArea!;
        Assert.True(AdManager.IsBannerWanted);
        Assert.True(game.Ads.BannerLoaded);
        Assert.True(area.ActiveInHierarchy);
        Assert.True(game.Mediation.BannerVisible);
        Assert.True(game.Display.Banner.ActiveInHierarchy);

        // Losing focus hides the area and the banner but leaves the wish standing; regaining focus
        // then brings both back.
        game.Ads.OnApplicationFocus(false);
        Assert.False(area.ActiveSelf);
        Assert.False(game.Mediation.BannerVisible);
        Assert.True(AdManager.IsBannerWanted);
        game.Ads.OnApplicationFocus(true);
        Assert.True(area.ActiveSelf);
        Assert.True(game.Mediation.BannerVisible);

        // Hidden while the interstitial is asked for, back once it is on screen.
        game.WaitForInterstitial();
        game.Ads.ShowInterstitial();
        Assert.False(area.ActiveSelf);
        game.H.Host.Step(1);
        Assert.True(game.Display.FullScreen.ActiveInHierarchy);
        Assert.True(area.ActiveSelf);
        Assert.True(AdManager.IsBannerWanted);
    }

    [Fact]
    public void A_switched_off_banner_is_never_loaded_nor_shown()
    {
        using var game = new EndScreenGame(EndScreenGame.AdsOn());
        game.H.Host.Step(3);
        Assert.False(game.Ads.BannerLoaded);
        // Regaining focus must not bring up a banner that was never switched on.
        game.Ads.OnApplicationFocus(false);
        game.Ads.OnApplicationFocus(true);
        Assert.False(game.Ads.BannerArea!.ActiveSelf);
        Assert.False(game.Mediation.BannerVisible);
    }

    [Fact]
    public void A_tap_on_the_banner_is_reported_with_the_next_level()
    {
        using var game = new EndScreenGame(EndScreenGame.AdsOn(("is_banner_active", "true")), level: 6);
        game.H.Host.Step(3);
        game.Tap(game.Display.BannerButton);
        // The stored level counts from zero, so 6 is reported as 7.
        Assert.Equal(7, Assert.Single(game.Named("banner_ad_tapped")).Level);
    }

    /// <summary>
    /// Sizes scale with dpi / 160: at 320 the factor is 2, so 54, 250 and 300 become 108, 500 and
    /// 600.
    /// </summary>
    [Theory]
    [InlineData(160f, 54, 54, 250, 300)]
    [InlineData(320f, 108, 108, 500, 600)]
    [InlineData(480f, 162, 162, 750, 900)]
    public void Banner_sizes_follow_the_screen_density(float dpi, int placeholderPixels, int banner, int centredHeight, int centredWidth)
    {
        using var game = new EndScreenGame(EndScreenGame.AdsOn(("is_banner_active", "true")), prepare: s => s.Rendering.Screen.Dpi = dpi);
        game.H.Host.Step(3);
        var rect = game.Ads.BannerArea!.GetComponent<RectBox>()!;
        // Compared to one decimal place, as the layout works in floats.
        Assert.Equal(placeholderPixels, rect.GetPictureSize().Y, 1);
        Assert.Equal(game.H.Scene.Rendering.Screen.Width, rect.GetPictureSize().X, 1);
        Assert.Equal(rect.GetPictureSize().Y, game.Display.Banner.GetComponent<RectBox>()!.GetPictureSize().Y, 1);
        Assert.Equal((banner, centredHeight, centredWidth),
            (game.Ads.CalculateBannerHeight(), game.Ads.CalculateCenteredBannerHeight(), game.Ads.CalculateCenteredBannerWidth()));
    }
}
