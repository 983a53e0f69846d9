using System.Globalization;
using QuorvelGames;
using Relay.Platform.Logging;
using Relay.Tests.Proof;

namespace Relay.Tests.Flow;

/// <summary>
/// The child process of <see cref="WholeRaceAllocationTests"/>: whole races by the bot with the analytics queue
/// written to disk by its own thread, weighing every frame by what the whole process allocated. Nothing else
/// runs in the process, so every byte is the game's. Prints one line per allocating frame and one summary line
/// per weighed race: "race BYTES FRAMES BUILD_BYTES BUILD_FRAMES".
/// </summary>
internal static class WholeRaceAllocationChild
{
    public const string FolderVariable = "RELAY_ALLOCATION_CHILD";

    public const int WarmUpRaces = 3;

    public const int WeighedRaces = 3;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static bool Requested => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(FolderVariable));

    public static void Run()
    {
        var folder = Environment.GetEnvironmentVariable(FolderVariable)!;
        Tessaly.Configure(new TessalyOptions { DataFolder = folder, Log = new Log() });
        var session = new PlaySession(ShippedContent.Load(), seed: 21);
        if (!session.PlayRaces(WarmUpRaces, WarmUpRaces * 60 * 200))
        {
            Environment.Exit(3);
        }

        var levels = session.Refs.LevelManager;
        for (var race = 0; race < WeighedRaces; race++)
        {
            long bytes = 0, buildBytes = 0;
            int frames = 0, buildFrames = 0;
            var target = session.Races + 1;
            var budget = session.Frames + (60 * 200);
            var built = false;
            while (session.Races < target && session.Frames < budget)
            {
                var root = levels.lastCreatedLevelRoot;
                var before = GC.GetTotalAllocatedBytes(true);
                session.Step();
                var used = GC.GetTotalAllocatedBytes(true) - before;

                // The build's frame, and the next, in which the objects it made start.
                var build = built || !ReferenceEquals(root, levels.lastCreatedLevelRoot);
                built = !ReferenceEquals(root, levels.lastCreatedLevelRoot);
                if (build)
                {
                    buildBytes += used;
                    buildFrames++;
                }
                else
                {
                    bytes += used;
                    frames++;
                }

                if (used > 0 && !build)
                {
                    Console.Out.WriteLine(string.Format(Inv, "frame {0}: {1} bytes ({2})", session.Frames, used, Screen(session)));
                }
            }

            // What the writer still had to do for this race counts too.
            var flushed = GC.GetTotalAllocatedBytes(true);
            if (!Tessaly.Flush(TimeSpan.FromSeconds(5)))
            {
                Environment.Exit(4);
            }

            bytes += GC.GetTotalAllocatedBytes(true) - flushed;
            Console.Out.WriteLine(string.Format(Inv, "race {0} {1} {2} {3}", bytes, frames, buildBytes, buildFrames));
        }

        Console.Out.WriteLine(string.Format(Inv, "queued {0}", Tessaly.QueuedCount));
        Console.Out.Flush();
        Environment.Exit(0);
    }

    private static string Screen(PlaySession session) =>
        session.OnStartScreen ? "start screen" : session.OnEndScreen ? "end screen" : session.Refs.GameManager.IsGameRunning ? "race" : "between screens";
}
