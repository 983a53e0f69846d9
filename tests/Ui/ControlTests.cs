/*
 * Exercises the toggle, slider, drop-down and image fill through simulated taps and drags and
 * through direct property writes. Tests that follow events collect OnValueChanged values in a
 * list, which shows their order and also that silent changes add nothing. Points given to ui.Px
 * are canvas units from the centre with y upwards, and it turns them into picture pixels for the
 * pointer calls.
 */
using System.Numerics;
using Relay.Platform.MathX;
using Relay.Platform.Ui;

namespace Relay.Tests.Ui;

public class ControlTests
{
    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_checkmark_while_on()
    {
        var ui = new UiScene();
        var toggle = ui.Image("toggle", Vector2.Zero, new Vector2(100, 100)).Object.AddComponent<Toggle>();
        toggle.Checkmark = ui.Image("check", Vector2.Zero, new Vector2(60, 60), toggle.Transform);
        // The checkmark covers the spot being tapped, so it is taken out of hit testing and the
        // toggle's own image gets the tap.
        toggle.Checkmark.RaycastTarget = false;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        // The toggle starts on, so the first tap gives false and the second gives true.
        ui.Tap(ui.Px(0, 0));
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Checkmark.Enabled);

        ui.Tap(ui.Px(0, 0));
        toggle.IsOn = true;              // no change, no event
        toggle.SetIsOnWithoutNotify(false);

        Assert.Equal(new[] { false, true }, seen);
        Assert.False(toggle.Checkmark.Enabled);
    }

    /// <summary>
    /// The bounds and WholeNumbers are set before Value, so the write is judged against the final
    /// range. Between 0.2 and 0.8, rounding 0.5 would leave the range in either direction, so it
    /// stays 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(0f, 1f, false, 3f, 1f)]
    [InlineData(0f, 1f, false, -3f, 0f)]
    [InlineData(0f, 10f, true, 2.5f, 2f)]  // halves round to the even neighbour
    [InlineData(0f, 10f, true, 3.5f, 4f)]
    [InlineData(0f, 10f, true, float.NaN, 0f)]
    [InlineData(5f, -5f, false, 7f, 5f)]   // reversed bounds still clamp
    [InlineData(0.2f, 0.8f, true, 0.5f, 0.5f)] // no whole number inside: the clamped value stands
    public void Slider_values_are_clamped_and_rounded(float min, float max, bool whole, float set, float expected)
    {
        var ui = new UiScene();
        var slider = ui.Rect("slider", Vector2.Zero, new Vector2(400, 40)).Object.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;

        slider.Value = set;

        Assert.Equal(expected, slider.Value, 5);
    }

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_and_moves_fill_and_handle()
    {
        var ui = new UiScene();
        var slider = ui.Image("slider", Vector2.Zero, new Vector2(400, 40)).Object.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 20;
        slider.WholeNumbers = true;
        slider.Fill = ui.Rect("fill", Vector2.Zero, Vector2.Zero, slider.Transform);
        // Pins the fill to the left edge with no width of its own, so the 400 asserted below must
        // come from the slider.
        slider.Fill.Place(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        slider.Handle = ui.Rect("handle", Vector2.Zero, new Vector2(30, 60), slider.Transform);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // The slider spans x -200 to 200, so the fraction is (-100 + 200) / 400 = 0.25, and 0.25
        // of 20 is 5.
        ui.Down(ui.Px(-100, 0));   // a quarter of the way along
        Assert.Equal(5f, slider.Value);
        ui.Move(ui.Px(-100, 300)); // height does not matter while dragging; same value, no event
        ui.Move(ui.Px(900, 0));    // beyond the end
        ui.Up(ui.Px(900, 0));

        Assert.Equal(new[] { 5f, 20f }, seen);
        Assert.Equal(400f, slider.Fill.GetPictureBounds().Width, 2);
        Assert.Equal(ui.Px(200, 0).X, slider.Handle.GetPictureCenter().X, 2);
    }

    [Fact]
    public void A_drop_down_opens_on_click_and_a_row_click_chooses_and_closes()
    {
        var ui = new UiScene();
        var clicks = new List<string>();
        // Covers y -350 to 50 beneath the open list, so a row tap that fell through would be
        // recorded in clicks.
        ui.Button("behind", new Vector2(0, -150), new Vector2(600, 400), clicks);
        var dropdown = ui.Image("objects", new Vector2(0, 0), new Vector2(400, 80)).Object.AddComponent<Dropdown>();
        dropdown.CaptionLabel = ui.Rect("caption", Vector2.Zero, new Vector2(400, 80), dropdown.Transform).Object.AddComponent<Label>();
        dropdown.AddOptions(new List<string> { "Coin", "Wall", "Saw" });
        var seen = new List<int>();
        dropdown.OnValueChanged.AddListener(seen.Add);
        Assert.Equal("Coin", dropdown.CaptionLabel.Text);

        ui.Tap(ui.Px(0, 0));
        Assert.True(dropdown.IsOpen);
        Assert.Same(dropdown, ui.World.OpenDropdown);
        Assert.True(ui.World.IsPointerOverUi);

        // The list starts at the control's bottom edge, y = -40, with rows 80 high. The second row
        // therefore runs from -120 to -200, and its index is 1.
        ui.Tap(ui.Px(0, -40 - 80 - 40)); // middle of the second row, over the button behind
        Assert.False(dropdown.IsOpen);
        Assert.Equal(1, dropdown.Value);
        Assert.Equal("Wall", dropdown.CaptionLabel.Text);

        ui.Tap(ui.Px(0, 0));
        ui.Tap(ui.Px(450, 700)); // outside the list: closes, chooses nothing
        Assert.False(dropdown.IsOpen);

        Assert.Equal(new[] { 1 }, seen);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Drop_down_value_stays_within_its_options()
    {
        var ui = new UiScene();
        var dropdown = ui.Rect("d", Vector2.Zero, new Vector2(400, 80)).Object.AddComponent<Dropdown>();
        // With no options the value rests at 0; with two, 9 is held to the last index, 1.
        dropdown.Value = 3;
        Assert.Equal(0, dropdown.Value);

        dropdown.AddOptions(new List<string> { "a", "b" });
        dropdown.Value = 9;
        Assert.Equal(1, dropdown.Value);

        dropdown.ClearOptions();
        Assert.Equal(0, dropdown.Value);
        Assert.Equal(-1, dropdown.OptionAtPicturePoint(ui.Px(0, -80)));
    }

    /// <summary>
    /// NaN has its own case because it compares false with both bounds and could pass a plain range
    /// check.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_clamped(float set, float expected)
    {
        var image = new Image { FillAmount = set };

        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// Picture angles grow clockwise from the right, since y points down: bottom is 90 and top is
    /// -90. The sweep is 360 times the amount, negative when counter-clockwise.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Top, true, 0.25f, 0f, -90f, 90f)]
    [InlineData(FillOrigin.Top, false, 0.5f, 0f, -90f, -180f)]
    [InlineData(FillOrigin.Right, true, 1f, 0f, 0f, 360f)]
    [InlineData(FillOrigin.Bottom, true, 0.5f, 90f, 0f, 180f)] // turned a quarter counter-clockwise: bottom now points right
    public void Radial_fill_arc_is_given_in_picture_angles(FillOrigin origin, bool clockwise, float amount, float turn, float start, float sweep)
    {
        var ui = new UiScene();
        var circle = ui.Image("circle", Vector2.Zero, new Vector2(200, 200));
        circle.FillMethod = ImageFill.Radial;
        circle.FillOrigin = origin;
        circle.FillClockwise = clockwise;
        circle.FillAmount = amount;
        circle.Rect.LocalRotationZ = turn;

        circle.GetRadialArc(out var s, out var w);

        // Folds the start into the half-turn either side of zero, so equivalent angles such as 270
        // and -90 both compare as -90.
        Assert.Equal(start, Rotations.Wrap360(s) > 180 ? Rotations.Wrap360(s) - 360 : Rotations.Wrap360(s), 3);
        Assert.Equal(sweep, w, 3);
    }
}
