/*
 * Checks the level catalogue and the layout built from it. Entries of a LevelDataManager get a
 * pool each from Initialize and hand out copies through it, Load makes a catalogue the one that
 * Instance returns, and LevelEditorPlatform.Populate lays ground and ramps in its lanes. Instance
 * is shared by the whole process, so a test that replaces it has to put the shipped catalogue
 * back.
 */
using LevelEditor;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Logging;
using Relay.Platform.Physics;

namespace Relay.Tests.Levels;

public class CatalogueTests
{
    [Fact]
    public void Entry_with_no_copies_grows_by_ten_on_first_use_and_entries_never_share_a_pool()
    {
        var scene = new Scene();
        scene.Begin();
        var template = scene.CreateTemplate("Cone");
        var catalogue = new LevelDataManager
        {
            objectEntries = new[]
            {
                new Entry { name = "a", template = template, poolSize = 0 },
                new Entry { name = "b", template = template, poolSize = 2 },
            },
        };
        // Both entries use one template and one parent, so only their pools keep them apart.
        var parent = scene.Create("pool").Transform;
        catalogue.Initialize(parent);

        var first = catalogue.objectEntries[0].GetInstance();
        Assert.True(scene.Log.Contains("There is none object left in the pool Cone |  Increasing PoolSize From :0 to :10", LogLevel.Error));
        Assert.Equal(10, catalogue.objectEntries[0].basicPool!.Objects.Count);
        Assert.True(first.ActiveSelf);
        Assert.NotSame(catalogue.objectEntries[0].basicPool, catalogue.objectEntries[1].basicPool);
        Assert.Equal(2, catalogue.objectEntries[1].basicPool!.Objects.Count);
        // Ten copies from the growth of a and two from b's own size, all under the same parent.
        Assert.Equal(12, parent.ChildCount);
    }

    [Fact]
    public void Loaded_catalogue_is_found_once_and_replaced_by_the_next_load()
    {
        try
        {
            var first = new LevelDataManager();
            first.Load();
            Assert.Same(first, LevelDataManager.Instance);
            // A second read must return the same object, not look up or make another.
            Assert.Same(first, LevelDataManager.Instance);

            var second = new LevelDataManager();
            second.Load();
            // Loading the second catalogue destroys the first, so references kept to the old one
            // are no longer usable.
            Assert.True(first.IsDestroyed);
            Assert.Same(second, LevelDataManager.Instance);
        }
        finally
        {
            // Later tests expect the shipped catalogue.
            TrackHarness.Shipped();
        }
    }

    [Fact]
    public void Editor_layout_keeps_one_stretched_ground_piece_per_lane_in_place()
    {
        TrackHarness.Shipped();
        var scene = new Scene();
        var catalogue = LevelDataManager.Instance!;
        // The catalogue is filled with this scene's content before Populate is called on the
        // platform.
        LevelContentBuilder.FillCatalogue(scene, catalogue, new ContentMaterials());
        var obj = scene.Create("Platform");
        obj.AddComponent<BoxCollider>();
        var platform = obj.AddComponent<LevelEditorPlatform>();

        platform.Populate(PlatformType.MIDDLE_PLATFORM, 20f, 35f, 7);

        Assert.Equal(7, platform.id);
        Assert.Equal(35f, platform.startZ);
        // The end is the start plus the collider's length: 35 + 45 = 80.
        Assert.Equal(80f, platform.lastZ);
        // The start is only recorded in startZ; the platform itself stays at 0 and is not moved to
        // 35.
        Assert.Equal(0f, platform.Transform.LocalPosition.Z);
        Assert.Equal(new System.Numerics.Vector3(30f, 2f, 45f), platform.ColliderSize);
        for (var i = 0; i < 3; i++)
        {
            var lane = TrackHarness.Lane(platform, i);
            // Exactly one ground piece per lane, stretched to 4 along Z rather than repeated, with
            // the first ramp placed at 20, the length passed to Populate.
            var ground = Assert.Single(TrackHarness.Children(lane, "Platform_Flat"));
            Assert.Equal(4f, ground.Transform.LocalScale.Z, 0.0001f);
            Assert.Equal(20f, TrackHarness.Children(lane, "Platform_Ramp")[0].Transform.LocalPosition.Z);
        }
    }
}
