/*
 * Tests which widget receives the pointer and when a press and release become a click. Buttons
 * made with ui.Button add their name to a clicks list, so the list shows who was hit and in what
 * order. A hit is searched from the topmost widget down, by canvas sort order and then by drawing
 * order, and passes up from a child to the button holding it. Tap covers a full click, while Down,
 * Move and Up let a test look at the state in between.
 */
using System.Numerics;
using Relay.Platform.MathX;
using Relay.Platform.Ui;

namespace Relay.Tests.Ui;

public class PointerTests
{
    [Fact]
    public void The_topmost_widget_takes_the_click()
    {
        var ui = new UiScene();
        var clicks = new List<string>();
        ui.Button("below", Vector2.Zero, new Vector2(300, 300), clicks);
        ui.Button("above", new Vector2(100, 0), new Vector2(300, 300), clicks);

        // "above" spans x -50 to 250 and "below" spans -150 to 150, so 50 is in both and -120 is
        // in "below" alone.
        ui.Tap(ui.Px(50, 0));   // both overlap here; the later sibling draws on top
        ui.Tap(ui.Px(-120, 0)); // only the lower one

        Assert.Equal(new[] { "above", "below" }, clicks);
    }

    [Fact]
    public void Children_draw_over_their_parent_and_bubble_the_click_to_the_button_above_them()
    {
        var ui = new UiScene();
        var clicks = new List<string>();
        var button = ui.Button("play", Vector2.Zero, new Vector2(400, 200), clicks);
        ui.Image("icon", Vector2.Zero, new Vector2(100, 100), button.Transform);
        var caption = ui.Rect("caption", new Vector2(0, -60), new Vector2(300, 60), button.Transform).Object.AddComponent<Label>();
        // A label does not take the pointer by default, so it is switched on here to make the
        // second tap really land on the caption.
        caption.RaycastTarget = true;

        ui.Tap(ui.Px(0, 0));
        // The icon ends at y = -50, so this point is on the caption and clear of the icon.
        ui.Tap(ui.Px(0, -60));

        Assert.Equal(new[] { "play", "play" }, clicks);
    }

    [Fact]
    public void Decorative_widgets_do_not_block_and_switched_off_ones_are_not_there()
    {
        var ui = new UiScene();
        var clicks = new List<string>();
        ui.Button("button", Vector2.Zero, new Vector2(300, 300), clicks);
        // This and the two widgets after it are larger than the button and created later, so one
        // that wrongly took the pointer would cover the button completely.
        var glow = ui.Image("glow", Vector2.Zero, new Vector2(600, 600));
        glow.RaycastTarget = false;
        var hidden = ui.Button("hidden", Vector2.Zero, new Vector2(600, 600), clicks);
        hidden.Object.SetActive(false);
        var disabled = ui.Button("disabled image", Vector2.Zero, new Vector2(600, 600), clicks);
        disabled.GetComponent<Image>()!.Enabled = false;

        ui.Tap(ui.Px(0, 0));

        Assert.Equal(new[] { "button" }, clicks);
    }

    [Fact]
    public void A_non_interactable_button_ignores_the_pointer_and_still_blocks_what_lies_below()
    {
        var ui = new UiScene();
        var clicks = new List<string>();
        ui.Button("below", Vector2.Zero, new Vector2(300, 300), clicks);
        var locked = ui.Button("locked", Vector2.Zero, new Vector2(300, 300), clicks);
        locked.Interactable = false;

        ui.Tap(ui.Px(0, 0));
        // An empty list shows two things at once: the locked button did not click, and the one
        // directly beneath it did not get the tap either.
        Assert.Empty(clicks);
        Assert.Equal(locked.DisabledTint, locked.GetComponent<Image>()!.Tint);

        locked.Interactable = true;
        ui.Tap(ui.Px(0, 0));
        Assert.Equal(new[] { "locked" }, clicks);
        Assert.Equal(Color.White, locked.GetComponent<Image>()!.Tint);
    }

    /// <summary>
    /// The points are canvas units. A covers x -300 to -100 and B covers 100 to 300, so the last
    /// case moves by 100 units yet never leaves A.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, string[]> PressAndRelease => new()
    {
        { "down and up on A", new(-200, 0), new(-200, 0), new[] { "A" } },
        { "down on A, dragged off, up on B", new(-200, 0), new(200, 0), Array.Empty<string>() },
        { "down on nothing, up on A", new(0, 500), new(-200, 0), Array.Empty<string>() },
        { "down on A, up elsewhere on A", new(-250, 40), new(-150, -40), new[] { "A" } },
    };

    [Theory]
    [MemberData(nameof(PressAndRelease))]
    public void A_click_is_a_press_and_a_release_on_the_same_button(string name, Vector2 down, Vector2 up, string[] expected)
    {
        var ui = new UiScene();
        var clicks = new List<string>();
        var a = ui.Button("A", new Vector2(-200, 0), new Vector2(200, 200), clicks);
        ui.Button("B", new Vector2(200, 0), new Vector2(200, 200), clicks);

        ui.Down(ui.Px(down.X, down.Y));
        // The button must be held exactly when the press landed on it, which lets the same line
        // serve the case that starts on empty space.
        Assert.Equal(ui.World.SelectableAt(ui.Px(down.X, down.Y)) == a, a.IsPressed);
        ui.Move(ui.Px(up.X, up.Y));
        ui.Up(ui.Px(up.X, up.Y));

        Assert.Equal(expected, clicks);
        // Release clears the pressed state wherever it happens, even over B.
        Assert.False(a.IsPressed, name);
    }

    [Fact]
    public void A_held_button_shows_its_pressed_tint_until_released()
    {
        var ui = new UiScene();
        var clicks = new List<string>();
        var button = ui.Button("ok", Vector2.Zero, new Vector2(200, 200), clicks);
        var image = button.GetComponent<Image>()!;

        ui.Down(ui.Px(0, 0));
        // The state colour goes into Tint, apart from Color, so a tween on Color and a press do
        // not overwrite each other.
        Assert.Equal(button.PressedTint, image.Tint);
        Assert.Equal(Color.White, image.Color); // the colour itself stays for tweens to drive

        ui.Up(ui.Px(0, 0));
        Assert.Equal(button.NormalTint, image.Tint);
        Assert.Equal(new[] { "ok" }, clicks);
    }

    [Fact]
    public void A_button_made_non_interactable_while_held_gives_no_click()
    {
        var ui = new UiScene();
        var clicks = new List<string>();
        var button = ui.Button("continue", Vector2.Zero, new Vector2(200, 200), clicks);

        ui.Down(ui.Px(0, 0));
        // Switching off drops the press at once. Because the button is usable again before the
        // release, a check made at release time alone would still let the click through.
        button.Interactable = false;
        button.Interactable = true;
        ui.Up(ui.Px(0, 0));

        Assert.Empty(clicks);
    }

    [Fact]
    public void Pointer_over_ui_reports_blocking_widgets_only()
    {
        var ui = new UiScene();
        ui.Image("panel", new Vector2(0, 600), new Vector2(400, 200));
        // This label keeps its default and so does not block, which is why the pointer over it
        // does not count as over the UI.
        ui.Rect("caption", new Vector2(0, -600), new Vector2(400, 200)).Object.AddComponent<Label>().Text = "SWIPE";

        ui.Move(ui.Px(0, 600));
        Assert.True(ui.Input.IsPointerOverUi);

        ui.Move(ui.Px(0, -600));
        Assert.False(ui.Input.IsPointerOverUi);

        ui.Move(ui.Px(0, 0));
        Assert.False(ui.World.IsPointerOverUi);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        var ui = new UiScene();
        var clicks = new List<string>();
        var button = ui.Button("ok", Vector2.Zero, new Vector2(200, 200), clicks);
        // Listeners run in the order they were added: the recorder from ui.Button, this one, then
        // "after". The exception adds one to the scene's fault count and does not reach the test.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks.Add("after"));

        ui.Tap(ui.Px(0, 0));

        Assert.Equal(new[] { "ok", "after" }, clicks);
        Assert.Equal(1, ui.Scene.FaultCount);
    }

    [Fact]
    public void Higher_sort_order_canvases_draw_later_and_take_the_pointer_first()
    {
        var ui = new UiScene();
        var clicks = new List<string>();
        var overlay = ui.Scene.Create("overlay").AddComponent<Canvas>();
        overlay.SortOrder = 10;
        // Created before the button on the main canvas, so creation order alone would put it
        // underneath; the sort order is what brings it to the front.
        ui.Button("on overlay", Vector2.Zero, new Vector2(200, 200), clicks, overlay.Transform);
        ui.Button("on main", Vector2.Zero, new Vector2(200, 200), clicks);

        ui.Tap(ui.Px(0, 0));

        Assert.Equal(new[] { "on overlay" }, clicks);
        var drawn = new List<Widget>();
        // The list runs from back to front, the reverse of the order in which the pointer looks
        // for a hit.
        ui.World.CollectDrawList(drawn);
        Assert.Equal(new[] { "on main", "on overlay" }, drawn.Select(w => w.Name));
    }

    [Fact]
    public void Copies_of_a_template_button_start_without_listeners()
    {
        var ui = new UiScene();
        var clicks = new List<string>();
        var template = ui.Scene.CreateTemplate("button");
        template.AddComponent<RectBox>().SizeDelta = new Vector2(200, 200);
        template.AddComponent<Image>();
        // If copying carried this listener over, the tap below would also record "template".
        template.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("template"));

        var copy = ui.Scene.Instantiate(template, ui.Canvas.Transform).GetComponent<Button>()!;
        copy.OnClick.AddListener(() => clicks.Add("copy"));
        ui.Tap(ui.Px(0, 0));

        Assert.Equal(new[] { "copy" }, clicks);
    }
}
