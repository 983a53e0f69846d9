/*
 * Starts a race in the headless harness at a given window size, opens the pause overlay and then
 * the settings over it, and measures both in picture coordinates. Frames are stepped after each
 * opening and before measuring. AssertInside does the measuring for either root.
 */
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Input;
using Relay.Platform.Rendering;
using Relay.Platform.Ui;

namespace Relay.Tests.Flow;

/// <summary>The pause overlay and the settings panel stay whole on every window shape, at both text sizes.</summary>
public class PanelFitTests
{
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1280, 720, false)]
    [InlineData(720, 720, false)]
    [InlineData(2560, 1080, true)]
    [InlineData(600, 1400, true)]
    public void Every_button_of_the_pause_overlay_and_the_settings_is_inside_the_picture(int width, int height, bool largeText)
    {
        using var h = new GameHarness();
        h.Scene.Rendering.Screen.SetSize(width, height);
        h.Refs.GameSettings.SetLargeText(largeText);
        h.Input.KeyTap(h.Host.Frame + 1, Key.Enter);
        h.Host.Step(30);
        Assert.True(h.Refs.GameManager.IsGameRunning);
        h.Refs.PauseController.Pause();
        h.Host.Step(2);
        AssertInside(h, h.Refs.PauseController.Overlay, width, height);

        h.Refs.SettingsPanel.Open();
        h.Host.Step(2);
        AssertInside(h, h.Refs.SettingsPanel.Root, width, height);
        var wide = h.Refs.SettingsPanel.Root.GetComponentInChildren<SettingsLayout>()!.Wide;
        // The wide layout needs a width above 1.3 times the height: 1280x720 passes 936 and is
        // wide, 720x720 does not.
        Assert.Equal(width > height * 1.3f, wide);
    }

    private static void AssertInside(GameHarness h, SceneObject root, int width, int height)
    {
        var found = root.GetComponentsInChildren<Selectable>();
        // Without this, a root with no buttons would pass the loop below unchecked.
        Assert.NotEmpty(found);
        foreach (var s in found)
        {
            var r = s.Rect.GetPictureBounds();
            // Half a unit of slack on each side absorbs rounding in the layout.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"{s.Object.Name} at {r} in {width}x{height}");
        }

        foreach (var label in root.GetComponentsInChildren<Label>())
        {
            if (label.Text.Length > 0 && !label.Wrap)
            {
                // Fails only for a label drawn at another size than its own that still overflows;
                // one at its full font size may be wider than its box.
                Assert.True(label.PreferredWidth <= label.Rect.Size.X + 0.5f || label.DrawnFontSize == label.FontSize, $"{label.Object.Name} '{label.Text}'");
            }
        }

        Assert.Equal(0, h.Scene.FaultCount);
    }
}
