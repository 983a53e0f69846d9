/*
 * Checks three editor widgets on a small control scene: the dropdown that lists the object
 * catalogue, the toggler that shows or hides an object, and the slider with a whole-number value
 * and a text read-out. A test sets a widget up, steps the host a frame where the widget works per
 * frame, and reads the result. The catalogue is reached through the static AssetRegistry, so that
 * is unloaded after every test.
 */
using LevelEditor;
using Relay.Platform.Assets;
using Relay.Platform.Logging;
using Relay.Platform.Ui;

namespace Relay.Tests.Editor;

public sealed class WidgetTests : IDisposable
{
    public void Dispose() => AssetRegistry.UnloadAll();

    /// <summary>
    /// A repeated name must stay listed twice, and an empty catalogue must give an empty list.
    /// </summary>
    public static TheoryData<string[]> Catalogues => new()
    {
        new[] { "Cone", "Jelly", "Wall", "Cone" },
        Array.Empty<string>(),
    };

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void The_object_dropdown_lists_the_catalogue_entries_in_order(string[] names)
    {
        var catalogue = new LevelDataManager { objectEntries = names.Select(n => new Entry { name = n }).ToArray() };
        catalogue.Load();
        var s = new ControlScene();
        // Created inactive so that both components are attached before either one starts.
        var obj = s.Scene.Create("Objects", active: false);
        obj.AddComponent<Dropdown>().AddOption("stale");
        var list = obj.AddComponent<ObjectDropdown>();
        obj.SetActive(true);

        s.Host.Step(1);

        Assert.Equal(names, list.dropdown!.Options);
        Assert.Equal(0, list.Value);
    }

    [Fact]
    public void The_object_dropdown_is_empty_and_says_why_when_no_catalogue_is_loaded()
    {
        AssetRegistry.UnloadAll();
        var s = new ControlScene();
        var list = s.Add<ObjectDropdown>();
        list.Object.AddComponent<Dropdown>().AddOption("stale");
        // Set by hand because Populate is called directly, with no frame run first.
        list.dropdown = list.GetComponent<Dropdown>();

        list.Populate();

        Assert.Empty(list.dropdown!.Options);
        Assert.True(s.Scene.Log.Contains("no object catalogue", LogLevel.Error));
    }

    [Fact]
    public void The_toggler_shows_its_object_exactly_while_the_toggle_is_on()
    {
        var s = new ControlScene();
        var helpers = s.Scene.Create("Helpers");
        var toggle = s.Add<Toggle>("Helpers Toggle");
        toggle.Object.AddComponent<Toggler>().obj = helpers;
        var seen = new List<bool>();

        // The repeated false checks that a frame without a change leaves the object hidden.
        foreach (var on in new[] { true, false, false, true })
        {
            toggle.IsOn = on;
            s.Host.Step(1);
            seen.Add(helpers.ActiveSelf);
        }

        Assert.Equal(new[] { true, false, false, true }, seen);
    }

    /// <summary>
    /// The fraction is dropped, not rounded or floored: -2.9 gives -2, where flooring would give
    /// -3, and both 0.5 and -0.5 give 0.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 2)]
    [InlineData(-2.9f, -2)]
    [InlineData(0.5f, 0)]
    [InlineData(-0.5f, 0)]
    [InlineData(7f, 7)]
    public void The_info_slider_value_truncates_towards_zero(float slid, int expected)
    {
        var (_, slider, info) = InfoSliderFixture();
        slider.Value = slid;

        Assert.Equal(expected, info.Value);
    }

    [Fact]
    public void Writing_the_info_slider_value_sets_the_slider_to_the_whole_number()
    {
        var (_, slider, info) = InfoSliderFixture();
        info.Value = -4;

        Assert.Equal(-4f, slider.Value);
    }

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so they are true ties: the first goes to the even 0.12
    /// and the second to the even 0.38. Trailing zeros are dropped, so 1 shows as 1 and not 1.00.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "0.12")]
    [InlineData(0.375f, "0.38")]
    [InlineData(1f, "1")]
    [InlineData(2.5f, "2.5")]
    [InlineData(-3.14159f, "-3.14")]
    [InlineData(35f, "35")]
    public void The_read_out_shows_the_value_to_two_decimals_with_halves_to_even(float slid, string shown)
    {
        var (s, slider, info) = InfoSliderFixture();
        slider.Value = slid;

        s.Host.Step(1);

        Assert.Equal(shown, info.valueText!.Text);
    }

    [Fact]
    public void The_read_out_follows_the_slider_from_frame_to_frame()
    {
        var (s, slider, info) = InfoSliderFixture();
        var shown = new List<string>();
        foreach (var v in new[] { 1f, 1f, 2.25f, 0f })
        {
            slider.Value = v;
            s.Host.Step(1);
            shown.Add(info.valueText!.Text);
        }

        Assert.Equal(new[] { "1", "1", "2.25", "0" }, shown);
    }

    /// <summary>
    /// The range of -10 to 40 holds all the values these tests set.
    /// </summary>
    private static (ControlScene Scene, Slider Slider, InfoSlider Info) InfoSliderFixture()
    {
        var s = new ControlScene();
        var label = s.Add<Label>("Length Value");
        var obj = s.Scene.Create("Length Slider");
        var slider = obj.AddComponent<Slider>();
        slider.MinValue = -10f;
        slider.MaxValue = 40f;
        var info = obj.AddComponent<InfoSlider>();
        info.valueText = label;
        return (s, slider, info);
    }
}
