/*
 * Checks how a level record becomes platforms, lanes, stations, balloons and placed objects, down
 * to exact positions. Most tests build a record through Game, pick platforms and lanes with the
 * harness helpers, and compare them with numbers worked out from 5-unit tiles and the 25 units a
 * station and its gap take. Two tests use a bare Scene instead, to control when a lane wakes. The
 * catalogue in LevelDataManager.Instance is shared, so the test that loads its own catalogue has
 * to put the shipped one back.
 */
using System.Numerics;
using LevelEditor;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Physics;
using Relay.Platform.Rendering;
using static Relay.Tests.Levels.TrackHarness;

namespace Relay.Tests.Levels;

public class TrackConstructionTests
{
    /// <summary>
    /// The start platform covers z 0 to 20, the station and gap reach 45, and the end platform
    /// begins there. The cone at z 37 lies in that stretch; it tests placement, not playability.
    /// </summary>
    private static Level TwoPlatforms() =>
        Record(1, (PlatformType.START_PLATFORM, 4), (PlatformType.END_PLATFORM, 6)).Place(ConeEntry, 2.5f, 37f);

    [Fact]
    public void Two_platform_record_lays_tiles_station_start_block_and_finish_line()
    {
        using var h = Game(TwoPlatforms());
        var levels = h.Refs.LevelManager;
        Assert.Equal(new Vector3(0f, -1f, 0f), levels.lastCreatedLevelRoot!.Transform.Position);
        var platforms = Platforms(levels);
        Assert.Equal(2, platforms.Count);
        Assert.Equal(0f, platforms[0].Transform.LocalPosition.Z);
        // 4 tiles * 5 + 25 = 45.
        Assert.Equal(45f, platforms[1].Transform.LocalPosition.Z);

        for (var i = 0; i < 3; i++)
        {
            var lane = Lane(platforms[0], i);
            // Lane 0 lies at x -10, lane 1 at 0 and lane 2 at 10. Lane 1 is the player's, which
            // other tests here rely on.
            Assert.Equal(10f * (i - 1), lane.Transform.LocalPosition.X);
            Assert.Equal(new[] { 0f, 5f, 10f, 15f }, TileZs(lane));
            Assert.Equal(20f, Assert.Single(Children(lane, "Platform_Ramp")).Transform.LocalPosition.Z);
            Assert.Equal(0f, Assert.Single(Children(lane, "StartPlatform")).Transform.LocalPosition.Z);
            Assert.NotNull(lane.GetComponent<LevelUtility>());

            var end = Lane(platforms[1], i);
            Assert.Equal(new[] { 0f, 5f, 10f, 15f, 20f, 25f }, TileZs(end));
            // The finish line stands at the start of the last tile, one tile short of the
            // platform's 30 units. An end platform leads nowhere, so its lanes carry neither a
            // ramp nor a station component.
            Assert.Equal(25f, Assert.Single(Children(end, "FinishLine")).Transform.LocalPosition.Z);
            Assert.Empty(Children(end, "Platform_Ramp"));
            Assert.Null(end.GetComponent<LevelUtility>());
        }

        // The width is three lanes of 10, and the length is 20 of ground plus 25 for station and
        // gap. The centre lies at half that length because the platform's origin is at its start.
        Assert.Equal(new Vector3(30f, 2f, 45f), platforms[0].ColliderSize);
        Assert.Equal(new Vector3(0f, 0f, 22.5f), platforms[0].ColliderCenter);
        // The record's x and z are kept, while y comes from the level root, which sits at -1.
        Assert.Equal(new Vector3(2.5f, -1f, 37f), Assert.Single(levels.CurrentPoolObjects).Transform.Position);
        Assert.Equal(0, h.Scene.FaultCount);
    }

    [Fact]
    public void Zero_ground_puts_the_station_at_the_platform_start()
    {
        using var h = Game(Record(1, (PlatformType.START_PLATFORM, 0), (PlatformType.END_PLATFORM, 6)));
        var platforms = Platforms(h.Refs.LevelManager);
        var lane = Lane(platforms[0], 1);
        // With no tiles the lane is all station: the ramp moves to 0, the collider is 25 long with
        // its centre at 12.5, and the next platform follows at 25.
        Assert.Empty(TileZs(lane));
        Assert.Equal(0f, Assert.Single(Children(lane, "Platform_Ramp")).Transform.LocalPosition.Z);
        Assert.Equal(25f, platforms[0].ColliderSize.Z);
        Assert.Equal(12.5f, platforms[0].ColliderCenter.Z);
        Assert.Equal(25f, platforms[1].Transform.LocalPosition.Z);
    }

    [Theory]
    [InlineData(23.9f, 20f)]
    [InlineData(-7f, -5f)]
    [InlineData(4.99f, 0f)]
    [InlineData(25f, 25f)]
    public void UpdateSize_keeps_whole_tiles_and_moves_the_finish_line(float asked, float length)
    {
        using var h = Game(TwoPlatforms());
        var end = Platforms(h.Refs.LevelManager)[1];
        // The asked size is cut to whole tiles towards zero: 23.9 / 5 is 4.78, giving 4 tiles and
        // 20, while -7 / 5 is -1.4, giving -1 and a length of -5, not -10.
        end.UpdateSize(asked);
        h.Host.Step(1);
        Assert.Equal(length, end.Length);
        // The 25 units are added on an end platform too, so a length of -5 still leaves a collider
        // 20 long.
        Assert.Equal(length + 25f, end.ColliderSize.Z);
        // A negative length means no tiles, so it is clamped before counting.
        var tiles = Math.Max(0, (int)length / 5);
        for (var i = 0; i < 3; i++)
        {
            var lane = Lane(end, i);
            Assert.Equal(Enumerable.Range(0, tiles).Select(k => k * 5f), TileZs(lane));
            // The finish line follows the length even when no tile is left: length 0 puts it at -5
            // and length -5 at -10.
            Assert.Equal(length - 5f, Children(lane, "FinishLine")[0].Transform.LocalPosition.Z);
        }
    }

    [Fact]
    public void UpdateSize_keeps_the_start_block_floor_and_GetGroundCount_leaves_it_out()
    {
        using var h = Game(TwoPlatforms());
        var start = Platforms(h.Refs.LevelManager)[0];
        start.UpdateSize(30f);
        h.Host.Step(1);
        var lane = Lane(start, 0);
        Assert.Equal(6, TileZs(lane).Count);
        // The start block contains a floor with the same name as the tiles. Resizing from 4 to 6
        // tiles must neither remove nor multiply it, and GetGroundCount must report 6, not 7.
        Assert.Single(LevelEditorUtils.SearchAll(Children(lane, "StartPlatform")[0], "Platform_Flat"));
        Assert.Equal(6, start.GetGroundCount());
        Assert.Equal(30f, Children(lane, "Platform_Ramp")[0].Transform.LocalPosition.Z);
    }

    [Fact]
    public void Lane_start_step_keeps_the_players_balloon_in_the_middle_and_the_rivals_at_the_sides()
    {
        using var h = Game(TwoPlatforms());
        var start = Platforms(h.Refs.LevelManager)[0];
        for (var i = 0; i < 3; i++)
        {
            var lane = Lane(start, i);
            var station = lane.GetComponent<LevelUtility>()!;
            // Lanes 0 and 2 belong to rivals and lane 1 to the player; the expectations below
            // follow from this flag.
            var side = i != 1;
            Assert.Equal(side, station.isAiLane);

            // A station seats only the runner its lane uses, switched on.
            var kept = side ? station.AI : station.player;
            Assert.True(kept!.ActiveSelf);
            Assert.Null(side ? station.player : station.AI);
            // Joins both controller types, switched-off ones included, so a leftover runner of the
            // wrong type would make the count two.
            Assert.Single(lane.GetComponentsInChildren<AiController>(includeInactive: true).Concat<Component>(lane.GetComponentsInChildren<PlayerController>(includeInactive: true)));
            Assert.Equal(!side, station.balloonSolver!.ActiveSelf);
            Assert.Equal(side, station.fakeBaloon!.ActiveSelf);
            // On the middle lane both sides are null, which also passes: no rival means no rival
            // controller.
            Assert.Same(station.AI?.GetComponent<AiController>(), station.aiController);
            Assert.Same(LevelDataManager.Instance!.materials1, station.AIMaterials);
        }

        // The seated player waits without racing: it is stopped and not yet the main player.
        var waiting = Lane(start, 1).GetComponent<LevelUtility>()!.player!.GetComponent<PlayerController>()!;
        Assert.True(waiting.stopped);
        Assert.False(waiting.mainPlayer);
        var solver = Lane(start, 1).GetComponentInChildren<SoftBodySolver>(includeInactive: true)!;
        var balloon = LevelEditorUtils.FirstSwitchedOnSkinnedMesh(solver.Object)!;
        Assert.Same(LevelDataManager.Instance!.balloonSolverMesh, balloon.SharedMesh);
        Assert.True(balloon.Enabled);
    }

    [Fact]
    public void A_lane_laid_out_off_stage_seats_its_runner_switched_off_and_the_station_wakes_it()
    {
        // Called for its effect of loading the shipped catalogue into Instance, which the next
        // lines fill with templates.
        Shipped();
        var scene = new Scene();
        LevelContentBuilder.FillCatalogue(scene, LevelDataManager.Instance!, new ContentMaterials());
        var platform = scene.Create("Platform").AddComponent<LevelEditorPlatform>();
        // Populated before scene.Begin, so nothing has woken yet and the runners can be seen in
        // their seated, switched-off state.
        platform.Populate(PlatformType.MIDDLE_PLATFORM, 2, 0f, BaloonHardness.Easy);

        var stations = Enumerable.Range(0, 3).Select(i => Lane(platform, i).GetComponent<LevelUtility>()!).ToList();
        var seated = stations.Select((s, i) => i == 1 ? s.player : s.AI).ToList();
        Assert.All(seated, runner => Assert.False(runner!.ActiveSelf));
        Assert.All(stations, (s, i) => Assert.Null(i == 1 ? s.AI : s.player));
        Assert.NotNull(stations[0].aiController);

        // Seated after the floor, the jump volume and the ramp: before every other named part.
        var ramp = Children(Lane(platform, 0), "Platform_Ramp")[0].Transform;
        // Index 3 is the fourth child, directly after the three parts named above. The position
        // matters because a search by name returns the first match in child order.
        Assert.Same(seated[0]!.Transform, ramp.GetChild(3));

        // Starting the scene enables the stations, and that step switches their runners on.
        scene.Begin();
        Assert.All(seated, runner => Assert.True(runner!.ActiveInHierarchy));
        Assert.Equal(0, scene.FaultCount);
    }

    // Rival x, lane flag before, then: "R" right set, "L" left set, "-" untouched; lane flag after.
    [Theory]
    [InlineData(10f, false, "R", true)]
    [InlineData(-10f, false, "L", true)]
    [InlineData(2f, false, "-", false)]
    [InlineData(2f, true, "R", true)]
    [InlineData(0f, true, "L", true)]
    public void Lane_enable_step_dresses_a_side_lanes_rival_for_its_side(float x, bool aiLane, string dressed, bool aiLaneAfter)
    {
        var scene = new Scene();
        // The scene is already running, so switching the lane on below triggers its enable step at
        // once.
        scene.Begin();
        var rivalObject = scene.Create("AI", active: false);
        rivalObject.Transform.Position = new Vector3(x, 0f, 0f);
        var rival = rivalObject.AddComponent<AiController>();
        rival.bodyMesh = rivalObject.AddComponent<SkinnedMeshRenderer>();
        var own = new[] { new Material("own") };
        rival.bodyMesh.SharedMaterials = own;
        var right = new[] { new Material("right") };
        var left = new[] { new Material("left") };

        // Kept switched off until the rival, both material sets and the flag are assigned, because
        // the enable step reads them.
        var lane = scene.Create("Platform", active: false);
        var station = lane.AddComponent<LevelUtility>();
        station.aiController = rival;
        station.AIMaterials = right;
        station.AIMaterials2 = left;
        station.isAiLane = aiLane;
        lane.SetActive(true);

        // At x 10 and -10 the side is recognised and the flag becomes true by itself. At x 2 the
        // flag decides: false leaves the rival's own materials, true gives the right set. Zero
        // with the flag set counts as left.
        Assert.Equal(dressed switch { "R" => right, "L" => left, _ => own }, rival.bodyMesh.SharedMaterials);
        Assert.Equal(aiLaneAfter, station.isAiLane);
    }

    /// <summary>
    /// The value 5 stands outside the named grades. It is still recorded in hardness, but it shows
    /// no marker and leaves the materials alone.
    /// </summary>
    [Theory]
    [InlineData(BaloonHardness.Easy, "Easy")]
    [InlineData(BaloonHardness.Medium, "Medium")]
    [InlineData(BaloonHardness.Hard, "Hard")]
    [InlineData((BaloonHardness)5, null)]
    public void Balloon_grade_shows_its_marker_and_gives_both_balloons_its_material(BaloonHardness grade, string? marker)
    {
        using var h = Game(TwoPlatforms());
        var start = Platforms(h.Refs.LevelManager)[0];
        var lane = Lane(start, 1);
        var solver = lane.GetComponentInChildren<SoftBodySolver>(includeInactive: true)!;
        var balloon = LevelEditorUtils.FirstSwitchedOnSkinnedMesh(solver.Object)!;
        var look = LevelEditorUtils.Search(lane, "JumpingBaloonFake")!.GetComponent<SkinnedMeshRenderer>()!;
        // Read before the grade is applied, as this is the expected material when the grade is
        // unknown.
        var before = balloon.SharedMaterial;

        start.SetBallonHardness(grade);

        Assert.Equal(grade, start.hardness);
        foreach (var name in new[] { "Easy", "Medium", "Hard" })
        {
            // Each marker is checked, so one left on from an earlier grade fails as well as a
            // missing one.
            Assert.Equal(name == marker, LevelEditorUtils.Search(lane, name)!.ActiveSelf);
        }

        var catalogue = LevelDataManager.Instance!;
        var expected = marker switch
        {
            "Easy" => catalogue.baloonEasyMaterial,
            "Medium" => catalogue.baloonMediumMaterial,
            "Hard" => catalogue.baloonHardMaterial,
            _ => before,
        };
        Assert.Same(expected, balloon.SharedMaterial);
        // The fake balloon must match the real one in each case, also for the unknown grade, where
        // both keep the material they had.
        Assert.Same(expected, look.SharedMaterial);
    }

    [Fact]
    public void A_rebuilt_level_gives_each_station_the_parts_a_search_of_its_lane_finds_and_shows_its_grade()
    {
        // Each lane is walked once for its runners, balloons and markers; the walk must agree with the
        // searches it replaces, also on pooled lanes and stations laid out again.
        var level = Record(1, (PlatformType.START_PLATFORM, 4), (PlatformType.MIDDLE_PLATFORM, 2), (PlatformType.END_PLATFORM, 3));
        // Different grades on the two platforms show that a marker is not carried over from one
        // station to another.
        level.platformDatas[0].baloonHardness = BaloonHardness.Hard;
        level.platformDatas[1].baloonHardness = BaloonHardness.Medium;
        using var h = Game(level);
        var levels = h.Refs.LevelManager;
        // Builds a second time so that the lanes and stations are laid out again before they are
        // checked.
        levels.CreateLevel();
        h.Host.Step(1);

        var catalogue = LevelDataManager.Instance!;
        var platforms = Platforms(levels);
        foreach (var (platform, grade) in new[] { (platforms[0], "Hard"), (platforms[1], "Medium") })
        {
            for (var i = 0; i < 3; i++)
            {
                var lane = Lane(platform, i);
                var station = lane.GetComponent<LevelUtility>()!;
                // On a lane without a rival both the search and the field give null and match. The
                // NotNull check below makes sure that the runner the lane does need was found.
                Assert.Same(LevelEditorUtils.Search(lane, catalogue.AI), station.AI);
                Assert.Same(LevelEditorUtils.Search(lane, catalogue.player), station.player);
                Assert.Same(LevelEditorUtils.Search(lane, catalogue.fakeBaloon), station.fakeBaloon);
                Assert.Same(lane.GetComponentInChildren<SoftBodySolver>(includeInactive: true)!.Object, station.balloonSolver);
                Assert.NotNull(i == 1 ? station.player : station.AI);
                foreach (var name in new[] { "Easy", "Medium", "Hard" })
                {
                    Assert.Equal(name == grade, LevelEditorUtils.Search(lane, name)!.ActiveSelf);
                }
            }
        }

        Assert.Equal(0, h.Scene.FaultCount);
    }

    [Fact]
    public void End_platform_only_records_its_grade()
    {
        using var h = Game(TwoPlatforms());
        var end = Platforms(h.Refs.LevelManager)[1];
        end.SetBallonHardness(BaloonHardness.Hard);
        Assert.Equal(BaloonHardness.Hard, end.hardness);
        // An end platform has no stations, so there is nothing to mark and setting the grade must
        // still work.
        Assert.Empty(end.Object.GetComponentsInChildren<LevelUtility>(includeInactive: true));
    }

    [Fact]
    public void Rebuild_returns_every_copy_to_its_pool_before_taking_them_again()
    {
        // A catalogue with exactly 12 cones: a level of 12 cones rebuilds without growing the pool.
        var catalogue = new LevelDataManager
        {
            objectEntries = new[]
            {
                new Entry { name = "Jelly", kind = "Jelly", poolSize = 0 },
                new Entry { name = "Cone", kind = "Cone", poolSize = 12 },
            },
        };
        // Loading replaces the shared catalogue, hence the finally block, which restores it even
        // when an assertion fails.
        catalogue.Load();
        try
        {
            RebuildTwelveCones(catalogue);
        }
        finally
        {
            // Later tests expect the shipped catalogue.
            Shipped();
        }
    }

    private static void RebuildTwelveCones(LevelDataManager catalogue)
    {
        var level = Record(1, (PlatformType.START_PLATFORM, 8), (PlatformType.END_PLATFORM, 6));
        for (var i = 0; i < 12; i++)
        {
            // Spreads the cones over x -1, 0 and 1 and z 8 to 35.5, which stays on the start
            // platform's 40 units of ground.
            level.Place(ConeEntry, (i % 3) - 1f, 8f + (i * 2.5f));
        }

        using var h = Game(Array.Empty<ColorPalette>(), level);
        var levels = h.Refs.LevelManager;
        // A copy of the list, since the rebuild changes CurrentPoolObjects.
        var first = levels.CurrentPoolObjects.ToList();
        var oldRoot = levels.lastCreatedLevelRoot!;

        levels.CreateLevel();
        h.Host.Step(1);

        var pool = catalogue.objectEntries[ConeEntry].basicPool!;
        Assert.Equal(12, pool.Objects.Count);
        // The pool has exactly as many cones as the level needs. The rebuild can reuse the same 12
        // without growing only if they were returned before the new ones were taken.
        Assert.True(first.ToHashSet().SetEquals(levels.CurrentPoolObjects));
        // The copies must hang under the new root; any left under the old one would go with it.
        Assert.All(levels.CurrentPoolObjects, o => Assert.Same(levels.lastCreatedLevelRoot!.Transform, o.Transform.Parent));
        Assert.True(IsGone(oldRoot));
        Assert.False(h.Scene.Log.Contains("There is none object left in the pool"));

        levels.ClearLevel();
        Assert.All(pool.Objects, o => Assert.False(o.ActiveSelf));
        // Clearing moves the copies back to LevelParent, outside any level root, and leaves them
        // switched off for the next build.
        Assert.All(pool.Objects, o => Assert.Same(levels.LevelParent, o.Transform.Parent));
    }

    [Fact]
    public void Record_without_platforms_or_objects_builds_an_empty_root()
    {
        // The record's lists are left at their defaults, and the build must accept that and still
        // create a root.
        using var h = Game(new Level { LevelID = 1 });
        var root = h.Refs.LevelManager.lastCreatedLevelRoot!;
        Assert.Equal("Level", root.Name);
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.Equal(0, h.Scene.FaultCount);
    }

    [Fact]
    public void Search_walks_depth_first_through_switched_off_parts()
    {
        var scene = new Scene();
        var root = scene.Create("Platform");
        var a = scene.Create("A Hard", root.Transform, active: false);
        scene.Create("Hard inner", a.Transform);
        var b = scene.Create("B Hard", root.Transform);

        // The inner part comes before its parent's sibling, which shows the depth-first order, and
        // a switched-off parent does not hide its children.
        Assert.Equal(new[] { "A Hard", "Hard inner", "B Hard" }, LevelEditorUtils.SearchAll(root, "Hard").Select(o => o.Name));
        Assert.Same(a, LevelEditorUtils.Search(root, "Hard"));
        // The root itself is a candidate and part of a name is enough, so Plat finds Platform.
        // Case matters: hard finds nothing.
        Assert.Same(root, LevelEditorUtils.Search(root, "Plat"));
        Assert.Null(LevelEditorUtils.Search(root, "hard"));
        Assert.Same(b, LevelEditorUtils.SearchAll(root, "B").Single());
    }
}
