/*
 * Checks how palette colours reach materials, first on single ColorableObject components with a
 * made-up palette, then on whole levels built by CreateLevel with the shipped palettes. The
 * made-up palette puts the entry into red and the field into green, so one colour read back tells
 * exactly where it came from, and a material still equal to Untouched was not written. Choices of
 * background, material set and palette are tested by repetition: each result must be valid by
 * itself, and the results together must vary.
 */
using LevelEditor;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Rendering;
using static Relay.Tests.Levels.TrackHarness;

namespace Relay.Tests.Levels;

public class ColouringTests
{
    /// <summary>
    /// Its green of 0.5 occurs in no field of the test palette, whose greens run from 0.1 to 0.4,
    /// so it can't be mistaken for a colour that was applied.
    /// </summary>
    private static readonly Color Untouched = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Entry n has albedo (n, 0.1, 0, 1), emission (n, 0.2, 0, 1), pair albedo (n, 0.3, 0, 1), pair emission (n, 0.4, 0, 1), n in tenths.</summary>
    private static ColorPalette Palette()
    {
        // Six entries, because the platform case reads index 5.
        var sets = new SideObjectsColorData[6];
        for (var n = 0; n < sets.Length; n++)
        {
            var r = n / 10f;
            sets[n] = new SideObjectsColorData
            {
                SideAlbedo = new Color(r, 0.1f, 0f, 1f),
                SideEmission = new Color(r, 0.2f, 0f, 1f),
                SidePairAlbedo = new Color(r, 0.3f, 0f, 1f),
                SidePairEmission = new Color(r, 0.4f, 0f, 1f),
            };
        }

        return new ColorPalette { SideObjectsColorData = sets };
    }

    /// <summary>
    /// Returns the material instances given to the renderer, so a test reads the applied colours
    /// straight from them. Passing a shared material replaces only the first one; the second is new
    /// for each object.
    /// </summary>
    private static (ColorableObject Colourable, Material M0, Material M1) Colourable(LevelObjectType type, Material? shared = null)
    {
        var scene = new Scene();
        var renderer = scene.Create("thing").AddComponent<MeshRenderer>();
        var m0 = shared ?? new Material("m0", Untouched, Untouched);
        var m1 = new Material("m1", Untouched, Untouched);
        renderer.SharedMaterials = new[] { m0, m1 };
        var c = renderer.Object.AddComponent<ColorableObject>();
        c.LevelObjectType = type;
        c.Renderers = new Renderer[] { renderer };
        return (c, m0, m1);
    }

    // Expected: entry, then which colour of that entry lands in M0 main, M0 emission, M1 main, M1 emission
    // (0.1 albedo, 0.2 emission, 0.3 pair albedo, 0.4 pair emission; 0 untouched).
    [Theory]
    [InlineData(LevelObjectType.Obstacle, 0, 0.1f, 0.2f, 0.3f, 0.4f)]
    [InlineData(LevelObjectType.ObstacleLine, 0, 0.1f, 0.2f, 0f, 0f)]
    [InlineData(LevelObjectType.EnvironmentStatues, 2, 0.1f, 0.2f, 0f, 0f)]
    [InlineData(LevelObjectType.Fog, 3, 0.1f, 0f, 0f, 0f)]
    [InlineData(LevelObjectType.CollectableJelly, 4, 0.1f, 0.2f, 0f, 0f)]
    [InlineData(LevelObjectType.Platform, 5, 0.1f, 0.2f, 0.3f, 0.4f)]
    [InlineData(LevelObjectType.ObstacleMain, 0, 0.3f, 0.4f, 0f, 0f)]
    [InlineData(LevelObjectType.Baloon, 1, 0.1f, 0.2f, 0f, 0f)]
    [InlineData((LevelObjectType)9, 0, 0f, 0f, 0f, 0f)]
    public void Each_kind_takes_its_entry_into_its_materials(LevelObjectType type, int entry, float m0Main, float m0Glow, float m1Main, float m1Glow)
    {
        // ObstacleMain, for instance, takes the pair colours into its first material, giving (0,
        // 0.3, 0, 1) and emission (0, 0.4, 0, 1), and leaves the second alone. The cast value 9
        // must leave both materials as they were.
        var (c, m0, m1) = Colourable(type);
        c.SetColors(Palette());
        Check(m0.Color, entry, m0Main);
        Check(m0.EmissionColor, entry, m0Glow);
        Check(m1.Color, entry, m1Main);
        Check(m1.EmissionColor, entry, m1Glow);
    }

    private static void Check(Color actual, int entry, float which)
    {
        if (which == 0f)
        {
            Assert.Equal(Untouched, actual);
            return;
        }

        // Red is computed by the same division as in Palette, so the colours can be compared
        // exactly, without a tolerance.
        Assert.Equal(new Color(entry / 10f, which, 0f, 1f), actual);
    }

    [Fact]
    public void Objects_sharing_a_material_recolour_together_and_reapplying_is_idempotent()
    {
        var shared = new Material("shared", Untouched, Untouched);
        // Both objects hold the same material instance, so what is written through one is seen on
        // the other.
        var (first, m0, _) = Colourable(LevelObjectType.Obstacle, shared);
        var (second, _, _) = Colourable(LevelObjectType.ObstacleLine, shared);
        var palette = Palette();

        // No palette has been given to this object yet, so the call without one must change
        // nothing.
        second.SetColors();
        Assert.Equal(Untouched, shared.Color);
        first.SetColors(palette);
        Assert.Same(shared, m0);
        Assert.Equal(palette.SideObjectsColorData[0].SideAlbedo, shared.Color);
        first.SetColors(palette);
        // After a palette has been applied, the call without one must keep its colours and not
        // reset them.
        first.SetColors();
        Assert.Equal(palette.SideObjectsColorData[0].SideAlbedo, shared.Color);
    }

    [Fact]
    public void Environment_choice_shows_exactly_one_background()
    {
        var scene = new Scene(3);
        scene.Begin();
        var manager = scene.Create("Environments").AddComponent<EnvironmentManager>();
        manager.Environments = new[] { scene.Create("a"), scene.Create("b"), scene.Create("c") };
        var seen = new HashSet<string>();
        // Thirty rounds give each of the three backgrounds room to come up, which the count of
        // names below demands.
        for (var i = 0; i < 30; i++)
        {
            manager.SetEnvironment();
            var shown = Assert.Single(manager.Environments, e => e.ActiveSelf);
            seen.Add(shown.Name);
        }

        Assert.Equal(3, seen.Count);
        // The entry kept here may have been hidden by the last round, so this also shows that a
        // list of one gets its only background switched on.
        manager.Environments = new[] { manager.Environments[1] };
        manager.SetEnvironment();
        Assert.True(manager.Environments[0].ActiveSelf);
    }

    [Fact]
    public void Material_set_is_drawn_anew_each_time_the_component_is_switched_on()
    {
        var scene = new Scene(5);
        scene.Begin();
        var obj = scene.Create("statue", active: false);
        var renderer = obj.AddComponent<MeshRenderer>();
        var keep = new[] { new Material("keep") };
        renderer.SharedMaterials = keep;
        var pick = obj.AddComponent<MaterialPaletteSelection>();
        pick.TargetRenderer = renderer;
        // Switched on before Materials is assigned, so there is nothing to draw from and the
        // renderer must keep its own material.
        obj.SetActive(true);
        Assert.Equal(keep, renderer.SharedMaterials);

        // Each set holds one material of its own, so the instance found on the renderer tells
        // which set was drawn.
        var sets = Enumerable.Range(0, 4).Select(i => new MaterialPalette { Materials = new[] { new Material("set" + i) } }).ToArray();
        pick.Materials = sets;
        var drawn = new HashSet<Material>();
        for (var i = 0; i < 40; i++)
        {
            // Switching off and on again is what brings about a new draw; 40 rounds leave room for
            // all four sets to appear.
            obj.SetActive(false);
            obj.SetActive(true);
            var now = Assert.Single(renderer.SharedMaterials);
            Assert.Contains(sets, s => ReferenceEquals(s.Materials[0], now));
            drawn.Add(now);
        }

        Assert.Equal(4, drawn.Count);
    }

    [Fact]
    public void Build_colours_the_track_and_sets_fog_and_ambient_from_a_palette_drawn_per_build()
    {
        var shipped = Shipped();
        var level = Record(1, (PlatformType.START_PLATFORM, 4), (PlatformType.END_PLATFORM, 6));
        using var h = Game(shipped.Content!.Palettes, level);
        var levels = h.Refs.LevelManager;
        var drawn = new HashSet<ColorPalette>();
        var environments = new HashSet<string>();
        for (var i = 0; i < 24; i++)
        {
            levels.CreateLevel();
            // Read after CreateLevel and again in each round, because the build puts the palette
            // it chose into the level record.
            var palette = level.ColorPalette!;
            drawn.Add(palette);
            environments.Add(Assert.Single(h.Refs.GameManager.EnvironmentManager.Environments, e => e.ActiveSelf).Name);
            Assert.Equal(palette.FogColor, h.Scene.Rendering.FogColor);
            Assert.Equal(palette.AmbientColor, h.Scene.Rendering.AmbientSkyColor);
            Assert.Equal(palette.AmbientColor, h.Scene.Rendering.AmbientGroundColor);
            Assert.Equal(palette.AmbientColor, h.Scene.Rendering.AmbientEquatorColor);
            // One flat tile of the first platform stands for the track. Platforms use entry 5,
            // with the albedo in the first material and the pair albedo in the second.
            var tile = Children(Lane(Platforms(levels)[0], 0), "Platform_Flat")[0].GetComponent<MeshRenderer>()!;
            Assert.Equal(palette.SideObjectsColorData[5].SideAlbedo, tile.SharedMaterials[0].Color);
            Assert.Equal(palette.SideObjectsColorData[5].SidePairAlbedo, tile.SharedMaterials[1].Color);
        }

        // Asks only for more than one, since 24 builds need not reach every palette or background.
        Assert.True(drawn.Count > 1);
        Assert.True(environments.Count > 1);
    }

    [Fact]
    public void Build_colours_live_objects_outside_the_level_once_and_leaves_switched_off_ones()
    {
        var shipped = Shipped();
        var level = Record(1, (PlatformType.START_PLATFORM, 4), (PlatformType.END_PLATFORM, 6));
        using var h = Game(shipped.Content!.Palettes, level);
        var holder = h.Scene.Create("Outside");
        // Makes a statue outside the level root with a material of its own, so that a write to one
        // statue can't show on another.
        Material Outside(Transform parent, bool on)
        {
            var renderer = h.Scene.Create("statue", parent, active: on).AddComponent<MeshRenderer>();
            var material = new Material("statue", Untouched, Untouched);
            renderer.SharedMaterials = new[] { material };
            var c = renderer.Object.AddComponent<ColorableObject>();
            c.LevelObjectType = LevelObjectType.EnvironmentStatues;
            c.Renderers = new Renderer[] { renderer };
            return material;
        }

        // Placed under a group inside the holder, so the build has to look below the top level of
        // the scene to find it.
        var nested = Outside(h.Scene.Create("Group", holder.Transform).Transform, on: true);
        var off = Outside(holder.Transform, on: false);
        var versions = nested.Version;

        h.Refs.LevelManager.CreateLevel();
        var palette = level.ColorPalette!;
        Assert.Equal(palette.SideObjectsColorData[2].SideAlbedo, nested.Color);
        // A statue takes one main colour and one emission colour, which makes two changes;
        // colouring it a second time in the same build would raise the version further.
        Assert.Equal(versions + 2, nested.Version);
        Assert.Equal(Untouched, off.Color);
    }

    [Fact]
    public void Every_colourable_part_of_a_built_level_takes_the_palette_of_its_build()
    {
        // The largest shipped level: catalogue copies, stations with their balloons and runners, a finish line.
        var shipped = Shipped();
        var level = LargestShipped(shipped.Content!);
        using var h = Game(shipped.Content!.Palettes, level);
        var levels = h.Refs.LevelManager;
        var previous = new HashSet<ColorPalette>();
        for (var build = 0; build < 6; build++)
        {
            levels.CreateLevel();
            var palette = level.ColorPalette!;
            // Parts that are switched off are counted too, as they also have to carry the palette
            // of this build.
            var parts = levels.lastCreatedLevelRoot!.GetComponentsInChildren<ColorableObject>(includeInactive: true);
            // Assert.All passes on an empty list, so this makes sure there are parts to check.
            Assert.True(parts.Count > level.objectDatas.Count);
            Assert.All(parts, c => Assert.Same(palette, c.Palette));
            previous.Add(palette);
        }

        // If all six builds had drawn the same palette, a part still holding an earlier one would
        // have gone unnoticed.
        Assert.True(previous.Count > 1);
    }

    /// <summary>
    /// Size is the number of object records. The first level wins a tie, and at least one level
    /// must exist.
    /// </summary>
    private static Level LargestShipped(GameContent content)
    {
        Level largest = content.Levels[0];
        foreach (var l in content.Levels)
        {
            if (l.objectDatas.Count > largest.objectDatas.Count)
            {
                largest = l;
            }
        }

        return largest;
    }
}
