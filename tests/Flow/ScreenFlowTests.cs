/*
 * Follows the game through start screen, race and end screen, and checks what the screens, the
 * clock and the stored settings hold at each step. Every test builds its own GameHarness, which
 * has already run one frame, and settings a build must see are written in its prepare callback.
 * Waits are counted in frames of a sixtieth of a second. TutorialFlowTests does the same for the
 * tutorial hands.
 */
using QuorvelGames;

namespace Relay.Tests.Flow;

public class ScreenFlowTests
{
    [Fact]
    public void Scene_starts_on_the_start_screen_with_the_level_number()
    {
        // The stored level counts from zero, so 4 appears on the label as "5".
        using var h = new GameHarness(prepare: s => s.Settings.SetInt("Level", 4));
        Assert.True(h.Refs.StartUI.Object.ActiveInHierarchy);
        Assert.False(h.Refs.GameplayState.Object.ActiveInHierarchy);
        Assert.Equal("5", h.Refs.LevelText.Text);
        Assert.False(h.Refs.GameManager.IsGameRunning);
        Assert.Equal(0, h.Scene.FaultCount);
    }

    [Fact]
    public void Tap_starts_the_race_and_reports_the_level_first()
    {
        using var h = new GameHarness(prepare: s => s.Settings.SetInt("Level", 2));
        h.Tap();
        Assert.True(h.Refs.GameplayState.Object.ActiveInHierarchy);
        Assert.False(h.Refs.StartUI.Object.ActiveInHierarchy);
        Assert.True(h.Refs.GameManager.IsGameRunning);
        var started = Assert.Single(h.Analytics.Events, e => e.Kind == AnalyticsKind.LevelStarted);
        // Analytics uses the shown number, one above the stored 2.
        Assert.Equal(3, started.Level);
        Assert.Equal(0, h.Scene.FaultCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Level_end_opens_the_end_screen_after_both_waits(bool win)
    {
        using var h = new GameHarness();
        h.Tap();
        // Slowed on purpose: LevelPassed has to set the scale back to 1 at once, before its waits
        // begin.
        h.Scene.Clock.TimeScale = 0.5f;
        h.Refs.GameManager.LevelPassed(1f, win, win ? 2 : -1);
        Assert.Equal(1f, h.Scene.Clock.TimeScale);
        // The one second passed in and a second wait of about the same length make some 120
        // frames: still closed after 119, open after 121.
        h.Host.Step(119);
        Assert.False(h.Refs.EndUI.Object.ActiveInHierarchy);
        h.Host.Step(2);
        Assert.True(h.Refs.EndUI.Object.ActiveInHierarchy);
        Assert.False(h.Refs.GameplayState.Object.ActiveInHierarchy);
        Assert.Equal(win, h.Refs.EndUI.IsWin);
        // A lost level passes -1 as its place, and the end screen then holds 1.
        Assert.Equal(win ? 2 : 1, h.Refs.EndUI.MyPlace);
        Assert.False(h.Refs.GameManager.IsGameRunning);
    }

    [Fact]
    public void Going_from_end_screen_to_start_screen_disables_the_end_screen_first()
    {
        using var h = new GameHarness();
        h.Tap();
        h.Refs.GameManager.LevelPassed(0f, true, 1);
        // With a first wait of zero only the second remains, about 60 frames, so 70 are enough.
        h.Host.Step(70);
        Assert.True(h.Refs.EndUI.Object.ActiveInHierarchy);
        h.Refs.MainStateMachine.SetMenuState(MenuStates.StartUI);
        Assert.False(h.Refs.EndUI.Object.ActiveInHierarchy);
        Assert.True(h.Refs.StartUI.Object.ActiveInHierarchy);
    }

    [Fact]
    public void Fever_of_five_seconds_shows_five_captions_at_whole_seconds()
    {
        using var h = new GameHarness();
        var gm = h.Refs.GameManager;
        var changes = new List<int>();
        var last = gm.playerStateText!.Text;
        gm.playerStateText.Text = "";
        h.Host.Step(90);
        gm.feverTimer = 5f;
        for (var frame = 0; frame < 400; frame++)
        {
            // Blanked before each frame, so any text found afterwards was written in that frame,
            // even if it repeats the previous caption.
            gm.playerStateText.Text = "";
            h.Host.Step(1);
            if (gm.playerStateText.Text.Length > 0)
            {
                changes.Add(frame);
            }
        }

        // The counter runs down in frame-time steps, so a change may land one frame after the whole second.
        Assert.Equal(5, changes.Count);
        for (var i = 0; i < changes.Count; i++)
        {
            // The tolerance grows by a frame with each caption: the first may come at frame 0 or
            // 1, the fourth at 180 to 184.
            Assert.InRange(changes[i], i * 60, (i * 60) + i + 1);
        }

        Assert.False(gm.feverMode);
        Assert.False(gm.playerStateText.Enabled);
        _ = last;
    }

    [Fact]
    public void First_frame_starts_with_fever_off()
    {
        using var h = new GameHarness();
        Assert.False(h.Refs.GameManager.feverMode);
        // Below zero, not zero, is the resting value of the timer after the first frame.
        Assert.True(h.Refs.GameManager.feverTimer < 0);
    }

    /// <summary>
    /// The space after the comma stays in the second caption, and an empty text gives one empty
    /// caption, not an empty list.
    /// </summary>
    [Theory]
    [InlineData("A, B", new[] { "A", " B" })]
    [InlineData("", new[] { "" })]
    public void Hype_captions_split_on_commas_untrimmed(string text, string[] expected)
    {
        using var h = new GameHarness(new Dictionary<string, string?> { ["thick_state_texts"] = text });
        Assert.Equal(expected, h.Refs.GameManager.playerStateTexts);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Pointer_sampling_reads_down_first(bool release, bool _)
    {
        using var h = new GameHarness();
        if (release)
        {
            h.Input.Tap(h.Host.Frame + 1, new System.Numerics.Vector2(10, 10));
        }
        else
        {
            h.Input.PointerDown(h.Host.Frame + 1, new System.Numerics.Vector2(10, 10));
        }

        h.Host.Step(1);
        // With press and release in the same frame the state still reads Down for that frame. The
        // next frame tells the cases apart: None after the tap, Pressed while the pointer is held.
        Assert.Equal(KeyState.Down, InputManager.Mouse0KeyState);
        h.Host.Step(1);
        Assert.Equal(release ? KeyState.None : KeyState.Pressed, InputManager.Mouse0KeyState);
    }
}

public class TutorialFlowTests
{
    [Fact]
    public void First_build_of_level_one_shows_the_swipe_hand_and_a_tap_on_it_starts_the_race()
    {
        using var h = new GameHarness();
        var hand = h.Refs.TutorialManager.anims[(int)TutorialAnims.SWIPE_TO_RUN];
        Assert.True(hand.ActiveInHierarchy);
        Assert.False(h.Refs.StartUI.TapToStartButton.Object.ActiveSelf);
        // Stored as soon as the hand is shown, before any tap, so the next build already finds it.
        Assert.Equal(1, h.Scene.Settings.GetInt("tutorial1"));

        // The start button is inactive here, so the hand has to take this tap.
        h.Tap();
        Assert.True(h.Refs.GameManager.IsGameRunning);
        Assert.False(hand.ActiveInHierarchy);
    }

    [Fact]
    public void Level_one_built_again_shows_no_hand_and_keeps_the_button()
    {
        // Stands in for an earlier showing: with the value present before the build, the ordinary
        // start button stays in use.
        using var h = new GameHarness(prepare: s => s.Settings.SetInt("tutorial1", 1));
        Assert.All(h.Refs.TutorialManager.anims, a => Assert.False(a.ActiveInHierarchy));
        Assert.True(h.Refs.StartUI.TapToStartButton.Object.ActiveInHierarchy);
    }

    [Fact]
    public void The_launch_hand_freezes_once_per_installation_and_close_restores_time()
    {
        using var h = new GameHarness();
        var tutorial = h.Refs.TutorialManager;
        tutorial.TriggerLaunchTutorial();
        Assert.Equal(0f, h.Scene.Clock.TimeScale);
        Assert.True(tutorial.anims[(int)TutorialAnims.CLICK_TO_LAUNCH].ActiveSelf);
        tutorial.Close();
        Assert.Equal(1f, h.Scene.Clock.TimeScale);
        // The second trigger must leave time running, since the first has already used up the
        // launch hand.
        tutorial.TriggerLaunchTutorial();
        Assert.Equal(1f, h.Scene.Clock.TimeScale);
        Assert.True(tutorial.CheckLaunchTutorial());
    }

    [Fact]
    public void OpenAnim_beyond_the_list_hides_every_hand()
    {
        using var h = new GameHarness();
        // The value 42 matches no index in the list, so each hand is switched off and none is
        // switched on.
        h.Refs.TutorialManager.OpenAnim((TutorialAnims)42);
        Assert.All(h.Refs.TutorialManager.anims, a => Assert.False(a.ActiveSelf));
    }
}
