/*
 * Drives a whole game through its screens and measures the widgets in the picture. The main theory
 * sets one window size, then walks a single game through start, rating panel, race, won end and
 * failed end, calling AssertFits at each stop. Each step needs the state left by the one before,
 * so the order of taps, waits and asserts matters. AssertFits gathers labels and buttons from the
 * scene and hands their rectangles to AssertInside. The two facts check draw order with pointer
 * hits, and leaving a won level.
 */
using System.Numerics;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Rendering;
using Relay.Platform.Ui;
using Relay.Tests.EndScreen;
using StudioQuorvel;

namespace Relay.Tests.Ui;

/// <summary>Every screen of the game, on every window shape, keeps its widgets inside the window at a readable size.</summary>
public sealed class ScreenFitTests
{
    /// <summary>Smallest text a player can still read, in pixels.</summary>
    private const float ReadablePixels = 10f;

    /// <summary>
    /// Each row is width, then height. The shapes run from tall (500x1400) through square to very
    /// wide (2400x500), so both scaling directions are covered.
    /// </summary>
    public static TheoryData<int, int> Windows() => new()
    {
        { 540, 960 },
        { 720, 1280 },
        { 1280, 720 },
        { 400, 400 },
        { 2400, 500 },
        { 500, 1400 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_screen_fits_the_window(int width, int height)
    {
        var ads = EndScreenGame.AdsOn(("claimx3_skip_interval", "0"), ("failed_retry_interval", "0"), ("opponent_indicator", "both"));
        using var game = new EndScreenGame(ads, prepare: s => s.Rendering.Screen.SetSize(width, height));
        var h = game.H;

        AssertFits(h.Scene, "start screen", width, height);

        InAppReviewController.Instance.ShowRateUs();
        h.Host.Step(1);
        AssertFits(h.Scene, "rating panel", width, height);
        // AssertFits scans the whole scene, so a panel left open would be measured again as part
        // of the race and would lie over the start area.
        InAppReviewController.Instance.RateUsPanel.SetActive(false);

        // Either of two widgets can start the race, so the one on show is tapped: the start button
        // if active, otherwise the tutorial's area.
        var startArea = h.Refs.StartUI.TapToStartButton.Object.ActiveInHierarchy ? h.Refs.StartUI.TapToStartButton : h.Refs.TutorialStartArea;
        game.Tap(startArea);
        h.Host.Step(5);
        // Proves the tap started the race. Without it AssertFits could pass while still measuring
        // the start screen.
        Assert.True(h.Refs.GameplayState.Object.ActiveInHierarchy);
        AssertFits(h.Scene, "race", width, height);

        game.Open(win: true, place: 2);
        h.Host.Step(2);
        Assert.True(game.End.ContinueButton.Object.ActiveInHierarchy);
        AssertFits(h.Scene, "won end screen", width, height);

        // Back to a race (the end screen reopened while open would not run its opening steps again).
        game.Tap(game.End.ContinueButton);
        // The start button tapped next belongs to the start screen, which needs this time to come
        // back after Continue.
        game.Seconds(1.5f);
        game.Tap(h.Refs.StartUI.TapToStartButton);
        game.Open(win: false);
        h.Host.Step(2);
        Assert.True(game.End.RetryButton.Object.ActiveInHierarchy);
        AssertFits(h.Scene, "failed end screen", width, height);
    }

    [Fact]
    public void The_rating_panel_opened_on_the_first_start_is_drawn_over_the_swipe_hand()
    {
        using var game = new EndScreenGame();
        var swipe = game.Refs.TutorialManager.anims[(int)TutorialAnims.SWIPE_TO_RUN];
        Assert.True(swipe.ActiveInHierarchy);
        InAppReviewController.Instance.ShowRateUs();
        game.H.Host.Step(1);

        // Everything of the hand is drawn before the panel's first widget, and the pointer finds the panel over it.
        var drawn = new List<Widget>();
        UiWorld.Of(game.H.Scene).CollectDrawList(drawn);
        var panel = InAppReviewController.Instance.RateUsPanel.Transform;
        // Both searches give -1 when nothing matches. A panel that is not drawn therefore fails,
        // since -1 is never greater than the hand's index.
        var firstOfPanel = drawn.FindIndex(w => IsUnder(w.Transform, panel));
        var lastOfHand = drawn.FindLastIndex(w => IsUnder(w.Transform, swipe.Transform));
        Assert.True(firstOfPanel > lastOfHand, $"panel from {firstOfPanel}, hand up to {lastOfHand}");
        // A caption with text gives a point that surely belongs to the hand. First throws if the
        // hand has none.
        var caption = swipe.GetComponentsInChildren<Label>().First(l => l.Text.Length > 0);
        var hit = UiWorld.Of(game.H.Scene).HitTest(caption.Rect.GetPictureCenter());
        Assert.True(hit != null && IsUnder(hit.Transform, panel));
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        // The walk starts at t itself, so a root counts as being under itself. It ends with false
        // once the parents run out.
        for (var p = t; p != null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }

        return false;
    }

    [Fact]
    public void A_tap_on_Continue_leaves_a_won_level_in_a_landscape_window()
    {
        using var game = new EndScreenGame(new Dictionary<string, string?> { ["claimx3_skip_interval"] = "0" }, prepare: s => s.Rendering.Screen.SetSize(1280, 720));
        game.Open(win: true);
        game.H.Host.Step(2);
        game.Tap(game.End.ContinueButton);
        game.Seconds(1.5f);
        Assert.True(game.Refs.StartUI.Object.ActiveInHierarchy);
    }

    private static void AssertFits(Scene scene, string screen, int width, int height)
    {
        var labels = new List<Label>();
        scene.FindAll(labels);
        foreach (var label in labels)
        {
            // Only text a player could see is measured; hidden, fully transparent, blank or
            // canvas-less labels are skipped.
            if (label.IsActiveAndEnabled && label.Alpha > 0f && label.Text.Trim().Length > 0 && label.Rect.Canvas != null)
            {
                var name = $"{screen} at {width}x{height}: '{label.Name}'";
                Assert.True(label.GetPictureFontSize() >= ReadablePixels, $"{name} is drawn at {label.GetPictureFontSize():0.0} px");
                AssertInside(label.Rect, name, width, height);
            }
        }

        var buttons = new List<Button>();
        scene.FindAll(buttons);
        // Counts the buttons measured, so a screen that shows none fails instead of passing with
        // nothing checked.
        var seen = 0;
        foreach (var button in buttons)
        {
            var rect = button.Object.GetComponent<RectBox>();
            // Equal anchors mean a button pinned to a point with its own size. Stretched buttons
            // are left out, as are those without a RectBox, for which the null-conditional yields
            // null.
            if (button.IsActiveAndEnabled && rect?.Canvas != null && rect.AnchorMin == rect.AnchorMax)
            {
                AssertInside(rect, $"{screen} at {width}x{height}: button '{button.Name}'", width, height);
                seen++;
            }
        }

        Assert.True(seen > 0, $"{screen}: no button seen");
    }

    private static void AssertInside(RectBox rect, string name, int width, int height)
    {
        // In a window 540 wide, a right edge at 540.8 passes and one at 541.5 fails.
        var b = rect.GetPictureBounds();

        // Pulsing widgets grow a little past their rectangle; a pixel of slack covers rounding.
        Assert.True(b.X >= -1f && b.Y >= -1f && b.XMax <= width + 1f && b.YMax <= height + 1f,
            $"{name} lies at ({b.X:0},{b.Y:0})-({b.XMax:0},{b.YMax:0}), outside the window");
    }
}
