/*
 * Checks both ways of asking for a rating: the game's own star panel, which may open the store
 * page, and the platform review flow, which replaces the panel. PanelOf swaps the panel's opener
 * for a recording one, so links are collected instead of opened. For the platform flow,
 * FakeReviewService is registered before the scene starts and notes each launch. The last test
 * covers which links the desktop opener accepts.
 */
using QuorvelGames;
using Relay.Platform.Logging;
using Relay.Platform.Review;
using Relay.Platform.Ui;
using StudioQuorvel;

namespace Relay.Tests.EndScreen;

public class RateUsTests
{
    [Fact]
    public void The_star_button_opens_an_empty_panel_and_low_ratings_close_it_without_the_store()
    {
        var opener = new RecordingOpener();
        using var game = new EndScreenGame();
        var panel = PanelOf(game, opener);
        // The rest of the test needs the panel, which is shown only while the platform flow is
        // off.
        Assert.False(InAppReviewController.Instance.UsesPlatformFlow);
        game.Tap(game.H.Scene.FindObject("Rate Us Button")!.GetComponent<Button>()!);
        Assert.True(panel.Object.ActiveInHierarchy);
        Assert.False(panel.button.Interactable);
        Assert.All(panel.stars, s => Assert.False(s.ActiveSelf));

        // The panel is modal: the start button under it does not start the race.
        game.H.Tap();
        Assert.True(game.Refs.StartUI.Object.ActiveInHierarchy);

        // The buttons count from zero, so this gives three stars. The next tap gives one, which
        // must switch the second and third star off again.
        game.Tap(panel.buttons[2].GetComponent<Button>()!);
        game.Tap(panel.buttons[0].GetComponent<Button>()!);
        Assert.Equal(1, panel.rate);
        Assert.Equal(new[] { true, false, false, false, false }, panel.stars.Select(s => s.ActiveSelf));
        Assert.True(panel.button.Interactable);

        game.Tap(panel.button);
        Assert.False(panel.Object.ActiveSelf);
        Assert.Empty(opener.Opened);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Four_stars_or_more_open_the_store_page(int stars, bool opens)
    {
        var opener = new RecordingOpener();
        using var game = new EndScreenGame();
        var panel = PanelOf(game, opener);
        InAppReviewController.Instance.ShowRateUs();
        // FillStar takes the number of stars, counted from one, unlike the button index.
        panel.FillStar(stars);
        panel.ButtonClick();
        Assert.Equal(opens ? new[] { EndScreenGame.StoreLink } : Array.Empty<string>(), opener.Opened);
        Assert.False(panel.Object.ActiveSelf);

        // Opening the panel again must clear the last rating, or the button could be pressed
        // without a new choice.
        InAppReviewController.Instance.ShowRateUs();
        Assert.Equal(0, panel.rate);
        Assert.False(panel.button.Interactable);
        Assert.All(panel.stars, s => Assert.False(s.ActiveSelf));
    }

    [Fact]
    public void On_a_desktop_the_preparation_is_refused_and_logged()
    {
        using var game = new EndScreenGame();
        // The request is prepared in the first frames, so its refusal is in the log only after
        // they have run.
        game.H.Host.Step(2);
        Assert.True(game.H.Scene.Log.Contains("InAppReviewTask: PlatformNotSupported", LogLevel.Info));
        Assert.Null(InAppReviewController.Instance.Prepared);
    }

    [Fact]
    public void With_the_platform_flow_the_prepared_request_is_launched_once_and_no_panel_shows()
    {
        var service = new FakeReviewService();
        // The service must be in place before the scene starts, because the request is prepared
        // then. The value in capitals also checks that "TRUE" is read as on.
        using var game = new EndScreenGame(new Dictionary<string, string?> { ["show_native_android_rate_us"] = "TRUE" },
            prepare: s => s.Services.Set<IReviewService>(service));
        game.H.Host.Step(2);
        var controller = InAppReviewController.Instance;
        Assert.NotNull(controller.Prepared);

        controller.ShowRateUs();
        game.H.Host.Step(2);
        controller.ShowRateUs();
        game.H.Host.Step(2);
        // The first launch uses up the prepared request, so the second passes null. That fails
        // with NoPreparedRequest, which is logged, and does not fall back to the panel.
        Assert.Equal(new[] { "prepared", null }, service.Launched);
        Assert.False(controller.RateUsPanel.ActiveSelf);
        Assert.True(game.H.Scene.Log.Contains("InAppReview: NoPreparedRequest", LogLevel.Info));
    }

    /// <summary>
    /// Only the http and https schemes pass; an address with no scheme is refused even if it names
    /// a web host.
    /// </summary>
    [Theory]
    [InlineData("https://store.example.com/apps/balloon-relay", true)]
    [InlineData("http://store.example.com/x", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("store.example.com/apps", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_handed_to_the_desktop(string link, bool web)
    {
        Assert.Equal(web, DesktopUrlOpener.IsWebAddress(link));
        // Only refused links go on to Open, since an accepted one would really be handed to the
        // desktop.
        if (!web)
        {
            var log = new Log();
            Assert.False(new DesktopUrlOpener(log).Open(link));
            Assert.True(log.Contains("not an http(s) address"));
        }
    }

    /// <summary>
    /// Needs a game that is already built, because the controller and its panel belong to the
    /// running scene. The opener has to be replaced before the first press of the panel's button.
    /// </summary>
    private static RateUsPanel PanelOf(EndScreenGame game, IUrlOpener opener)
    {
        var panel = InAppReviewController.Instance.RateUsPanel.GetComponent<RateUsPanel>()!;
        panel.Opener = opener;
        Assert.Equal(EndScreenGame.StoreLink, panel.StoreLink);
        return panel;
    }

    private sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = new();

        public bool Open(string url)
        {
            Opened.Add(url);
            return true;
        }
    }

    private sealed class FakeReviewService : IReviewService
    {
        public List<string?> Launched { get; } = new();

        public ReviewOperation<PreparedReview> RequestReviewFlow()
        {
            // The operation is completed before it is returned, so the controller finds the result
            // without waiting.
            var op = new ReviewOperation<PreparedReview>();
            op.Succeed(new PreparedReview("prepared"));
            return op;
        }

        public ReviewOperation<bool> LaunchReviewFlow(PreparedReview? request)
        {
            // Recorded before the null check, so a launch without a request also leaves an entry.
            Launched.Add(request?.Token);
            var op = new ReviewOperation<bool>();
            if (request == null)
            {
                op.Fail(ReviewErrorCode.NoPreparedRequest);
            }
            else
            {
                op.Succeed(true);
            }

            return op;
        }
    }
}
