/*
 * Checks measured colour differences rather than exact shades, so palettes may change as long as
 * players can still tell things apart. The private helpers turn a colour into hue, saturation and
 * lightness, and the first two tests compare those numbers with fixed gaps. The other two run the
 * game: one builds levels repeatedly and inspects the marks under each station's balloon, the
 * other touches a landing area and watches the caption come and go.
 */
using LevelEditor;
using QuorvelGames;
using Relay.Platform.MathX;
using Relay.Platform.Rendering;
using Relay.Tests.Racers;
using static Relay.Tests.Levels.TrackHarness;

namespace Relay.Tests.Levels;

/// <summary>What a player must tell apart at a glance: the two landing areas, and the jellies from the coins.</summary>
public class LandingLookTests
{
    /// <summary>
    /// Hue in degrees, from 0 up to 360. A near grey has no usable hue and gives 0, the same as
    /// pure red, so callers that may meet greys must check saturation too.
    /// </summary>
    private static float Hue(Color c)
    {
        var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        var d = max - min;
        if (d < 1e-4f)
        {
            return 0f;
        }

        // The remainder keeps its sign in C#, so a red leaning to blue comes out negative: (1, 0,
        // 0.5) gives -0.5, or -30 degrees, which the next line lifts to 330.
        var h = max == c.R ? (c.G - c.B) / d % 6f : max == c.G ? ((c.B - c.R) / d) + 2f : ((c.R - c.G) / d) + 4f;
        return (h * 60f + 360f) % 360f;
    }

    /// <summary>
    /// Runs from 0 for grey to 1 for a pure colour; black returns 0 early because the division by
    /// the maximum would fail to give a number.
    /// </summary>
    private static float Saturation(Color c)
    {
        var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        return max <= 0f ? 0f : (max - MathF.Min(c.R, MathF.Min(c.G, c.B))) / max;
    }

    /// <summary>
    /// Hue is a circle, so the shorter way round counts: 350 and 10 differ by 340 directly, but the
    /// result is 20. It cannot exceed 180.
    /// </summary>
    private static float HueGap(Color a, Color b)
    {
        var d = MathF.Abs(Hue(a) - Hue(b)) % 360f;
        return MathF.Min(d, 360f - d);
    }

    /// <summary>
    /// Green weighs most and blue least, so pure green gives 0.7152 and pure red 0.2126 although
    /// both are fully saturated.
    /// </summary>
    private static float Luma(Color c) => (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);

    [Fact]
    public void No_shipped_palette_paints_jellies_in_the_coins_gold()
    {
        var palettes = Shipped().Content!.Palettes;
        Assert.NotEmpty(palettes);
        foreach (var palette in palettes)
        {
            var jelly = palette.SideObjectsColorData[(int)LevelObjectType.CollectableJelly].SideAlbedo;
            foreach (var coin in new[] { Glyphs.CoinFace, Glyphs.CoinRim })
            {
                // Either condition is enough: a pale jelly passes whatever its hue, since a
                // washed-out colour does not read as gold.
                Assert.True(HueGap(jelly, coin) > 40f || Saturation(jelly) < 0.25f, $"palette '{palette.AssetName}': jelly {jelly} is close to the coin's {coin}");
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_two_areas_differ_in_hue_and_lightness_and_their_marks_stand_out(bool highContrast)
    {
        var c = highContrast ? LandingAreaLook.HighContrast : LandingAreaLook.Standard;
        Assert.True(HueGap(c.Green, c.Red) > 90f);

        // Lightness apart too, for players who cannot tell red from green.
        Assert.True(MathF.Abs(Luma(c.Green) - Luma(c.Red)) > 0.2f);
        // The mark is drawn over both areas, so it needs contrast with each of them separately.
        Assert.True(MathF.Abs(Luma(c.Mark) - Luma(c.Green)) > 0.3f && MathF.Abs(Luma(c.Mark) - Luma(c.Red)) > 0.3f);
    }

    [Fact]
    public void Every_balloon_of_every_palette_shows_a_ticked_green_disc_in_a_dashed_red_ring()
    {
        var shipped = Shipped().Content!;
        using var h = new Flow.GameHarness(prepare: s => s.Settings.SetInt("tutorial1", 1), content: shipped);
        var marks = new List<MeshRenderer>();
        for (var build = 0; build < 8; build++)
        {
            h.Refs.LevelManager.CreateLevel();
            var set = LandingAreaLook.For(h.Scene);
            Assert.Equal(LandingAreaLook.Standard, set.Current);
            Assert.Equal(LandingAreaLook.Standard.Green, set.Green.Color);
            Assert.Equal(LandingAreaLook.Standard.Red, set.Red.Color);

            var stations = h.Scene.FindAll<StationRunners>().Where(s => s.Object.ActiveInHierarchy && !s.Object.IsTemplate).ToList();
            Assert.NotEmpty(stations);
            var shown = 0;
            foreach (var station in stations)
            {
                var look = station.Transform.Find("Balloon Solver/Landing Marks");
                Assert.NotNull(look);
                // Inactive marks are included because lanes that hide them must still carry the
                // full set; visibility is counted separately through the disc.
                look!.Object.GetComponentsInChildren(marks, includeInactive: true);
                var disc = Assert.Single(marks, m => m.Name == "Green Disc" && m.SharedMaterials[0] == set.Green);
                shown += disc.Object.ActiveInHierarchy ? 1 : 0;
                Assert.Equal(2, marks.Count(m => m.Transform.Parent!.Object.Name == "Tick" && m.SharedMaterials[0] == set.Mark));
                var dashes = marks.Where(m => m.Name == "Red Dash").Select(m => m.SharedMaterials[0]).ToList();
                Assert.True(dashes.Count >= 10);
                // Dashes alternate in the order the search returns them: 0, 2, 4 use the red
                // material and 1, 3, 5 the mark's. Reordering the children would break this.
                Assert.All(dashes.Where((_, i) => i % 2 == 0), m => Assert.Same(set.Red, m));
                Assert.All(dashes.Where((_, i) => i % 2 == 1), m => Assert.Same(set.Mark, m));
                marks.Clear();
            }

            // The player's balloons show them (the rivals' lanes have no areas to land in).
            Assert.True(shown > 0);
        }

        // Switching comes last because the loop expects the standard look at each build.
        LandingAreaLook.SetHighContrast(h.Scene, true);
        Assert.Equal(LandingAreaLook.HighContrast.Red, LandingAreaLook.For(h.Scene).Red.Color);
    }

    [Theory]
    [InlineData("GreenArea", BaloonArea.Green, LandingResultDisplay.GreenText)]
    [InlineData("RedArea", BaloonArea.Red, LandingResultDisplay.RedText)]
    public void A_landing_shows_its_result_and_the_caption_goes_again(string tag, BaloonArea area, string text)
    {
        using var f = new RaceFixture();
        f.Start();
        f.RunSeconds(0.5f);
        var display = LandingResultDisplay.Instance!;
        Assert.Null(display.Showing);
        f.Touch(tag);
        f.Step(5);
        Assert.Equal(area, display.Showing);
        Assert.Equal(text, display.Caption!.Text);
        Assert.True(display.Caption.IsActiveAndEnabled);
        f.RunSeconds(2f);
        // Two seconds after the touch the result is cleared and the caption's own switch is off,
        // so it is not merely hidden by a parent.
        Assert.Null(display.Showing);
        Assert.False(display.Caption.Enabled);
    }
}
