/*
 * Checks that track blocks are lent from pools, returned when a level is replaced, and come back
 * in their template's state. The local Blocks helper collects a built level's blocks so that a
 * test can hold them across a rebuild. The order matters in each case: take the list, call
 * CreateLevel, then step a frame, since the old level keeps its blocks until that frame has run.
 * BlockState.Differences compares a returned or waiting copy with its template.
 */
using LevelEditor;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Physics;
using Relay.Tests.Proof;
using static Relay.Tests.Levels.TrackHarness;

namespace Relay.Tests.Levels;

public class TrackBlockTests
{
    [Fact]
    public void A_rebuild_borrows_other_blocks_while_the_old_level_is_whole_and_takes_its_blocks_back_after_the_frame()
    {
        using var h = Game(Record(1, (PlatformType.START_PLATFORM, 4), (PlatformType.MIDDLE_PLATFORM, 3), (PlatformType.END_PLATFORM, 6)));
        var levels = h.Refs.LevelManager;
        var blocks = levels.Blocks!;
        var made = blocks.Made;
        var oldRoot = levels.lastCreatedLevelRoot!;
        var oldBlocks = Blocks(oldRoot);
        // Each of the three lanes has 13 tiles, 1 start block, 2 stations and 1 finish line, 17 in
        // all, so the level holds 51 blocks.
        Assert.Equal(3 * ((4 + 3 + 6) + 1 + 2 + 1), oldBlocks.Count);

        levels.CreateLevel();

        // In the frame of the rebuild the old level is as it was, its blocks still its own.
        var newBlocks = Blocks(levels.lastCreatedLevelRoot!);
        // The two levels exist side by side in this frame, so a shared block would have been torn
        // out of the old one.
        Assert.Empty(newBlocks.Intersect(oldBlocks));
        Assert.All(oldBlocks, b => Assert.True(b.ActiveInHierarchy && IsUnder(b, oldRoot)));

        h.Host.Step(1);
        Assert.True(IsGone(oldRoot));
        // The old root is gone but its blocks must survive it: switched off, undestroyed and not
        // used by the new level.
        Assert.All(oldBlocks, b => Assert.False(b.IsDestroyed || b.ActiveInHierarchy || IsUnder(b, levels.lastCreatedLevelRoot!)));

        levels.CreateLevel();
        h.Host.Step(1);
        // The third build gets exactly the first level's blocks, in any order. Two sets therefore
        // take turns, and the unchanged Made count shows that no further copies were created.
        Assert.True(Blocks(levels.lastCreatedLevelRoot!).ToHashSet().SetEquals(oldBlocks));
        Assert.Equal(made, blocks.Made);
        Assert.Equal(0, h.Scene.FaultCount);
    }

    [Fact]
    public void Blocks_raced_on_come_back_as_their_templates_have_them()
    {
        // The configuration is a shared instance, so values left by another test are cleared
        // before the session starts.
        RemoteConfig.GetInstance().Reset();
        using var analytics = Tessaly.Record();
        var session = new PlaySession(ShippedContent.Load(), seed: 8);
        Assert.True(session.PlayRaces(2, 2 * 60 * 120));
        var levels = session.Refs.LevelManager;
        // Must be read before the rebuild, while the raced blocks can still be found under their
        // level.
        var raced = Blocks(levels.lastCreatedLevelRoot!);
        levels.CreateLevel();
        session.Step(1);

        var catalogue = LevelDataManager.Instance!;
        var templates = new[] { catalogue.groundTemplate!, catalogue.startTemplate!, catalogue.rampTemplate!, catalogue.finishLineTemplate! };
        Assert.All(raced, b => Assert.False(b.IsDestroyed || b.ActiveInHierarchy));
        // Pairs each block with the template of the same name; Single throws if a name matches
        // none or several. Repeated differences are merged, and the message shows at most ten.
        var differences = raced.SelectMany(b => BlockState.Differences(b, templates.Single(t => t.Name == b.Name))).Distinct().ToList();
        Assert.True(differences.Count == 0, string.Join("\n", differences.Take(10)));
        Assert.Equal(0, session.Scene.FaultCount);
    }

    [Fact]
    public void Station_copies_made_ahead_take_the_builds_balloon_mesh_without_allocating_and_wait_as_their_template_is()
    {
        // A build gives each station's balloon the squashing mesh; a copy's first build once made that mesh's
        // bent-shape arrays (40 KiB for a level reaching more stations than any before).
        var session = new PlaySession(ShippedContent.Load(), seed: 4);
        var catalogue = LevelDataManager.Instance!;
        var pool = session.Refs.LevelManager.Blocks!.Station!;
        // A switched-off parent keeps the lent copies from waking, so they are compared as they
        // waited in the pool.
        var offStage = session.Scene.Create("off stage", active: false).Transform;
        var copies = new List<SceneObject>();
        // Stops when the free copies run out, so the list holds copies that were made ahead and
        // none created on demand.
        while (pool.FreeCount > 0)
        {
            copies.Add(pool.Lend(offStage, System.Numerics.Vector3.Zero, System.Numerics.Vector3.One));
        }

        // With an empty list the loop below would pass without checking anything.
        Assert.NotEmpty(copies);
        foreach (var copy in copies)
        {
            Assert.Empty(BlockState.Differences(copy, pool.Template));
            var solver = copy.GetComponentInChildren<SoftBodySolver>(includeInactive: true)!;
            var balloon = LevelEditorUtils.FirstSwitchedOnSkinnedMesh(solver.Object)!;
            var own = balloon.SharedMesh;
            // The searches above are kept outside the measured span. Only the two mesh assignments
            // lie between the readings, and the second puts the copy's own mesh back.
            var before = GC.GetAllocatedBytesForCurrentThread();
            balloon.SharedMesh = catalogue.balloonSolverMesh;
            balloon.SharedMesh = own;
            Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }

    /// <summary>The lanes' blocks of a built level: tiles, start blocks, stations and finish lines.</summary>
    private static List<SceneObject> Blocks(SceneObject root)
    {
        var found = new List<SceneObject>();
        var names = new[] { "Platform_Flat", "StartPlatform", "Platform_Ramp", "FinishLine" };
        for (var p = 0; p < root.Transform.ChildCount; p++)
        {
            var platform = root.Transform.GetChild(p);
            // Placed objects hang directly under the level root as well, and are skipped here.
            if (platform.Object.GetComponent<LevelEditorPlatform>() == null)
            {
                continue;
            }

            for (var l = 0; l < platform.ChildCount; l++)
            {
                foreach (var name in names)
                {
                    // Looks among the lane's own children, so the Platform_Flat inside a start
                    // block is not counted as another tile.
                    found.AddRange(Children(platform.GetChild(l).Object, name));
                }
            }
        }

        return found;
    }

    /// <summary>
    /// An object counts as being under itself, since the climb starts at the object.
    /// </summary>
    private static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.Object == root)
            {
                return true;
            }
        }

        return false;
    }
}
