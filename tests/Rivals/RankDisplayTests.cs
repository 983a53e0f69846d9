/*
 * Checks how the rank display turns the positions of the player and two rivals into a badge, a
 * crown and two arrows. The nested `Race` builds a scene with a camera, an inactive player and a
 * rival on each side, and its `Place` moves them between steps. Tests of the whole display set the
 * game running, place the runners, call `Initialize`, step, and read the result through `Shown`
 * and `Alpha`. The place rule and the arrow formulas are also tested on their own, without a
 * scene.
 */
using System.Numerics;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Rendering;
using Relay.Platform.Ui;

namespace Relay.Tests.Rivals;

/// <summary>The place badge, the crown and the rival arrows, on a 1080 x 1920 screen.</summary>
public sealed class RankDisplayTests
{
    private sealed class Race : IDisposable
    {
        /// <summary>
        /// A null `mode` leaves the tunable unset, which still shows badges, whereas an empty
        /// string is a set value and shows nothing.
        /// </summary>
        public Race(string? mode, int width = 1080, int height = 1920)
        {
            var tunables = new Dictionary<string, string?>();
            if (mode != null)
            {
                tunables["opponent_indicator"] = mode;
            }

            S = new RivalScene(tunables: tunables);
            S.Scene.Rendering.Screen.SetSize(width, height);
            var camera = S.Scene.Create("Main Camera");
            camera.Tag = Camera.MainCameraTag;
            camera.Transform.Position = new Vector3(0f, 6.5f, -9f);
            camera.Transform.EulerAngles = new Vector3(22f, 0f, 0f);
            camera.AddComponent<Camera>();

            var player = S.Scene.Create("Player", active: false);
            Player = player.AddComponent<PlayerController>();
            Crown = S.Scene.Create("Crown", active: false);
            Player.CrownObject = Crown;
            S.Levels.mainPlayer = Player;
            S.Levels.mainAi1 = S.Rival(new Vector3(-10f, 0f, 0f), name: "AI Left");
            S.Levels.mainAi2 = S.Rival(new Vector3(10f, 0f, 0f), name: "AI Right");
            S.Begin();
            S.Step();
        }

        public RivalScene S { get; }

        public PlayerController Player { get; }

        public SceneObject Crown { get; }

        public OpponentsIndicatorController Display => S.Display;

        /// <summary>
        /// The first three numbers are distances along the track, so the larger one leads. The last
        /// two are sideways positions: 40 to either side puts a rival out of the camera's sight,
        /// and 0 brings it into view.
        /// </summary>
        public void Place(float player, float rival0, float rival1, float x0 = -10f, float x1 = 10f)
        {
            Player.Transform.Position = new Vector3(0f, 0f, player);
            S.Levels.mainAi1.Transform.Position = new Vector3(x0, 0f, rival0);
            S.Levels.mainAi2.Transform.Position = new Vector3(x1, 0f, rival1);
        }

        /// <summary>
        /// Joins the names of all visible badges, so two showing at once give
        /// "FirstRank,SecondRank" and fail a comparison with a single name.
        /// </summary>
        public string Shown()
        {
            var shown = new[] { Display.FirstRankObject!, Display.SecondRankObject!, Display.ThirdRankObject! }.Where(b => b.ActiveSelf).Select(b => b.Name).ToList();
            return shown.Count == 0 ? "none" : string.Join(",", shown);
        }

        /// <summary>
        /// Takes the most opaque image of the arrow, inactive ones included, so 0 means that every
        /// part is transparent. It throws if the arrow has no images.
        /// </summary>
        public static float Alpha(RectBox arrow) => arrow.Object.GetComponentsInChildren<Image>(true).Max(i => i.Alpha);

        public void Dispose() => S.Dispose();
    }

    /// <summary>
    /// Only a tie that involves the player gives 0: in (5, 7, 5) the player is level with one
    /// rival. In (-1, 3, 3) the rivals tie with each other, but the player is behind both and is
    /// third.
    /// </summary>
    [Theory]
    [InlineData(5f, 4f, 6f, 2)]
    [InlineData(5f, 6f, 4f, 2)]
    [InlineData(10f, 1f, 2f, 1)]
    [InlineData(0f, 1f, 2f, 3)]
    [InlineData(5f, 5f, 3f, 0)]
    [InlineData(5f, 7f, 5f, 0)]
    [InlineData(2f, 2f, 2f, 0)]
    [InlineData(-1f, 3f, 3f, 3)]
    [InlineData(4f, 3f, 3f, 1)]
    public void The_place_comes_from_strict_comparisons_and_a_tie_gives_none(float player, float rival0, float rival1, int place) =>
        Assert.Equal(place, RankRules.Place(player, rival0, rival1));

    /// <summary>Runners side by side within the display's margin are level, so rounding cannot flip the badge.</summary>
    [Theory]
    [InlineData(1.00001f, 1f, 1f, 0)]
    [InlineData(1.03f, 1f, 0f, 0)]
    [InlineData(1.06f, 1f, 0f, 1)]
    [InlineData(0.5f, 1f, 0f, 2)]
    public void Near_ties_count_as_level(float player, float rival0, float rival1, int place) =>
        Assert.Equal(place, RankRules.Place(player, rival0, rival1, OpponentsIndicatorController.LevelMargin));

    [Fact]
    public void A_new_place_pops_its_badge_once_and_the_crown_shows_only_while_leading()
    {
        using var r = new Race(null);
        r.S.Game.IsGameRunning = true;
        r.Place(10f, 9.5f, 12f);
        r.Display.Initialize();
        Assert.Equal("SecondRank", r.Shown());

        var badge = r.Display.SecondRankObject!.Transform;
        // The pop is over within the 40 steps, so the peak is gathered along the way. It is
        // compared with a range because a step need not fall on the very top.
        var peak = 0f;
        for (var i = 0; i < 40; i++)
        {
            r.S.Step();
            peak = MathF.Max(peak, badge.LocalScale.X);
        }

        Assert.InRange(peak, 1.45f, 1.5f);
        Assert.Equal(1f, badge.LocalScale.X, 3);
        Assert.False(r.Crown.ActiveSelf);

        // Level with a rival: no place applies, the badge stays and does not pop again.
        r.Place(12f, 9.5f, 12f);
        r.S.Step(10);
        Assert.Equal("SecondRank", r.Shown());
        Assert.Equal(1f, badge.LocalScale.X, 3);
        Assert.False(r.Crown.ActiveSelf);

        r.Place(20f, 9.5f, 12f);
        r.S.Step();
        Assert.Equal("FirstRank", r.Shown());
        Assert.True(r.Crown.ActiveSelf);

        r.Place(5f, 9.5f, 12f);
        r.S.Step();
        Assert.Equal("ThirdRank", r.Shown());
        Assert.False(r.Crown.ActiveSelf);

        // Back in the lead first, so that a badge and the crown are both showing when
        // `HideIndicator` has to clear them.
        r.Place(20f, 9.5f, 12f);
        r.S.Step();
        r.Display.HideIndicator();
        Assert.Equal("none", r.Shown());
        Assert.False(r.Crown.ActiveSelf);
    }

    [Fact]
    public void Nothing_changes_while_the_game_is_not_running()
    {
        using var r = new Race("both");
        // The player leads and both rivals are far out to the sides, so a display that ignored the
        // stopped game would have something to show.
        r.Place(20f, 0f, 0f, -40f, 40f);
        r.S.Step(5);
        Assert.Equal("none", r.Shown());
        Assert.Equal(0f, Race.Alpha(r.Display.IndicatorAIO!));
    }

    [Fact]
    public void Arrows_hidden_at_a_failure_come_back_whole_when_a_second_chance_initialises_the_display()
    {
        using var r = new Race("left_right");
        r.S.Game.IsGameRunning = true;
        r.Place(10f, 30f, 40f, -40f, 40f);
        r.Display.Initialize();
        r.S.Step();
        // The step after hiding lets the display update once while hidden, so the second
        // `Initialize` has to restore the arrow from that state.
        r.Display.HideIndicator();
        r.S.Step();

        r.Display.Initialize();
        var parts = r.Display.IndicatorAIO!.Object.GetComponentsInChildren<Image>(true);
        // Looks at each part, not at the maximum as `Alpha` does, so a single part left
        // transparent fails.
        Assert.All(parts, p => Assert.Equal(1f, p.Alpha));
        r.Place(10f, 50f, 40f, -40f, 40f);
        r.S.Step();
        // The rival leads by 40, far past the limit, so the arrow sits at the top: half of 1920
        // less the margin of 300 is 660.
        Assert.Equal(new Vector2(90f, 660f), r.Display.IndicatorAIO!.AnchoredPosition);
        Assert.All(parts, p => Assert.Equal(1f, p.Alpha));
    }

    /// <summary>
    /// The gap is player minus rival, so a rival ahead gives a negative one. The rows fit a height
    /// of -300 - 40 * gap held within 660 either way: -20 gives 500, and -30 would give 900 but
    /// stops at 660. The tilt fits 90 + 5 * gap held between 15 and 165, with the sign turned for
    /// the other arrow.
    /// </summary>
    [Theory]
    [InlineData(-20f, 500f, 15f, -15f)]
    [InlineData(-30f, 660f, 15f, -15f)]
    [InlineData(0f, -300f, 90f, -90f)]
    [InlineData(4f, -460f, 110f, -110f)]
    [InlineData(30f, -660f, 165f, -165f)]
    public void Arrow_height_and_tilt_follow_the_gap_within_the_margins(float gap, float y, float tilt0, float tilt1)
    {
        Assert.Equal(y, IndicatorMath.Height(gap, -300f, 300f, 1920));
        Assert.Equal(tilt0, IndicatorMath.Tilt0(gap));
        Assert.Equal(tilt1, IndicatorMath.Tilt1(gap));
    }

    /// <summary>The arrows move in canvas units: the limit is the canvas's half height less the margin, whatever the pixels.</summary>
    [Theory]
    [InlineData(1080, 1920, 660f)]
    [InlineData(540, 960, 660f)]
    [InlineData(400, 400, 500f)]
    public void Off_screen_rivals_get_a_coloured_arrow_placed_by_their_lead_and_on_screen_ones_none(int width, int height, float limit)
    {
        using var r = new Race("left_right", width, height);
        r.S.Game.IsGameRunning = true;
        r.Place(10f, 30f, 40f, -40f, 40f);
        r.Display.Initialize();
        r.S.Step();

        var left = r.Display.IndicatorAIO!;
        var right = r.Display.IndicatorAI1!;
        Assert.Equal(1f, Race.Alpha(left));
        // The left rival is 20 ahead, which gives 500 and fits even the smallest limit. The right
        // one is 30 ahead and would reach 900, so it shows the limit of each screen size.
        Assert.Equal(new Vector2(90f, 500f), left.AnchoredPosition);
        Assert.Equal(15f, left.LocalRotationZ, 3);
        Assert.Equal(new Vector2(-90f, limit), right.AnchoredPosition);
        Assert.Equal(-15f, right.LocalRotationZ, 3);
        Assert.Equal("none", r.Shown());

        var colour = left.Object.GetComponent<Image>()!.Color;
        Assert.Equal(RivalMaterials.Left[5].Color.WithAlpha(1f), colour);
        Assert.Equal(RivalMaterials.Right[5].Color.WithAlpha(1f), right.Object.GetComponent<Image>()!.Color);

        // In sight the arrow goes fully transparent, however far ahead the rival is.
        r.Place(10f, 30f, 40f, 0f, 40f);
        r.S.Step();
        Assert.Equal(0f, Race.Alpha(left));
        Assert.Equal(1f, Race.Alpha(right));

        // A replacement rival of another colour takes the slot; the arrow keeps its colour.
        r.Display.SetAI0Transform(r.S.Levels.mainAi2);
        r.Place(10f, 30f, 40f, 0f, 40f);
        r.S.Step();
        Assert.Equal(colour, left.Object.GetComponent<Image>()!.Color.WithAlpha(1f));
        Assert.Equal(new Vector2(90f, limit), left.AnchoredPosition);
    }

    /// <summary>
    /// The match is exact: wrong case, a trailing space and an empty value all count as unknown.
    /// </summary>
    [Theory]
    [InlineData("TOP")]
    [InlineData("Both")]
    [InlineData("LEFT_RIGHT")]
    [InlineData("")]
    [InlineData("top ")]
    public void A_mode_that_is_not_exactly_one_of_the_three_shows_nothing(string mode)
    {
        using var r = new Race(mode);
        r.S.Game.IsGameRunning = true;
        // The player leads with both rivals out of sight, so a mode accepted by mistake would show
        // a badge or an arrow.
        r.Place(50f, 10f, 20f, -40f, 40f);
        r.Display.Initialize();
        r.S.Step(5);

        // The display keeps the text as it was given, without trimming it or changing its case.
        Assert.Equal(mode, r.Display.Mode);
        Assert.Equal("none", r.Shown());
        Assert.False(r.Crown.ActiveSelf);
        Assert.Equal(0f, Race.Alpha(r.Display.IndicatorAIO!));
        Assert.Equal(0f, Race.Alpha(r.Display.IndicatorAI1!));
    }
}
