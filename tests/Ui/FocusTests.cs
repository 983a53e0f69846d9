/*
 * Checks how keys and the pad move focus between buttons, press them and go back. Most tests start
 * from Grid, which builds one scope of six buttons and a navigator, then send input through
 * ui.Press and read nav.Focused or the shared clicks list. The navigator works on one active scope
 * at a time, taken from the highest canvas. Its focus and the visible ring are separate state:
 * hiding the ring keeps the focus.
 */
using System.Numerics;
using Relay.Platform.Input;
using Relay.Platform.Ui;

namespace Relay.Tests.Ui;

public class FocusTests
{
    /// <summary>A 3 x 2 grid of buttons in one scope:   a b c   (top row)   d e f   (bottom row).</summary>
    private static (UiScene Ui, FocusNavigator Nav, Dictionary<string, Button> Buttons, List<string> Clicks) Grid()
    {
        var ui = new UiScene();
        var clicks = new List<string>();
        var panel = ui.Rect("panel", Vector2.Zero, new Vector2(900, 600));
        var scope = panel.Object.AddComponent<FocusScope>();
        var buttons = new Dictionary<string, Button>();
        var names = new[] { "a", "b", "c", "d", "e", "f" };
        for (var i = 0; i < names.Length; i++)
        {
            // Columns sit at x -300, 0 and 300, and rows at y 150 and -150; index 4, "e", lands at
            // (0, -150). Gaps between the buttons keep the neighbour in each direction
            // unambiguous.
            buttons[names[i]] = ui.Button(names[i], new Vector2(((i % 3) - 1) * 300, i < 3 ? 150 : -150), new Vector2(200, 100), clicks, panel.Transform);
        }

        // Makes "e" the place where focus begins, which the expected results below rely on.
        scope.Preferred.Add(buttons["e"]);
        var nav = ui.Scene.Create("nav").AddComponent<FocusNavigator>();
        // Runs one frame so the navigator has had an update before a test sends it input.
        ui.Frame();
        return (ui, nav, buttons, clicks);
    }

    [Theory]
    [InlineData("", "e")]  // the first move shows the focus where Confirm would go
    [InlineData("L", "d")]
    [InlineData("LL", "d")] // the edge holds
    [InlineData("U", "b")]
    [InlineData("UR", "c")]
    [InlineData("URD", "f")]
    [InlineData("RRR", "f")]
    public void Arrows_move_the_focus_to_the_nearest_button_that_way(string moves, string expected)
    {
        var (ui, nav, buttons, _) = Grid();
        // This press shows the ring without counting as a move. From "e", "URD" then goes to b, c
        // and f.
        ui.Press(s => s.TapKey(Key.Down)); // reveals the focus on the preferred button
        Assert.True(nav.ShowingFocus);
        foreach (var m in moves)
        {
            var key = m switch { 'L' => Key.Left, 'R' => Key.Right, 'U' => Key.Up, _ => Key.Down };
            ui.Press(s => s.TapKey(key));
        }

        Assert.Same(buttons[expected], nav.Focused);
    }

    [Fact]
    public void Confirm_presses_the_focused_button_and_skips_ones_that_cannot_be_pressed()
    {
        var (ui, nav, buttons, clicks) = Grid();
        // Confirm works before any move has shown the focus: it goes to the scope's preferred
        // button.
        ui.Press(s => s.TapPad(PadButton.A));
        Assert.Equal(new[] { "e" }, clicks);

        // "d" is the one button straight to the left of "e", so with it disabled the focus has
        // nowhere to go and stays.
        buttons["d"].Interactable = false;
        ui.Press(s => s.TapPad(PadButton.DPadLeft));
        Assert.Same(buttons["e"], nav.Focused);
        // A negative LeftY means up, so the focus goes from "e" to "b". The second press returns
        // the stick to rest, and the focus does not move again.
        ui.Press(s => s.SetPadAxis(PadAxis.LeftY, -0.9f));
        ui.Press(s => s.SetPadAxis(PadAxis.LeftY, 0f));
        Assert.Same(buttons["b"], nav.Focused);
        ui.Press(s => s.TapKey(Key.Space));
        Assert.Equal(new[] { "e", "b" }, clicks);

        // A pointer press hides the ring; the focus stays for the next key.
        ui.Tap(ui.Px(-400, 900));
        Assert.False(nav.ShowingFocus);
        Assert.Same(buttons["b"], nav.Focused);
    }

    [Fact]
    public void The_scope_on_the_highest_canvas_takes_the_keys_and_back_runs_its_own_way_out()
    {
        var (ui, nav, _, clicks) = Grid();
        var top = ui.Scene.Create("top canvas").AddComponent<Canvas>();
        // Gives the dialog's canvas a higher order than the grid's, which is what hands its scope
        // the keys.
        top.SortOrder = 5;
        var dialog = ui.Scene.Create("dialog", top.Transform).AddComponent<RectBox>();
        dialog.SizeDelta = new Vector2(400, 300);
        var scope = dialog.Object.AddComponent<FocusScope>();
        var ok = ui.Button("ok", Vector2.Zero, new Vector2(200, 100), clicks, dialog.Transform);
        scope.Preferred.Add(ok);
        var closed = 0;
        // Back runs this callback once per press. Deactivating the dialog also takes its scope out
        // of the running, so the next frame can return the keys to the grid.
        scope.OnBack = () =>
        {
            closed++;
            dialog.Object.SetActive(false);
        };
        ui.Frame();

        Assert.Same(scope, nav.ActiveScope);
        Assert.True(nav.TakesBack);
        ui.Press(s => s.TapKey(Key.Enter));
        Assert.Equal(new[] { "ok" }, clicks);
        ui.Press(s => s.TapKey(Key.Escape));
        Assert.Equal(1, closed);

        // With the dialog gone, the grid's scope has the keys again; it has no Back of its own.
        ui.Frame();
        Assert.NotSame(scope, nav.ActiveScope);
        Assert.False(nav.TakesBack);
        // The grid has not been navigated yet, so Enter falls on its preferred button, "e".
        ui.Press(s => s.TapKey(Key.Enter));
        Assert.Equal(new[] { "ok", "e" }, clicks);
    }

    /// <summary>
    /// Sends confirm keys as well as a direction, since a move could otherwise pick up the button
    /// and let the following Enter press it.
    /// </summary>
    [Fact]
    public void Buttons_outside_every_scope_never_take_a_key()
    {
        var ui = new UiScene();
        var clicks = new List<string>();
        ui.Button("hud", Vector2.Zero, new Vector2(200, 100), clicks);
        var nav = ui.Scene.Create("nav").AddComponent<FocusNavigator>();
        ui.Frame();
        ui.Press(s => s.TapKey(Key.Space));
        ui.Press(s => s.TapKey(Key.Down));
        ui.Press(s => s.TapKey(Key.Enter));
        Assert.Empty(clicks);
        Assert.Null(nav.Focused);
    }
}
