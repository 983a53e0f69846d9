using System.Globalization;
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Logging;
using Relay.Platform.Storage;

// Lets the crash tests run the stores in a separate process they can kill: the runtime calls this before
// the test assembly's (empty) entry point when the process is started with DOTNET_STARTUP_HOOKS.
// Without RELAY_CRASH_CHILD set it does nothing. The whole-race allocation test uses it too, to weigh a
// process with nothing else in it.
internal static class StartupHook
{
    public const string FolderVariable = "RELAY_CRASH_CHILD";

    /// <summary>
    /// "settings" saves coins and level only; "progress" also queues a completed-level event per step; "levels"
    /// wins level after level through the game's own level-end step on a slowed disk.
    /// </summary>
    public const string ModeVariable = "RELAY_CRASH_MODE";

    public static void Initialize()
    {
        if (Relay.Tests.Flow.WholeRaceAllocationChild.Requested)
        {
            Relay.Tests.Flow.WholeRaceAllocationChild.Run();
        }

        var folder = Environment.GetEnvironmentVariable(FolderVariable);
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }

        var mode = Environment.GetEnvironmentVariable(ModeVariable);
        if (mode == "levels")
        {
            WinLevels(folder);
        }

        var withAnalytics = mode == "progress";
        var log = new Log();
        if (withAnalytics)
        {
            Tessaly.Configure(new TessalyOptions { DataFolder = folder, Log = log });
        }

        var store = FileSettingsStore.OpenInFolder(folder, log);
        var start = store.GetInt("COIN");
        var stop = DateTime.UtcNow.AddSeconds(20);

        // Bounded, so a child whose parent died stops by itself.
        for (var i = start + 1; i < start + 100_000 && DateTime.UtcNow < stop; i++)
        {
            if (withAnalytics)
            {
                Tessaly.LevelCompleted(i, Params.New().Set("coins", i));
                if (!Tessaly.Flush(TimeSpan.FromSeconds(5)))
                {
                    Environment.Exit(3);
                }
            }

            store.SetInt("COIN", i);
            store.SetInt("Level", i);
            Console.Out.WriteLine(i.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }

        Environment.Exit(0);
    }

    private static void WinLevels(string folder)
    {
        var log = new Log();
        Tessaly.Configure(new TessalyOptions { DataFolder = folder, Log = log });

        // Every durable write waits a little between writing and flushing, as a slow disk does.
        AtomicFile.StageReached = (stage, _) =>
        {
            if (stage == "written")
            {
                Thread.Sleep(2);
            }
        };
        var scene = new Scene(1, log) { Settings = FileSettingsStore.OpenInFolder(folder, log) };
        var levels = scene.Create("levels", active: false).AddComponent<LevelManager>();
        levels.Levels = [new LevelEditor.Level { LevelID = 1 }];
        levels.LevelIDs = [1];
        var stop = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < stop)
        {
            levels.EndGame(win: true, place: 1);
            if (!Tessaly.Flush(TimeSpan.FromSeconds(5)))
            {
                Environment.Exit(3);
            }

            Console.Out.WriteLine(levels.CurrentLevelRawIndex.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }

        Environment.Exit(0);
    }
}
