/*
 * Checks the shipped levels, palettes and object catalogue as data, then builds the levels in a
 * running game. The data tests take the result of Shipped() and measure platforms and placed
 * objects with OnALane and OnGround, which work on plain coordinates. The build test passes the
 * same levels to a game, rebuilds them one after another through the level manager, and compares
 * CountPlaced and PoolSizes from before and after. The tests share LevelDataManager.Instance,
 * which the loaded catalogue becomes, so its pools are the ones the game draws from.
 */
using System.Diagnostics;
using LevelEditor;
using QuorvelGames;
using Relay.Platform.Core;
using Xunit.Abstractions;
using static Relay.Tests.Levels.TrackHarness;

namespace Relay.Tests.Levels;

public class ShippedContentTests
{
    /// <summary>
    /// Index of the item entry in the catalogue. A templateId in a level is a position in
    /// objectEntries, so reordering the catalogue changes what this number selects.
    /// </summary>
    private const int Jelly = 0;
    private const float Tile = 5f;
    private const float StationAndGap = 25f;
    /// <summary>
    /// Level 28 appears twice, so readers must remove duplicates before looking for growth. The 26
    /// entries hold 25 different levels; 4, 5, 17, 18 and 23 are not in the order and are covered
    /// by the per-level tests instead.
    /// </summary>
    private static readonly int[] DefaultOrder = { 1, 2, 6, 7, 3, 20, 21, 22, 8, 24, 9, 25, 26, 10, 27, 28, 11, 28, 29, 12, 30, 13, 14, 15, 16, 19 };
    private static readonly HashSet<string> Hazards = new() { "Cone", "LowWall", "Barrier", "Slider", "Sweeper", "BounceBall", "PylonLine" };

    private readonly ITestOutputHelper _output;

    public ShippedContentTests(ITestOutputHelper output) => _output = output;

    public static IEnumerable<object[]> LevelIds() => Enumerable.Range(1, 30).Select(id => new object[] { id });

    [Fact]
    public void Shipped_content_loads_cleanly()
    {
        var result = Shipped();
        Assert.Empty(result.Warnings);
        var content = result.Content!;
        // Comparing the sorted IDs with 1 to 30 catches a gap, a duplicate and an extra level in
        // one step.
        Assert.Equal(Enumerable.Range(1, 30), content.Levels.Select(l => l.LevelID).Order());
        Assert.True(content.Palettes.Length >= 5);
        Assert.All(content.Palettes, p => Assert.Equal(6, p.SideObjectsColorData.Length));
        Assert.Equal(CatalogueKinds.Names.Order(), result.Catalogue!.objectEntries.Select(e => e.kind).Order());
        Assert.Same(result.Catalogue, LevelDataManager.Instance);
    }

    [Theory]
    [MemberData(nameof(LevelIds))]
    public void Shipped_level_is_a_raceable_track(int id)
    {
        var shipped = Shipped();
        var level = shipped.Content!.Levels.Single(l => l.LevelID == id);
        var kinds = shipped.Catalogue!.objectEntries.Select(e => e.kind).ToArray();
        var platforms = level.platformDatas;

        Assert.InRange(platforms.Count, 2, 5);
        Assert.Equal(PlatformType.START_PLATFORM, platforms[0].platformType);
        Assert.Equal(PlatformType.END_PLATFORM, platforms[^1].platformType);
        Assert.All(platforms.Skip(1).SkipLast(1), p => Assert.Equal(PlatformType.MIDDLE_PLATFORM, p.platformType));

        // A launched runner lands up to 19 units into the next platform, and the end needs room to finish.
        Assert.All(platforms.Skip(1), p => Assert.True(p.groundCount >= 6, $"level {id}: platform of {p.groundCount} tiles after a station"));

        foreach (var o in level.objectDatas)
        {
            // Turns the template index into a kind name. Items and hazards must be within reach of
            // a lane and on ground, while any other kind must stay at least 15 from the centre,
            // which is the edge of a track 30 wide.
            var kind = kinds[o.templateId];
            if (kind == "Jelly" || Hazards.Contains(kind))
            {
                Assert.True(OnALane(o.xPosition), $"level {id}: {kind} at x {o.xPosition} is off every lane");
                Assert.True(OnGround(platforms, o.zPosition, afterStation: 20f), $"level {id}: {kind} at z {o.zPosition} is not on a platform's ground past the landing zone");
            }
            else
            {
                Assert.True(MathF.Abs(o.xPosition) >= 15f, $"level {id}: {kind} at x {o.xPosition} stands in the way");
            }
        }

        // The 1.3 limit is the centre lane's half-width in OnALane, so hazards on the rivals'
        // lanes do not satisfy this check.
        var hazards = level.objectDatas.Count(o => Hazards.Contains(kinds[o.templateId]) && MathF.Abs(o.xPosition) <= 1.3f);
        Assert.True(hazards >= 1, $"level {id} has no obstacle on the player's lane");

        // Fever (body weight above 84) from the start weight 28 takes 12 items at 4.7 each in the first section.
        var firstEnd = platforms[0].groundCount * Tile;
        // Twelve is the smallest count that passes 84: 28 + 12 * 4.7 = 84.4, while 11 items reach
        // only 79.7.
        var firstItems = level.objectDatas.Count(o => o.templateId == Jelly && MathF.Abs(o.xPosition) <= 1.3f && o.zPosition < firstEnd);
        Assert.True(firstItems >= 12, $"level {id}: only {firstItems} items in the first section");
    }

    [Fact]
    public void Levels_grow_longer_and_harder_along_the_default_order()
    {
        var content = Shipped().Content!;
        var ordered = DefaultOrder.Distinct().Select(id => content.Levels.Single(l => l.LevelID == id)).ToList();
        var counts = ordered.Select(l => l.platformDatas.Count).ToList();
        // Neighbours may be equal, so a run of levels with the same platform count passes; only a
        // drop fails.
        for (var i = 1; i < counts.Count; i++)
        {
            Assert.True(counts[i] >= counts[i - 1], $"level {ordered[i].LevelID} has fewer platforms than level {ordered[i - 1].LevelID}");
        }

        static float Length(Level l) => l.platformDatas[^1].zPosition + (l.platformDatas[^1].groundCount * Tile);
        // Counts by template index 1 to 7, not by kind name, so it depends on the order of the
        // catalogue entries.
        static int Obstacles(Level l) => l.objectDatas.Count(o => o.templateId is >= 1 and <= 7);
        Assert.True(ordered.TakeLast(5).Average(Length) > 2f * ordered.Take(5).Average(Length));
        Assert.True(ordered.TakeLast(5).Average(Obstacles) > 2f * ordered.Take(5).Average(Obstacles));

        // Builds a text key from each level's object indices and positions. Platforms are not in
        // the key, so two levels with the same objects on different ground would count as one and
        // fail.
        var distinct = content.Levels.Select(l => string.Join(";", l.objectDatas.Select(o => $"{o.templateId}@{o.xPosition},{o.zPosition}"))).Distinct().Count();
        Assert.Equal(30, distinct);
    }

    [Fact]
    public void Every_shipped_level_builds_and_a_rebuild_creates_no_placed_objects()
    {
        var shipped = Shipped();
        var levels = shipped.Content!.Levels;
        using var h = Game(shipped.Content.Palettes, levels);
        var manager = h.Refs.LevelManager;
        // Both baselines are taken after the game has been set up and before the first rebuild, so
        // growth during the loop shows up as a difference at the end.
        var placed = CountPlaced(h.Scene);
        var pools = PoolSizes(shipped.Catalogue!);

        foreach (var level in levels)
        {
            manager.CreateLevel(level);
            // The replaced level is released only once a frame has passed. Without this step the
            // old levels would pile up and hold on to their copies.
            h.Host.Step(1);
            var platforms = Platforms(manager);
            Assert.Equal(level.platformDatas.Count, platforms.Count);
            Assert.Equal(level.objectDatas.Count, manager.CurrentPoolObjects.Count);
            var stations = manager.lastCreatedLevelRoot!.GetComponentsInChildren<LevelUtility>(includeInactive: true).Count;
            // Each platform but the last has one station on each of three lanes, so five platforms
            // give 3 * 4 = 12.
            Assert.Equal(3 * (platforms.Count - 1), stations);
        }

        Assert.Equal(0, h.Scene.FaultCount);
        Assert.False(h.Scene.Log.Contains("There is none object left in the pool"));
        Assert.Equal(placed, CountPlaced(h.Scene));
        Assert.Equal(pools, PoolSizes(shipped.Catalogue!));

        // The weight makes the platform count decide first and the object count break ties: 5
        // platforms with 10 objects score 50010, above 4 platforms with 300 objects at 40300.
        var largest = levels.MaxBy(l => (l.platformDatas.Count * 10000) + l.objectDatas.Count)!;
        var times = new List<double>();
        for (var i = 0; i < 5; i++)
        {
            // Only CreateLevel is timed; the frame that releases the old level runs after the
            // reading. The times are printed, not asserted, so a slow machine cannot fail the
            // test.
            var clock = Stopwatch.StartNew();
            manager.CreateLevel(largest);
            times.Add(clock.Elapsed.TotalMilliseconds);
            h.Host.Step(1);
        }

        times.Sort();
        _output.WriteLine($"Largest level {largest.LevelID} ({largest.platformDatas.Count} platforms, {largest.objectDatas.Count} placed objects): " +
            $"build {times[0]:F1} ms best, {times[2]:F1} ms median of 5; placed objects in the scene before and after the rebuilds: {placed} and {CountPlaced(h.Scene)}");
    }

    /// <summary>
    /// The centre lane allows 1.3 either side of 0 and the side lanes 1.2 either side of 10 or -10.
    /// The small extra term absorbs float rounding at exactly 8.8 and 11.2.
    /// </summary>
    private static bool OnALane(float x) =>
        MathF.Abs(x) <= 1.3f || MathF.Abs(MathF.Abs(x) - 10f) <= 1.2f + 1e-4f;

    /// <summary>On a platform's ground, past the first <paramref name="afterStation"/> units of any platform that follows a station.</summary>
    private static bool OnGround(List<LevelCreatorPlatformData> platforms, float z, float afterStation)
    {
        for (var i = 0; i < platforms.Count; i++)
        {
            var start = platforms[i].zPosition + (i == 0 ? 0f : afterStation);
            // The end platform gives up its last 5 units, the tile that carries the finish line;
            // others give up 2. An end platform at z 45 with 6 tiles and afterStation 20 accepts z
            // from 65 to 70.
            var end = platforms[i].zPosition + (platforms[i].groundCount * Tile) - (platforms[i].platformType == PlatformType.END_PLATFORM ? 5f : 2f);
            if (z >= start && z <= end)
            {
                return true;
            }
        }

        return false;
    }

    private static int CountPlaced(Scene scene)
    {
        var count = 0;
        // Visits a tagged object's children too, and counts by tag whether or not the object is
        // switched on, so copies resting in the scene are included.
        void Walk(Transform t)
        {
            if (t.Object.CompareTag("Obstacle") || t.Object.CompareTag("Collectable"))
            {
                count++;
            }

            for (var i = 0; i < t.ChildCount; i++)
            {
                Walk(t.GetChild(i));
            }
        }

        for (var i = 0; i < scene.RootCount; i++)
        {
            Walk(scene.GetRoot(i).Transform);
        }

        return count;
    }

    /// <summary>
    /// One size per entry in catalogue order, so two results can be compared directly. The pools
    /// must already exist when this is called.
    /// </summary>
    private static int[] PoolSizes(LevelDataManager catalogue) => catalogue.objectEntries.Select(e => e.basicPool!.Objects.Count).ToArray();
}
