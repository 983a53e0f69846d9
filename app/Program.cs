using QuorvelGames;
using Relay.App;
using Relay.Platform.Core;
using Relay.Platform.Host;
using Relay.Platform.Input;
using Relay.Platform.Logging;
using Relay.Platform.Rendering;
using Relay.Platform.Storage;
using Relay.Window;

// The command line is read here and nowhere else; a refused one ends the start-up before anything opens.
var outcome = new GameCommandLine().Parse(args, Environment.GetEnvironmentVariable, Console.Out);
if (outcome.Options == null)
{
    if (outcome.Message != null)
    {
        Console.Error.WriteLine("BalloonRelay: " + outcome.Message);
    }

    return outcome.ExitCode;
}

var options = outcome.Options;
if (!options.Headless && options.ReplayPath == null)
{
    WindowHost.PrepareAhead();
    RaylibAudioOutput.BeginOpening();
}

var log = new Log();
log.AddSink(new ConsoleLogSink());

using var storage = DataFolderStartup.Open(options.DataDir, log, takeLock: options.ReplayPath == null);
if (storage == null)
{
    return ExitCodes.Usage;
}

var dataFolder = storage.Folder;

var setup = new RunSetup();
if (options.ReplayPath != null)
{
    try
    {
        setup.Replay = InputRecording.Load(options.ReplayPath);
    }
    catch (InvalidDataException e)
    {
        log.Error(e.Message);
        return ExitCodes.Usage;
    }
}

if (options.Editor)
{
    var refused = EditorRun.Problem(options);
    if (refused != null)
    {
        log.Error(refused);
        return ExitCodes.Usage;
    }

    StartPublisher();
    return EditorRun.Run(options, dataFolder, log);
}

// A recording or replay plays the shipped levels only, so it replays the same on any machine; it also keeps its
// progress in memory, so it always starts from a fresh install.
var isolated = options.RecordPath != null || setup.Replay != null;
var userLevels = isolated ? null : Path.Combine(dataFolder, DataFolderStartup.LevelsFolderName);
var seed = setup.Replay?.Seed ?? options.Seed;

// In a window, the window system starts on this thread while the game is loaded and built on another: the two
// slowest steps of the start overlap. Headless runs do it all in order, as they always have.
var windowed = !options.Headless && setup.Replay == null;
var window = WindowRun.WindowOf(options, ScreenInfo.DefaultWidth, ScreenInfo.DefaultHeight);
var built = windowed ? Task.Run(LoadGame) : Task.FromResult(LoadGame());
if (windowed && !WindowHost.OpenWindow(window, log))
{
    // The window's fault is the one to report; the build only needs to finish before the publisher stops.
    ((IAsyncResult)built).AsyncWaitHandle.WaitOne();
    Tessaly.Shutdown();
    return ExitCodes.Fault;
}

if (windowed)
{
    WindowHost.PrepareDrawer(log);
}

var game = built.GetAwaiter().GetResult();
if (game == null)
{
    WindowHost.CloseWindow();
    return ExitCodes.Usage;
}

var (scene, refs) = game.Value;
var status = ExitCodes.Ok;
try
{
    if (options.Headless || setup.Replay != null)
    {
        status = HeadlessRun.Run(scene, refs, options, setup, log);
    }
    else
    {
        status = WindowRun.Run(scene, refs, window, options, setup, log);
    }

    if (setup.Recording != null)
    {
        foreach (var (k, v) in RunSetup.Facts(refs, setup.Digest!))
        {
            setup.Recording.Notes[k] = v;
        }

        setup.Recording.Save(options.RecordPath!);
        log.Info($"Recorded {setup.Recording.FrameCount} frames to {options.RecordPath}.");
    }
}
finally
{
    scene.Settings.Save();
    Tessaly.Shutdown();
    if (!isolated)
    {
        storage.ReportAtExit(scene.Settings, log);
    }
}

return status;

// The publisher's start-up comes first: the game scene opens only once the configuration is in.
void StartPublisher()
{
    if (setup.Replay != null)
    {
        RemoteConfig.GetInstance().SetValues(setup.Replay.Tunables);
        return;
    }

    new RemoteConfigLoader(log) { Source = options.RemoteConfig, DataFolder = dataFolder }.Load();
    Tessaly.Configure(new TessalyOptions
    {
        DataFolder = storage.StoreFolder,
        Endpoint = options.AnalyticsEndpoint,
        LogEvents = options.AnalyticsLog,
        Log = log,
    });
}

// The content, then the publisher, then the scene; null when the content is broken (logged: one line naming the
// file and the field, never a crash mid-race).
(Scene Scene, GameSceneRefs Refs)? LoadGame()
{
    var loaded = GameContentLoader.Load(GameContentLoader.DefaultFolder, userLevels, log);
    if (!loaded.Ok)
    {
        log.Error(loaded.Error!);
        return null;
    }

    var content = loaded.Content!;
    log.Info(StartLine.Of(content, loaded.UserLevelCount, userLevels, dataFolder));
    StartPublisher();

    // A few seconds of race on a scene of its own, thrown away: the first race the player runs would otherwise
    // pay for every first call of a race's code and run unoptimised code. In a window it overlaps the window's
    // opening. It leaves no trace: no analytics, progress or log, fresh advertisement state, its own random source.
    FirstRaceRehearsal.Run(content, FirstRaceRehearsal.ShortRaceFrames);
    var scene = new Scene(seed, log)
    {
        Settings = isolated ? new MemorySettingsStore()
            : storage.Writable ? FileSettingsStore.OpenInFolder(dataFolder, log)
            : FileSettingsStore.OpenReadOnly(dataFolder, log),
    };
    scene.Services.Set(new ApplicationFolders(dataFolder));
    if (options.RecordPath != null)
    {
        setup.Recording = new InputRecording { Seed = seed, Tunables = RemoteConfig.GetInstance().Snapshot() };
    }

    var refs = GameScene.Build(scene, content);
    setup.Digest = refs.GameManager.Object.AddComponent<RunDigest>();
    if (windowed)
    {
        // Still well before the window is up: the managers, pools and first level come to life here, beside the
        // window's opening, so the first frame the player waits for is an ordinary one. The screen is given the
        // window's size first, as opening the window would. The window thread takes the scene only once this
        // task has completed (its result is read through the task, a full memory barrier), never half-built.
        scene.PrepareTemplateCopies();
        scene.Rendering.Screen.SetSize(window.Width, window.Height);
        scene.Begin();
    }

    return (scene, refs);
}
