/*
 * Checks that a busy canvas can be routed, hit-tested and walked for drawing without allocating
 * managed memory. The test builds buttons, a slider, a toggle, a dropdown and a radial spinner,
 * then the local function Round plays scripted pointer steps over them. One unmeasured Round comes
 * first, and only later rounds are measured.
 */
using System.Numerics;
using Relay.Platform.Input;
using Relay.Platform.Ui;
using Relay.Tests.Core;

namespace Relay.Tests.Ui;

public class UiAllocationTests
{
    [Fact]
    public void Routing_hit_testing_and_draw_walks_allocate_nothing_in_steady_state()
    {
        var ui = new UiScene(540, 960);
        var clicks = 0;
        var names = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            // Lays out four columns and three rows, 200 apart: i = 5 gives (-100, -200). At 180
            // wide, neighbours keep a gap of 20.
            var button = ui.Button("button" + i, new Vector2(-300 + (i % 4 * 200), -400 + (i / 4 * 200)), new Vector2(180, 180), names);
            button.OnClick.AddListener(() => clicks++);
            var caption = ui.Rect("caption" + i, Vector2.Zero, new Vector2(180, 60), button.Transform).Object.AddComponent<Label>();
            caption.Text = "PLAY " + i;
            caption.Wrap = true;
        }

        var slider = ui.Image("slider", new Vector2(0, 300), new Vector2(600, 60)).Object.AddComponent<Slider>();
        slider.Handle = ui.Rect("handle", Vector2.Zero, new Vector2(40, 80), slider.Transform);
        var toggle = ui.Image("toggle", new Vector2(0, 500), new Vector2(100, 100)).Object.AddComponent<Toggle>();
        toggle.Checkmark = ui.Image("check", Vector2.Zero, new Vector2(60, 60), toggle.Transform);
        var dropdown = ui.Image("dropdown", new Vector2(0, 700), new Vector2(400, 80)).Object.AddComponent<Dropdown>();
        dropdown.AddOptions(new List<string> { "a", "b", "c" });
        var spinner = ui.Image("spinner", new Vector2(300, 800), new Vector2(100, 100));
        spinner.FillMethod = ImageFill.Radial;

        var points = new[] { ui.Px(-300, -400), ui.Px(-100, 300), ui.Px(250, 300), ui.Px(0, 500), ui.Px(0, 700), ui.Px(0, 580), ui.Px(0, 0) };
        var drawList = new List<Widget>();
        var input = ui.Scene.Input;

        void Round(int n)
        {
            for (var i = 0; i < n; i++)
            {
                // Press, hold and release on each point in turn: clicks, drags, list opening and closing.
                var p = points[i / 3 % points.Length];
                input.BeginFrame();
                switch (i % 3)
                {
                    case 0:
                        input.SetPointer(p, true);
                        break;
                    case 1:
                        input.MovePointer(p + new Vector2(3, 0));
                        break;
                    default:
                        input.SetPointer(p, false);
                        break;
                }

                ui.World.Route(input);
                // Every click adds a name. Clear keeps the list's capacity, so later adds need no
                // new buffer.
                names.Clear();
                _ = ui.World.IsPointerOverUi;
                // Turning and refilling the spinner on each step keeps its geometry changing, so
                // the walk is not measured on a still picture.
                spinner.Rect.LocalRotationZ = i;
                spinner.FillAmount = (i % 100) / 100f;
                ui.World.CollectDrawList(drawList);
                for (var w = 0; w < drawList.Count; w++)
                {
                    drawList[w].Rect.GetPictureCorners(out _, out _, out _, out _);
                    if (drawList[w] is Label label && label.LineCount > 0)
                    {
                        _ = label.GetLinePictureTopLeft(0);
                        _ = label.GetPictureFontSize();
                    }
                }

                spinner.GetRadialArc(out _, out _);
            }
        }

        // Warm-up: lists grow to their working size and first-use costs are paid before anything
        // is measured.
        Round(300);
        var allocated = AllocationProbe.LeastOf(3, () => Round(1000));

        // Shows that presses really reached the buttons; zero allocation would mean little if
        // routing had done nothing.
        Assert.True(clicks > 0);
        Assert.Equal(0, allocated);
    }
}
