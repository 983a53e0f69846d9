/*
 * Checks how body weight drives a runner's size state and what follows from it: captions, fever
 * and the blend shape of the meshes. Weigh sets a weight and has the runner take up the matching
 * state. Entering a state can show a caption, a copy of the runner's ButtStateAnimation template
 * that lives for about a second. Entering THICK also starts fever, whose timer in f.Game runs down
 * as the race advances and finally drops the runner back to size L.
 */
using Relay.Platform.MathX;

namespace Relay.Tests.Racers;

public class GrowthTests
{
    /// <summary>
    /// Each size below THICK spans 14 units and includes its upper bound: 14 is still XS and
    /// 14.0001 is S. Weights below zero count as XS, and everything above 84 is THICK.
    /// </summary>
    [Theory]
    [InlineData(-20f, ButtState.XS)]
    [InlineData(14f, ButtState.XS)]
    [InlineData(14.0001f, ButtState.S)]
    [InlineData(28f, ButtState.S)]
    [InlineData(28.0001f, ButtState.M)]
    [InlineData(42f, ButtState.M)]
    [InlineData(42.0001f, ButtState.L)]
    [InlineData(56f, ButtState.L)]
    [InlineData(70f, ButtState.XL)]
    [InlineData(84f, ButtState.XXL)]
    [InlineData(84.0001f, ButtState.THICK)]
    [InlineData(104.7f, ButtState.THICK)]
    public void The_body_weight_selects_the_size_state(float weight, ButtState expected)
    {
        using var f = new RaceFixture();
        f.Weigh(weight);
        Assert.Equal(expected, f.Runner.buttState);
    }

    [Fact]
    public void A_caption_shows_only_on_entering_a_state()
    {
        using var f = new RaceFixture();
        f.Weigh(20f);
        Assert.Single(f.Captions<ButtStateAnimation>());
        // 25 lies in the same band as 20, so no second caption appears.
        f.Weigh(25f);
        Assert.Single(f.Captions<ButtStateAnimation>());
        f.Weigh(50f);
        var captions = f.Captions<ButtStateAnimation>();
        Assert.Equal(2, captions.Count);
        Assert.Equal("     ", captions[1].tm.Text);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Only_runners_other_than_the_main_one_announce_M(bool main, int captions)
    {
        using var f = new RaceFixture();
        var r = main ? f.Runner : f.Waiting(new(0f, 0f, 30f));
        // 28 is the last weight of S, and 32.7, one pickup more, is M. Captions shown up to here
        // are counted first and subtracted, so only the change to M is measured.
        f.Weigh(28f, r);
        var before = f.Captions<ButtStateAnimation>(r).Count;
        f.Weigh(32.7f, r);
        var shown = f.Captions<ButtStateAnimation>(r);
        Assert.Equal(ButtState.M, r.buttState);
        Assert.Equal(captions, shown.Count - before);
        if (captions > 0)
        {
            Assert.Equal("      ", shown[^1].tm.Text);
        }
    }

    [Fact]
    public void The_XS_caption_is_red_and_the_next_one_white_again()
    {
        using var f = new RaceFixture();
        f.Weigh(28f);
        f.Weigh(10f);
        var xs = f.Captions<ButtStateAnimation>()[^1];
        Assert.Equal("      ", xs.tm.Text);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), xs.tm.Color);
        f.Weigh(20f);
        var s = f.Captions<ButtStateAnimation>()[^1];
        Assert.Equal(Color.White, s.tm.Color);
        // The older caption stays red while the new one is white, so the colour is kept per copy
        // and must be set again for each caption.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), xs.tm.Color);
    }

    [Fact]
    public void A_caption_rises_fades_and_goes_after_a_second_to_be_shown_again()
    {
        using var f = new RaceFixture();
        f.Weigh(20f);
        var caption = f.Captions<ButtStateAnimation>()[0];
        var y = caption.Transform.Position.Y;
        // Three quarters of the way through, the caption has risen, faded and shrunk. At 1.05
        // seconds it is inactive.
        f.RunSeconds(0.75f);
        Assert.True(caption.Transform.Position.Y > y + 0.1f);
        Assert.True(caption.tm.Color.A < 1f);
        Assert.True(caption.Transform.LocalScale.X < 1f);
        f.RunSeconds(0.3f);
        Assert.False(caption.Object.ActiveSelf);

        // The next caption starts again from the template's placement.
        f.Weigh(50f);
        // Only the new caption is counted, as the first is inactive. A reused copy has to get back
        // its position, full scale and full opacity, or it would appear where the last one ended,
        // small and faint.
        var next = Assert.Single(f.Captions<ButtStateAnimation>());
        Assert.Equal(f.Runner.ButtStateAnimation.Transform.LocalPosition, next.Transform.LocalPosition);
        Assert.Equal(1f, next.Transform.LocalScale.X);
        Assert.Equal(1f, next.tm.Color.A);
    }

    [Fact]
    public void Captions_in_quick_succession_each_get_a_copy()
    {
        using var f = new RaceFixture();
        // The four weights enter S, L, XL and XXL with no time passing between them, so none of
        // the earlier captions has ended yet.
        f.Weigh(20f);
        f.Weigh(50f);
        f.Weigh(65f);
        f.Weigh(80f);
        var shown = f.Captions<ButtStateAnimation>();
        Assert.Equal(4, shown.Count);
        // The texts differ only in their number of spaces. Sorting by length makes the check
        // independent of the order in which the copies are found.
        Assert.Equal(new[] { "     ", "     ", "      ", "       " }, shown.Select(c => c.tm.Text).OrderBy(t => t.Length).ToArray());
    }

    [Fact]
    public void Reaching_THICK_starts_fever_once()
    {
        // This setting gives the length of fever, 3 seconds here where other tests see 5.
        using var f = new RaceFixture(new() { ["pace_on_thick_state"] = "3" });
        f.Start();
        var r = f.Runner;
        f.Weigh(90f);
        Assert.Equal(PlayerState.Fever, r.playerState);
        Assert.Equal(3f, f.Game.feverTimer);
        Assert.True(f.Party.PartyLightsEffect.Object.ActiveSelf);
        var captions = f.Captions<ButtStateAnimation>().Count;

        // Lowered by hand so that a restart would show up as 3. Moving from 90 to 95 stays within
        // THICK and must not refill the timer or add a caption.
        f.Game.feverTimer = 2f;
        f.Weigh(95f);
        Assert.Equal(2f, f.Game.feverTimer);
        Assert.Equal(captions, f.Captions<ButtStateAnimation>().Count);
    }

    /// <summary>
    /// Weight alone decides: even a runner that is recovering, jumping or has failed goes into
    /// fever with a full timer.
    /// </summary>
    [Theory]
    [InlineData(PlayerState.Recovery)]
    [InlineData(PlayerState.Jumping)]
    [InlineData(PlayerState.Fail)]
    public void Fever_is_entered_from_any_state(PlayerState from)
    {
        using var f = new RaceFixture();
        f.Runner.playerState = from;
        f.Weigh(90f);
        Assert.Equal(PlayerState.Fever, f.Runner.playerState);
        Assert.Equal(5f, f.Game.feverTimer);
    }

    [Fact]
    public void When_fever_runs_out_the_runner_drops_to_the_top_of_L()
    {
        using var f = new RaceFixture();
        f.Start();
        var r = f.Runner;
        var wind = f.Game.WindyEffect!;
        Assert.False(wind.Object.ActiveInHierarchy);
        f.Weigh(90f);
        f.RunSeconds(4.9f);
        Assert.Equal(PlayerState.Fever, r.playerState);
        // The caption from entering THICK has expired by now, so the single one found at the end
        // belongs to the drop to L.
        Assert.Empty(f.Captions<ButtStateAnimation>());

        // The wind streaks past the runner exactly while fever lasts.
        Assert.True(wind.Object.ActiveInHierarchy && wind.IsPlaying && wind.ParticleCount > 0);
        // Crosses the five second mark, from 4.9 to 5.1.
        f.RunSeconds(0.2f);
        Assert.False(wind.Object.ActiveInHierarchy);
        Assert.Equal(PlayerState.Moving, r.playerState);
        // 56 is the highest weight that still counts as L; anything above it would select XL.
        Assert.Equal(56f, r.BodyWeight);
        Assert.Equal(ButtState.L, r.buttState);
        Assert.Equal("     ", Assert.Single(f.Captions<ButtStateAnimation>()).tm.Text);
    }

    [Fact]
    public void The_genderless_model_stores_the_weight_the_other_way_round()
    {
        using var f = new RaceFixture();
        var buddy = f.Runner.Characters[1].blendShapeSetter;
        Assert.IsType<GenderlessBlendShapeSetter>(buddy);
        // The mesh stores 100 minus the given weight, so 42 becomes 58, on the linked meshes as
        // well. Reading through the setter turns it back to 42, so callers have to go through the
        // setter and not the mesh.
        buddy.SetBlendShapeWeight(0, 42f);
        Assert.Equal(58f, buddy.bodyMesh.GetBlendShapeWeight(0));
        Assert.Equal(42f, buddy.GetBlendShapeWeight(0));
        Assert.All(buddy.linkedMeshes, m => Assert.Equal(58f, m.GetBlendShapeWeight(0)));
    }

    /// <summary>
    /// Both ends occur in play: a pickup at 100 leads to 104.7 and a failed run is set to -20.
    /// Clamping to the 0 to 100 range would lose these values.
    /// </summary>
    [Fact]
    public void Weights_outside_0_to_100_are_kept()
    {
        using var f = new RaceFixture();
        f.Runner.BodyWeight = 104.7f;
        Assert.Equal(104.7f, f.Runner.BodyWeight);
        f.Runner.BodyWeight = -20f;
        Assert.Equal(-20f, f.Runner.BodyWeight);
    }
}
