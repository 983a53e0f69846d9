/*
 * Checks how advertisement settings are read: the shipped file must load without an error, wrong
 * entries are dropped one by one, and text that can't be used as a whole gives the shared empty
 * settings. Problems add to the log's error count, which the tests compare with exact numbers.
 */
using QuorvelGames;
using Relay.Platform.Logging;

namespace Relay.Tests.EndScreen;

public class AdsSettingsTests
{
    [Fact]
    public void The_shipped_settings_give_every_format_an_ad_unit_and_every_milestone_a_token()
    {
        var log = new Log();
        var path = AdsSettings.FindShipped(AppContext.BaseDirectory);
        Assert.NotNull(path);
        var settings = AdsSettings.Load(path!, log);

        Assert.Equal(0, log.ErrorCount);
        Assert.NotEmpty(settings.BannerAdUnits);
        Assert.NotEmpty(settings.InterstitialAdUnits);
        Assert.NotEmpty(settings.RewardedVideoAdUnits);
        // Sorted first, as a dictionary promises no key order.
        Assert.Equal(new[] { 10, 20, 30, 40, 50 }, settings.AttributionTokens.Keys.OrderBy(k => k));
        Assert.StartsWith("https://", settings.StoreLink, StringComparison.Ordinal);
    }

    [Fact]
    public void Wrong_parts_are_left_out_with_a_line_each_and_the_rest_is_used()
    {
        var log = new Log();
        var settings = AdsSettingsJson.Parse("""
            {
              "adUnits": {
                "banner": ["0123456789abcdef0123456789abcdef", "0123456789ABCDEF0123456789ABCDEF", "short", 42],
                "interstitial": "11111111111111111111111111111111"
              },
              "attributionTokens": { "10": "abc123", "twenty": "x", "30": "has space" },
              "storeLink": "file:///etc/passwd",
              "mediation": { "fillRate": 1.5, "loadDelaySeconds": "soon", "answerTimeoutSeconds": 3, "retryDelaysSeconds": [1, -2] },
            }
            """, log, "test");

        Assert.Equal(new[] { "0123456789abcdef0123456789abcdef" }, settings.BannerAdUnits);
        Assert.Empty(settings.InterstitialAdUnits);
        Assert.Equal(new Dictionary<int, string> { [10] = "abc123" }, settings.AttributionTokens);
        Assert.Equal("", settings.StoreLink);
        var defaults = new MediationSettings();
        Assert.Equal(defaults.FillRate, settings.Mediation.FillRate);
        Assert.Equal(defaults.LoadDelaySeconds, settings.Mediation.LoadDelaySeconds);
        // One negative delay rejects the whole list, so the valid 1 is not kept either.
        Assert.Equal(defaults.RetryDelaysSeconds, settings.Mediation.RetryDelaysSeconds);
        Assert.Equal(3f, settings.Mediation.AnswerTimeoutSeconds);
        // The ten are three banner entries, the interstitial value that is no array, two tokens,
        // the store link and three mediation values. The trailing comma and the absent rewarded
        // units add none.
        Assert.Equal(10, log.ErrorCount);
    }

    /// <summary>
    /// JSON cut short, JSON of the wrong kind and empty text end alike: the shared Empty instance
    /// and a single error.
    /// </summary>
    [Theory]
    [InlineData("{ \"adUnits\": ")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_file_that_is_no_settings_object_gives_no_ad_units_and_one_line(string json)
    {
        var log = new Log();
        var settings = AdsSettingsJson.Parse(json, log, "test");
        Assert.Same(AdsSettings.Empty, settings);
        Assert.Equal(1, log.ErrorCount);
    }

    [Fact]
    public void A_missing_file_gives_no_ad_units_and_the_game_goes_on()
    {
        var log = new Log();
        // The new GUID makes sure that not even the directory exists.
        var settings = AdsSettings.Load(Path.Combine(Path.GetTempPath(), "relay-no-such-" + Guid.NewGuid().ToString("N"), "ads.json"), log);
        Assert.Same(AdsSettings.Empty, settings);
        Assert.Equal(1, log.ErrorCount);
    }
}
