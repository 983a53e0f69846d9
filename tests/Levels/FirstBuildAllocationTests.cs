using QuorvelGames;
using Relay.Platform.Routines;
using Relay.Tests.Proof;
using Xunit.Abstractions;

namespace Relay.Tests.Levels;

public class FirstBuildAllocationTests
{
    private readonly ITestOutputHelper _out;

    public FirstBuildAllocationTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void A_fresh_sessions_first_build_of_every_shipped_level_allocates_nothing_after_load()
    {
        // Each build runs inside a frame, as the start screen's and the restart's do, and is weighed with the
        // frame after it, in which its objects start and its colliders enter the physics. Once, copies coming to
        // life where no copy had been before grew the engine's shared lists, bent-shape arrays and seats.
        // The least of up to three fresh sessions: the runtime may allocate once on this thread (tiering a
        // method up), whereas a build that allocates does so in every session.
        var content = ShippedContent.Load();
        var least = new long[content.Levels.Length];
        Array.Fill(least, long.MaxValue);
        for (var attempt = 0; attempt < 3 && least.Max() > 0; attempt++)
        {
            var session = new PlaySession(content, seed: 3);
            session.Step(2);
            var levels = session.Refs.LevelManager;
            var made = levels.Blocks!.Made;
            var builds = new Action[content.Levels.Length];
            for (var i = 0; i < builds.Length; i++)
            {
                var level = content.Levels[i];
                builds[i] = () => levels.CreateLevel(level);
            }

            for (var i = 0; i < builds.Length; i++)
            {
                levels.StartRoutine(Wait.NextFrame, builds[i]);
                var before = GC.GetAllocatedBytesForCurrentThread();
                session.Step(3);
                least[i] = Math.Min(least[i], GC.GetAllocatedBytesForCurrentThread() - before);
            }

            Assert.Equal(made, levels.Blocks.Made);
            Assert.Equal(0, session.Scene.FaultCount);
        }

        var allocating = new List<string>();
        for (var i = 0; i < least.Length; i++)
        {
            if (least[i] > 0)
            {
                allocating.Add($"level {content.Levels[i].LevelID}: {least[i]} bytes");
            }
        }

        foreach (var line in allocating)
        {
            _out.WriteLine(line);
        }

        Assert.Empty(allocating);
    }
}
